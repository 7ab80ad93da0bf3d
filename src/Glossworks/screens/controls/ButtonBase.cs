using Glossworks.Engine;

namespace Glossworks;

/// <summary>A button whose click runs the derived class's <see cref="OnClick"/> and nothing else.</summary>
public abstract class ButtonBase : Component
{
    public Button? _button;

    public Button? button => _button.IsLive() ? _button : (_button = GetComponent<Button>());

    protected override void OnCreate()
    {
        if (button == null) return;
        // The editor's listeners are dropped: only OnClick answers.
        button.OnClick = new UiEvent();
        button.OnClick.AddListener(OnClick);
    }

    public abstract void OnClick();
}
