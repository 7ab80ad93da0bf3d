using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Shows the top bar while the results popup shows, or the main panel with nothing over it: popups and
/// overlays carry their own headers, and the bar would sit on top of them.
/// </summary>
public sealed class TopUIVisibility : Component
{
    public SceneObject? bar;

    private UI_Main? main;
    private UI_GameOver? results;

    protected override void OnLateFrame() => Refresh();

    public void Refresh()
    {
        if (!bar.IsLive()) return;
        bool shown = ShouldShow();
        if (bar!.ActiveSelf != shown) bar.SetActive(shown);
    }

    private bool ShouldShow()
    {
        var screens = CanvasController.Instance;
        if (!screens.IsLive()) return false;
        if (AnyShown(screens.overlays)) return false;
        results ??= CanvasController.GetPopup<UI_GameOver>();
        if (results.IsLive() && results!.SceneObject.ActiveInHierarchy) return true;
        main ??= CanvasController.GetPanel<UI_Main>();
        return main.IsLive() && main!.SceneObject.ActiveInHierarchy && !AnyShown(screens.popups);
    }

    private static bool AnyShown(SceneObject[] group)
    {
        foreach (var o in group)
            if (o.IsLive() && o.ActiveSelf) return true;
        return false;
    }
}
