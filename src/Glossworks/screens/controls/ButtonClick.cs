using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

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
