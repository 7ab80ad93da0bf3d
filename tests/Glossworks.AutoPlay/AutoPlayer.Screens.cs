using Glossworks.Engine;

namespace Glossworks.AutoPlay;

public sealed partial class AutoPlayer
{
    // ---- screens ----------------------------------------------------------------------------------

    /// <summary>
    /// Taps a control once it shows, has stood still for a few frames, takes input and is what lies on top at
    /// its middle, as a person waits for a screen to settle before pressing. False, with the reason, when it
    /// never comes to that.
    /// </summary>
    private bool TapControl(SceneObject? control, string what, float maxSeconds = 10f)
    {
        Phase = PlayPhase.Waiting;
        Rect bounds = default;
        int still = 0;
        if (!FramesUntil(() =>
            {
                if (!Shown(control)) return false;
                var now = ((RectTransform)control!.Transform).GetScreenBounds();
                still = now.Equals(bounds) ? still + 1 : 0;
                bounds = now;
                return still >= 3 && CanvasController.AnimationCount == 0 && TakesInput(control) && OnTop(control, now.Center);
            }, maxSeconds))
            return Fail($"{what} could not be tapped: {WhyNotTappable(control)}");
        TapUi(bounds);
        return true;
    }

    internal static bool Shown(SceneObject? o) => o.IsLive() && o!.ActiveInHierarchy;

    internal static bool Shown(Component? c) => c.IsLive() && c!.SceneObject.ActiveInHierarchy;

    internal static bool TakesInput(SceneObject control) => control.GetComponent<Button>() is not { } b || (b.IsActiveAndEnabled && b.Interactable);

    internal static bool OnTop(SceneObject control, System.Numerics.Vector2 at)
    {
        var hit = EventSystem.Current?.Raycast(at);
        return hit != null && (hit.SceneObject == control || hit.Transform.IsChildOf(control.Transform));
    }

    private static string WhyNotTappable(SceneObject? control)
    {
        if (!control.IsLive()) return "it is not in the scene";
        if (!control!.ActiveInHierarchy) return $"{control.Transform.GetPath()} is not shown";
        if (!TakesInput(control)) return $"{control.Transform.GetPath()} takes no input";
        var at = ((RectTransform)control.Transform).GetScreenBounds().Center;
        if (!OnTop(control, at)) return $"{EventSystem.Current?.Raycast(at)?.Transform.GetPath() ?? "nothing"} lies on top of {control.Transform.GetPath()}";
        return CanvasController.AnimationCount != 0 ? "the screens never came to rest" : "it never stood still";
    }

    private static SceneObject? Child(SceneObject? parent, string path) => parent.IsLive() ? parent!.Transform.Find(path)?.SceneObject : null;
}
