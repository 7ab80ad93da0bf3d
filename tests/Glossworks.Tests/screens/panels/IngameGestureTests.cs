/*
 * Checks the tutorial hand of the in-game HUD: where its gesture lies on screen, which path and
 * label it reports, and when it is hidden. A test sets a gesture or a mode through the static
 * UI_Ingame calls, steps the runner and reads UI_Ingame.GestureOnScreen, which is static as well.
 * Expected points are projected separately through the fixture's camera and turned over by TopLeft
 * before Near compares them. The shaker test takes another way in, where an Ingredient being
 * shaken brings up the hint.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.screens.panels;

public class IngameGestureTests
{
    private static UI_Ingame Hud(GameFixture g) => g.HudWithRealHints();

    /// <summary>
    /// Camera screen points count y up from the bottom while GestureOnScreen counts it down from
    /// the top, so y is flipped: on a screen 960 high, y = 200 becomes 760. The depth in Z is
    /// dropped.
    /// </summary>
    private static Vector2 TopLeft(Vector3 screen) => new(screen.X, Screen.Height - screen.Y);

    /// <summary>
    /// Half a pixel of slack absorbs rounding in the projection; the message gives both points
    /// because a bare true/false failure would not.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"expected {expected}, got {actual}");

    [Fact]
    public void TheHandFollowsTheGesturesPointsThroughTheCameraAndTheirSpace()
    {
        using var g = new GameFixture();
        var hud = Hud(g);
        var tool = new SceneObject("Tool");
        tool.Transform.Position = g.Cam.Transform.Position + g.Cam.Transform.Forward * 10f;
        // With a transform passed as the last argument the two points are local to it, which is
        // why the expected values go through TransformPoint first.
        UI_Ingame.SetTutorialGesture(new HintGesture(UI_Ingame.TutorialMode.Swipe, HintPath.Swipe,
            new Vector3(-1f, -1f, 0f), new Vector3(2f, 1f, 0f), tool.Transform), 0f);
        g.Run.Step();

        var shown = UI_Ingame.GestureOnScreen;
        var from = g.Cam.WorldToScreenPoint(tool.Transform.TransformPoint(new Vector3(-1f, -1f, 0f)));
        var to = g.Cam.WorldToScreenPoint(tool.Transform.TransformPoint(new Vector3(2f, 1f, 0f)));
        Assert.True(shown.Visible);
        Assert.Equal(HintPath.Swipe, shown.Path);
        Assert.Equal("SWIPE", shown.Label);
        Near(TopLeft(from), shown.From);
        Near(TopLeft(to), shown.To);
        // The hand starts where the finger must press and has gone where it must go once the swipe has run.
        var hand = hud.tutorialSwipe!.Transform;
        // The hand's own position is in the camera's bottom-up screen coordinates, so it is
        // compared without TopLeft, unlike From and To.
        Near(new Vector2(from.X, from.Y), new Vector2(hand.Position.X, hand.Position.Y));
        g.Run.RunSeconds(1f);
        Near(new Vector2(to.X, to.Y), new Vector2(hand.Position.X, hand.Position.Y));

        // Both the tool and the camera move while the gesture stays set, so the points have to be
        // projected again and not kept from the moment the gesture was given.
        tool.Transform.Position += g.Cam.Transform.Right * 2f;
        g.Cam.Transform.Position += g.Cam.Transform.Up * 0.5f;
        g.Run.Step();
        var moved = g.Cam.WorldToScreenPoint(tool.Transform.TransformPoint(new Vector3(-1f, -1f, 0f)));
        Near(TopLeft(moved), UI_Ingame.GestureOnScreen.From);
        // Guards the check above: had the move been too small to see, a stale point could have
        // passed it.
        Assert.True(Vector2.Distance(TopLeft(from), UI_Ingame.GestureOnScreen.From) > 10f);
    }

    [Fact]
    public void NoneOrAHeldPointerHidesTheGesture()
    {
        using var g = new GameFixture();
        var hud = Hud(g);
        // No transform is passed with this gesture, so the point is given directly in world space,
        // ten units ahead of the camera.
        var ahead = g.Cam.Transform.Position + g.Cam.Transform.Forward * 10f;
        UI_Ingame.SetTutorialGesture(new HintGesture(UI_Ingame.TutorialMode.Hold, HintPath.Hold, ahead, ahead), 0f);
        g.Run.Step();
        Assert.True(UI_Ingame.GestureOnScreen.Visible);

        g.Run.Pointer.Press(new Vector2(10, 10));
        g.Run.Step();
        Assert.False(UI_Ingame.GestureOnScreen.Visible);
        g.Run.Pointer.Release();
        // A release keeps the hint away for about a second, so 1.2 s is enough for it to come
        // back.
        g.Run.RunSeconds(1.2f);
        Assert.True(UI_Ingame.GestureOnScreen.Visible);

        UI_Ingame.SetTutorialMode(UI_Ingame.TutorialMode.None, 0f);
        // Mode None hides the gesture in the call itself, before a frame has run; the step after
        // it shows that the next update does not bring it back.
        Assert.False(UI_Ingame.GestureOnScreen.Visible);
        g.Run.Step();
        Assert.False(UI_Ingame.GestureOnScreen.Visible);
        Assert.False(hud.tutorialHold!.ActiveSelf);
    }

    [Fact]
    public void AShakerHeldStillOverTheBowlShowsTheShakeHintOnItAndShakingItHidesIt()
    {
        using var g = new GameFixture();
        Hud(g);
        var shaker = new SceneObject("Shaker");
        shaker.Transform.Position = g.Cam.Transform.Position + g.Cam.Transform.Forward * 10f;
        shaker.AddComponent<BoxCollider>();
        var ingredient = shaker.AddComponent<Ingredient>();
        ingredient.bowlAction = BowlAction.Shake;
        ingredient.completionSpeed = 0.01f;
        var finger = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        g.Run.Pointer.Press(finger);
        g.Run.Step();
        ingredient.ToggleShake(true);
        g.Run.Step();
        // The finger has only just gone down and shaking has only just been switched on, so the
        // hint must first wait for a spell of stillness.
        Assert.False(UI_Ingame.GestureOnScreen.Visible);

        Assert.True(g.Run.RunUntil(() => UI_Ingame.GestureOnScreen.Visible, 2f), "held still, the hint shows though the finger is down");
        var shown = UI_Ingame.GestureOnScreen;
        Assert.Equal(HintPath.Rub, shown.Path);
        Assert.Equal("SHAKE", shown.Label);
        var middle = TopLeft(g.Cam.WorldToScreenPoint(shaker.Transform.Position));
        // The shake path runs to both sides of the shaker, so its midpoint, and not either end,
        // has to match the shaker's place on screen.
        Near(middle, (shown.From + shown.To) * 0.5f);
        Assert.True(Vector2.Distance(shown.From, shown.To) > 10f, "the hand shakes side to side");

        for (int i = 0; i < 20; i++)
        {
            // The finger jumps between 30 pixels right and 30 left of its start, 60 pixels a frame
            // after the first. The hint must be gone from the very first moving frame, hence the
            // check inside the loop.
            g.Run.Pointer.MoveTo(finger + new Vector2(i % 2 == 0 ? 30f : -30f, 0f));
            g.Run.Step();
            Assert.False(UI_Ingame.GestureOnScreen.Visible, $"shaking, frame {i}");
        }
        Assert.True(g.Run.RunUntil(() => UI_Ingame.GestureOnScreen.Visible, 2f), "still again, the hint is back");

        // The finger is still down and at rest, which alone would keep the hint up, so its
        // disappearance comes from ending the shake.
        ingredient.ToggleShake(false);
        g.Run.Step();
        Assert.False(UI_Ingame.GestureOnScreen.Visible);
    }

    [Fact]
    public void AGesturePointBehindTheCameraShowsNoPath()
    {
        using var g = new GameFixture();
        Hud(g);
        // A point behind the camera has no meaningful place on screen, so the whole gesture must
        // report itself as not visible.
        var behind = g.Cam.Transform.Position - g.Cam.Transform.Forward * 5f;
        UI_Ingame.SetTutorialGesture(new HintGesture(UI_Ingame.TutorialMode.Swipe, HintPath.Swipe, behind, behind), 0f);
        g.Run.Step();
        Assert.False(UI_Ingame.GestureOnScreen.Visible);
    }

    // Hints set by mode alone keep their old place in the middle of the screen; the path reported is the one the
    // hand is moved along and the label the one drawn under it.
    [Theory]
    [InlineData(UI_Ingame.TutorialMode.Tap, HintPath.Tap, "TAP")]
    [InlineData(UI_Ingame.TutorialMode.Swipe, HintPath.Swipe, "SWIPE")]
    [InlineData(UI_Ingame.TutorialMode.Hold, HintPath.Hold, "HOLD")]
    [InlineData(UI_Ingame.TutorialMode.Shake, HintPath.Rub, "SHAKE")]
    [InlineData(UI_Ingame.TutorialMode.Drag, HintPath.Drag, "DRAG")]
    [InlineData(UI_Ingame.TutorialMode.Stir, HintPath.Circle, "STIR")]
    public void AModeAloneShowsItsOwnLabelAndPath(UI_Ingame.TutorialMode mode, HintPath path, string label)
    {
        using var g = new GameFixture();
        var hud = Hud(g);
        UI_Ingame.SetTutorialMode(mode, 0f);
        Assert.True(g.Run.RunUntil(() => UI_Ingame.GestureOnScreen.Visible, 5f));
        var shown = UI_Ingame.GestureOnScreen;
        Assert.Equal(path, shown.Path);
        Assert.Equal(label, shown.Label);
        Assert.InRange(shown.From.X, 0f, Screen.Width);
        Assert.InRange(shown.From.Y, 0f, Screen.Height);
        // Tap and Hold happen on one spot, so their ends coincide; the other four paths need two
        // different ends for the hand to travel between.
        Assert.Equal(path is HintPath.Tap or HintPath.Hold, shown.From == shown.To);
    }
}
