/*
 * Supplies the screen names for the inherited open and close calls, and keeps safeAreaRect in step
 * with the screen size. The area is computed at start and again on a frame where width or height
 * differs from the stored resolution, so a change in the reported safe area alone is not picked
 * up. The same pass stretches the layout root over its parent, whatever area results.
 */
using Glossworks.Engine;

namespace Glossworks;

/// <summary>The game's screen manager, over its three groups of screens.</summary>
public sealed class CanvasController : CanvasControllerBase<CanvasController, CanvasController.Panels, CanvasController.Popups, CanvasController.Overlays>
{
    /// <summary>
    /// The base matches a member's name to a scene object's name, ignoring case, so renaming one
    /// without the other makes Open log an error and leave the group closed.
    /// </summary>
    public enum Panels { Main = 0, Ingame = 1, LevelSelect = 2, Skins = 3, AvatarSelect = 4 }

    public enum Popups
    {
        Settings = 0, Pause = 1, GameOver = 2, Revive = 3, ReviveCountDown = 4, UnlockIngredient = 5,
        BonusLevelSelect = 6, NoInternet = 7, Missions = 8, UnlockedIngredients = 9,
    }

    public enum Overlays { PhotoFilter = 0, RankUp = 1, MakeOver = 2 }

    /// <summary>The last safe area computed, in pixels from the lower left.</summary>
    public static Rect safeAreaRect;

    /// <summary>Screen width and height at the last fitting.</summary>
    public (int width, int height) resolution;

    private static readonly HashSet<string> FullScreenModels = new(StringComparer.Ordinal) { "iPhone7,1", "iPhone8,2" };

    private static readonly HashSet<string> NotchModels = new(StringComparer.Ordinal)
    {
        "iPhone11,2", "iPhone11,4", "iPhone11,6", "iPhone11,8", "iPhone12,1", "iPhone12,3", "iPhone12,5",
        "iPhone12,8", "iPhone13,1", "iPhone13,2", "iPhone13,3", "iPhone13,4",
    };

    static CanvasController() => RunReset.Register(() => safeAreaRect = default);

    protected override void OnStart()
    {
        resolution = (Screen.Width, Screen.Height);
        MakeCanvasFitIPhoneX();
    }

    protected override void OnFrame()
    {
        if (Screen.Width == resolution.width && Screen.Height == resolution.height) return;
        resolution = (Screen.Width, Screen.Height);
        MakeCanvasFitIPhoneX();
    }

    public void MakeCanvasFitIPhoneX() =>
        safeAreaRect = ComputeSafeArea(Screen.DeviceModel, Screen.Width, Screen.Height, Screen.SafeArea, narrowViewScaler);

    /// <summary>The safe area for a device model and screen, after stretching the layout root over its parent.</summary>
    internal static Rect ComputeSafeArea(string model, int w, int h, Rect reported, RectTransform? scaler)
    {
        bool landscape = h < w;
        float s = Math.Max(w, h) / 812f;
        if (scaler.IsLive())
        {
            scaler!.Stretch();
            scaler.LocalScale = System.Numerics.Vector3.One;
            var parent = scaler.ParentRect;
            scaler.SetSizeWithCurrentAnchors(RectAxis.Horizontal, parent.Width);
            scaler.SetSizeWithCurrentAnchors(RectAxis.Vertical, parent.Height);
        }
        var area = reported;
        // A listed model overrides the reported area; any other model keeps it.
        if (FullScreenModels.Contains(model)) area = new Rect(0, 0, w, h);
        else if (NotchModels.Contains(model))
        {
            // In portrait at 1125 by 2436, s is 3, giving x 48, y 102, width 1029 and height 2202,
            // which leaves 132 pixels free at the top. Landscape puts that 44 * s margin on both
            // sides.
            area = landscape
                ? new Rect(44 * s, 16 * s, w - 88 * s, h - 32 * s)
                : new Rect(16 * s, 34 * s, w - 32 * s, h - 78 * s);
        }
        return area;
    }
}
