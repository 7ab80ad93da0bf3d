namespace Glossworks.Engine;

/// <summary>A control that raises its click event when tapped while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [ContentField] private UiEvent onClick = new();

    /// <summary>The click event. Assign a new one to drop every listener, the content's included.</summary>
    public UiEvent OnClick
    {
        get => onClick;
        set => onClick = value ?? new UiEvent();
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        onClick.PrepareCalls();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}
