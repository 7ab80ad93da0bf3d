using System.Numerics;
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

/// <summary>A button that opens one of the publisher's pages.</summary>
public sealed class ButtonUrl : ButtonBase
{
    public enum UrlLinks { Terms = 0, PrivacyPolicy = 1 }

    public UrlLinks urlToOpen;

    /// <summary>The system holds no addresses of its own: both give the empty text.</summary>
    public string GetUrl() => "";

    public override void OnClick() => Application.OpenUrl(GetUrl());
}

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

/// <summary>Plays a click sound when its object is tapped, unless its button is not interactable.</summary>
public sealed class ButtonClick : Component, IPointerClickHandler
{
    public string clipName = "";
    public string defaultClip = "MenuClick";
    public Button? _button;

    public Button? button => _button.IsLive() ? _button : (_button = GetComponent<Button>());

    public void OnPointerClick(PointerEventData e)
    {
        var b = button;
        if (b != null && !b.Interactable) return;
        SoundManager.PlaySound(string.IsNullOrEmpty(clipName) ? defaultClip : clipName, Vector3.Zero);
    }
}

/// <summary>A button with two pictures, one for on and one for off.</summary>
public sealed class ToggleButton : Component
{
    public SceneObject? onImg;
    public SceneObject? offImg;
    public Button? btn;
    [NonSerialized] public Action? onClick;
    public bool isToggleEnabled;

    protected override void OnCreate()
    {
        btn = GetComponent<Button>();
        btn?.OnClick.AddListener(ClickedButton);
    }

    public void SetToggle(bool toggleEnabled)
    {
        isToggleEnabled = toggleEnabled;
        onImg?.SetActive(toggleEnabled);
        offImg?.SetActive(!toggleEnabled);
    }

    public void ClickedButton()
    {
        SetToggle(!isToggleEnabled);
        onClick?.Invoke();
    }
}

/// <summary>An image that draws nothing but still takes the pointer (an invisible hit area).</summary>
public sealed class NoImage : Image
{
    protected override void Populate(UiDrawContext context)
    {
    }
}

/// <summary>
/// The generic alert dialog the screen manager holds; its texts, buttons and animations come with the
/// settings and small screens.
/// </summary>
public sealed class UI_GenericAlert : Component
{
}
