using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The screen manager: owns every screen in three groups (panels, popups, overlays), opens one member of a
/// group by the enumeration member's name, and keeps the animation counter that holds the input blocker up.
/// </summary>
public abstract class CanvasControllerBase<TSelf, TPanels, TPopups, TOverlays> : SingletonCreate<TSelf>
    where TSelf : CanvasControllerBase<TSelf, TPanels, TPopups, TOverlays>, new()
    where TPanels : struct, Enum
    where TPopups : struct, Enum
    where TOverlays : struct, Enum
{
    public SceneObject[] panels = Array.Empty<SceneObject>();
    public SceneObject[] popups = Array.Empty<SceneObject>();
    public SceneObject[] overlays = Array.Empty<SceneObject>();
    public UI_GenericAlert? alert;
    public SceneObject? loading;
    public SceneObject? interactionBlocker;
    public Camera? CanvasCamera;
    public Canvas? canvas;
    public RectTransform? narrowViewScaler;

    private static int _animationCount;
    private static int _loadingCount;

    static CanvasControllerBase() => RunReset.Register(() =>
    {
        _animationCount = 0;
        _loadingCount = 0;
    });

    public static UI_GenericAlert? GenericAlert => Instance.alert;

    /// <summary>Screen open and close animations under way; the input blocker shows while it is above 0.</summary>
    public static int AnimationCount
    {
        get => _animationCount;
        set => SetCount(ref _animationCount, value, "Negative animationCount!", Instance.interactionBlocker);
    }

    /// <summary>Loading operations under way; the loading object shows while it is above 0.</summary>
    public static int LoadingCount
    {
        get => _loadingCount;
        set => SetCount(ref _loadingCount, value, "Negative loadingCount!", Instance.loading);
    }

    private static void SetCount(ref int count, int value, string negative, SceneObject? indicator)
    {
        if (value < 0) Log.Error(negative);
        count = Math.Max(0, value);
        indicator?.SetActive(count > 0);
    }

    /// <summary>True when the canvas camera's width over height is below 0.54.</summary>
    public bool NarrowAspectLayout
    {
        get
        {
            CanvasCamera ??= Camera.Main;
            float aspect = CanvasCamera.IsLive() ? CanvasCamera!.Aspect : Screen.Width / (float)Math.Max(1, Screen.Height);
            return aspect < 0.54f;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!BecameInstance) return;
        foreach (var p in popups)
            if (p.IsLive()) p.SetActive(false);
        if (alert.IsLive()) alert!.SceneObject.SetActive(false);
        // Screens shown while the scene was being built counted their openings before the counter existed.
        foreach (var group in new[] { panels, popups, overlays })
            foreach (var screen in group)
            {
                if (!screen.IsLive()) continue;
                screen.GetComponent<UI_ElementBase>()?.ForgetAnimationCount();
                // A hidden screen's labels are created at its first show, in the middle of play: room is made now.
                Label.MakeRoomIn(screen);
            }
        AnimationCount = 0;
        LoadingCount = 0;
        // Screens open by their member's name: the names are made here, not at a group's first opening in play.
        EnumNames<TPanels>.Prepare();
        EnumNames<TPopups>.Prepare();
        EnumNames<TOverlays>.Prepare();
    }

    // ---- opening and closing ----------------------------------------------------------------------

    public static void Open(TPanels panel) => Instance.OpenIn(Instance.panels, EnumNames<TPanels>.Of(panel), "No panel with name: ");
    public static void Open(TPopups popup) => Instance.OpenIn(Instance.popups, EnumNames<TPopups>.Of(popup), "No Popup with name: ");
    public static void Open(TOverlays overlay) => Instance.OpenIn(Instance.overlays, EnumNames<TOverlays>.Of(overlay), "No Overlay with name: ");

    private void OpenIn(SceneObject[] group, string member, string missing)
    {
        DeactivateAll(group);
        var found = FindByName(group, member);
        if (found == null)
        {
            Log.Error(missing + member);
            return;
        }
        DeactivateAll(group);
        found.SetActive(true);
    }

    private static SceneObject? FindByName(SceneObject[] group, string member)
    {
        foreach (var o in group)
            if (o.IsLive() && string.Equals(o.Name, member, StringComparison.OrdinalIgnoreCase)) return o;
        return null;
    }

    private static void DeactivateAll(SceneObject[] group)
    {
        foreach (var o in group)
            if (o.IsLive() && o.ActiveSelf) o.SetActive(false);
    }

    public static void ClosePanel(TPanels panel, Action? onCloseCompleteAction) =>
        CloseIn(Instance.panels, EnumNames<TPanels>.Of(panel), onCloseCompleteAction);

    public static void ClosePopup(TPopups popup, Action? onCloseCompleteAction) =>
        CloseIn(Instance.popups, EnumNames<TPopups>.Of(popup), onCloseCompleteAction);

    public static void CloseOverlay(TOverlays overlay, Action? onCloseCompleteAction) =>
        CloseIn(Instance.overlays, EnumNames<TOverlays>.Of(overlay), onCloseCompleteAction);

    private static void CloseIn(SceneObject[] group, string member, Action? onComplete)
    {
        var found = FindByName(group, member);
        if (found == null || !found.ActiveSelf) return;
        var screen = found.GetComponent<UI_ElementBase>();
        if (screen == null)
        {
            Log.Error($"Screen '{found.Name}' has no screen component to close");
            return;
        }
        screen.Close(onComplete);
    }

    public void CloseAllPanels() => DeactivateAll(panels);
    public void CloseAllPopups() => DeactivateAll(popups);
    public void CloseAllOverlays() => DeactivateAll(overlays);

    public static T? GetPanel<T>() where T : class => FirstWith<T>(Instance.panels);
    public static T? GetPopup<T>() where T : class => FirstWith<T>(Instance.popups);
    public static T? GetOverlay<T>() where T : class => FirstWith<T>(Instance.overlays);

    private static T? FirstWith<T>(SceneObject[] group) where T : class
    {
        foreach (var o in group)
        {
            if (!o.IsLive()) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool IsPopUpOpen()
    {
        foreach (var p in popups)
            if (p.IsLive() && p.ActiveSelf) return true;
        return false;
    }
}
