/*
 * Polls the connection every frame and copies the answer to the sibling Button, whose own colour
 * set then tints the icons and label to match.
 */
using Glossworks.Engine;

namespace Glossworks;

/// <summary>A filter's button: usable only online, drawn in the button's disabled colour while it is not.</summary>
public sealed class FilterButton : Component
{
    public Image? icon;
    public Image? selectedIcon;
    public Image? rvIcon;
    public Label? filterName;
    [NonSerialized] public Button? b;

    protected override void OnStart() => b = GetComponent<Button>();

    protected override void OnFrame()
    {
        if (!b.IsLive()) return;
        var services = OvraManager.Instance;
        // No live services object counts as offline: the && stops there and the button turns
        // non-interactable.
        b!.Interactable = services.IsLive() && services.IsConnectedToTheInternet();
        var colors = b.Colors;
        var state = b.Interactable ? colors.normalColor : colors.disabledColor;
        if (icon.IsLive()) icon!.Color = state;
        if (rvIcon.IsLive()) rvIcon!.Color = state;
        if (filterName.IsLive()) filterName!.Color = state;
    }
}
