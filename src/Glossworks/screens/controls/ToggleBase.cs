using Glossworks.Engine;

namespace Glossworks;

/// <summary>A toggle whose value change runs the derived class's <see cref="ToggleValue"/> and nothing else.</summary>
public abstract class ToggleBase : Component
{
    public Toggle? _toggle;

    public Toggle? toggle => _toggle.IsLive() ? _toggle : (_toggle = GetComponent<Toggle>());

    protected override void OnCreate()
    {
        if (toggle == null) return;
        toggle.OnValueChanged = new UiEvent<bool>();
        toggle.OnValueChanged.AddListener(ToggleValue);
    }

    public abstract void ToggleValue(bool t);
}
