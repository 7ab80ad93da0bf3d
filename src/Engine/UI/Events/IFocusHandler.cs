namespace Glossworks.Engine;

/// <summary>A control that takes the keyboard while it is focused (a text field).</summary>
public interface IFocusHandler
{
    void OnFocus();
    void OnBlur();
}
