namespace Glossworks.Engine;

/// <summary>An on/off control: a tap flips it; its mark graphic shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [ContentField] private bool toggledOn = true;
    [ContentField] private Graphic? graphic;
    [ContentField] private UiEvent<bool> onValueChanged = new();

    public bool IsOn
    {
        get => toggledOn;
        set => Set(value, true);
    }

    /// <summary>The mark shown while on.</summary>
    public Graphic? Graphic { get => graphic.OrNull(); set { graphic = value; ShowMark(); } }

    /// <summary>Raised with the new state whenever it changes.</summary>
    public UiEvent<bool> OnValueChanged
    {
        get => onValueChanged;
        set => onValueChanged = value ?? new UiEvent<bool>();
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowMark();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) IsOn = !toggledOn;
    }

    private void Set(bool value, bool notify)
    {
        if (toggledOn == value) return;
        toggledOn = value;
        ShowMark();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowMark()
    {
        if (Graphic is { } g) g.Enabled = toggledOn;
    }
}
