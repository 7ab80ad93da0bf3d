using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

public partial class UI_Ingame
{
    // The hints' own resting offsets (canvas units) from the middle of the hint area, for hints set without a
    // gesture: the distances the hand clips used to travel.
    private const float LegacySwipeReach = 160f;
    private const float LegacySideReach = 220f;
    private const float LegacyShakeReach = 60f;

    private HintGesture? gesture;
    private HintScreenPath shownPath;
    private SceneObject? handShown;
    private float handClock;

    /// <summary>The hint as the hand is drawn along it this frame; not visible while no hint shows.</summary>
    public static HintScreenPath GestureOnScreen => Panel?.shownPath ?? default;

    public void DoSetTutorialGesture(HintGesture newGesture, float delayBeforeShow)
    {
        DoSetTutorialMode(newGesture.Mode, delayBeforeShow);
        if (newGesture.Mode != TutorialMode.None) gesture = newGesture;
    }

    /// <summary>Shows the hint for <paramref name="newGesture"/>'s mode, its hand moving along the gesture's points.</summary>
    public static void SetTutorialGesture(HintGesture newGesture, float delayBeforeShow) =>
        Panel?.DoSetTutorialGesture(newGesture, delayBeforeShow);

    private SceneObject? HintObject(TutorialMode mode) => mode switch
    {
        TutorialMode.Tap => tutorialTap,
        TutorialMode.Swipe => tutorialSwipe,
        TutorialMode.Swipe_Horizontal => tutorialSwipeHorizontal,
        TutorialMode.Hold => tutorialHold,
        TutorialMode.Shake => tutorialShake,
        TutorialMode.Drag => tutorialDrag,
        TutorialMode.Stir => tutorialStir,
        _ => null,
    };

    // After the animators, so the hand's place written here is the one drawn (the hint clips only pulse it).
    private void PlaceHand()
    {
        var hand = HintObject(tutorialMode);
        if (covered || hand == null || !hand.ActiveInHierarchy || !TryScreenPath(hand, out var path, out var from, out var to))
        {
            shownPath = default;
            handShown = null;
            return;
        }
        if (hand != handShown) handClock = 0f;
        else handClock += Time.UnscaledDeltaTime;
        handShown = hand;

        var at = HintHandMotion.At(path, from, to, handClock);
        var rect = hand.Transform;
        rect.Position = new Vector3(at.X, at.Y, rect.Position.Z);
        float height = Screen.Height;
        shownPath = new HintScreenPath(path, new Vector2(from.X, height - from.Y), new Vector2(to.X, height - to.Y),
            hand.GetComponentInChildren<Label>()?.Text ?? "", true);
    }

    /// <summary>The hand's path in screen pixels (lower left, y up), false when it cannot be placed.</summary>
    private bool TryScreenPath(SceneObject hand, out HintPath path, out Vector2 from, out Vector2 to)
    {
        if (gesture is { } g) return TryProject(g, out path, out from, out to);

        var area = hand.Transform.Parent as RectTransform;
        var centre = area != null ? area.GetScreenBounds().Center : new Vector2(Screen.Width, Screen.Height) * 0.5f;
        float unit = area?.LossyScale.X ?? 1f;
        (path, var reach) = tutorialMode switch
        {
            TutorialMode.Swipe or TutorialMode.Drag => (tutorialMode == TutorialMode.Drag ? HintPath.Drag : HintPath.Swipe,
                new Vector2(0f, LegacySwipeReach)),
            TutorialMode.Swipe_Horizontal => (HintPath.Swipe, new Vector2(LegacySideReach, 0f)),
            TutorialMode.Shake => (HintPath.Rub, new Vector2(LegacyShakeReach, 0f)),
            TutorialMode.Hold => (HintPath.Hold, Vector2.Zero),
            TutorialMode.Stir => (HintPath.Circle, new Vector2(LegacySwipeReach, 0f)),
            _ => (HintPath.Tap, Vector2.Zero),
        };
        from = centre - reach * unit;
        to = centre + reach * unit;
        return true;
    }

    private bool TryProject(HintGesture g, out HintPath path, out Vector2 from, out Vector2 to)
    {
        path = g.Path;
        from = to = default;
        var camera = CurrentLevel?.cam.OrNull() ?? Camera.Main;
        if (!camera.IsLive()) return false;
        var a = g.From;
        var b = g.To;
        if (g.Space != null)
        {
            if (!g.Space.IsLive()) return false;
            a = g.Space.TransformPoint(a);
            b = g.Space.TransformPoint(b);
        }
        var sa = camera!.WorldToScreenPoint(a);
        var sb = camera.WorldToScreenPoint(b);
        // Behind the camera the projection folds over: there is nowhere on screen to show it.
        if (sa.Z <= 0f || sb.Z <= 0f) return false;
        from = new Vector2(sa.X, sa.Y);
        to = new Vector2(sb.X, sb.Y);
        return true;
    }

    private static Level? CurrentLevel => GameManager.Instance?.gameController?.currentLevel.OrNull();
}
