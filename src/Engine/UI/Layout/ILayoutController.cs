namespace Glossworks.Engine;

/// <summary>Sets sizes and positions: of its children (a group) or of its own node (a fitter).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
