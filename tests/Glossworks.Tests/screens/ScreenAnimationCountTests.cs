/*
 * Runs awkward orders of opening and closing in the main scene and checks that the animation count
 * returns to zero and the input blocker drops. The theory handles the start button case itself,
 * because it has to act while the main panel is still opening; the other sequences wait for rest
 * and go through Play. All of them then run two more seconds and share the same final checks: the
 * count, the blocker, no negative count logged, and no screen still holding a share of the count.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.screens;

/// <summary>Screens opened and closed in every order in the real main scene, the input blocker checked at rest.</summary>
public class ScreenAnimationCountTests
{
    /// <summary>
    /// These labels are also the keys that the test and Play switch on, so a new one needs its case
    /// there; a label without one throws.
    /// </summary>
    public static TheoryData<string> Sequences => new()
    {
        "tap start while the main panel opens",
        "close during the open",
        "open during the close",
        "close twice",
        "open twice",
        "an open hides its group's screen mid-open",
        "an open hides its group's screen mid-close",
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void TheBlockerDropsOnceNothingAnimates(string sequence)
    {
        using var run = new HeadlessRunner();
        run.World.SceneManager.LoadScene(0);
        Assert.True(run.RunUntil(() => run.World.SceneManager.Active.Name == "MainScene", 20f, 1f / 30f));
        var blocker = SceneObject.Find("Canvas/InteractionBlocker")!;

        if (sequence == "tap start while the main panel opens")
        {
            // Catches the main panel during its opening, when the count is above zero and the
            // blocker is up.
            Assert.True(run.RunUntil(() => CanvasController.AnimationCount > 0, 2f));
            var start = SceneObject.Find("Canvas/Panels/Main/StartButton")!;
            // The blocker takes the tap; a start that still gets through (a queued event) hides the opening panel.
            Assert.True(blocker.ActiveSelf);
            run.Pointer.Tap(((RectTransform)start.Transform).GetScreenBounds().Center);
            run.Step();
            // The tap was swallowed by the blocker, so the game has not started.
            Assert.False(GameState.isPlaying);
            var main = SceneObject.Find("Canvas/Panels/Main")!;
            // Opening another panel hides the main panel at once, in the middle of its animation,
            // so its completion cannot be relied on to give back its count.
            CanvasController.Open(CanvasController.Panels.Ingame);
            Assert.False(main.ActiveSelf);
        }
        else
        {
            // Waits for the main panel's own opening to end, so the counts seen in Play come from
            // the popup under test.
            Assert.True(run.RunUntil(() => CanvasController.AnimationCount == 0, 5f));
            Play(run, sequence);
        }

        // Every screen animation here lasts well under a second.
        run.RunSeconds(2f);
        Assert.Equal(0, CanvasController.AnimationCount);
        Assert.False(blocker.ActiveSelf);
        Assert.DoesNotContain(run.Logs, l => l.Message == "Negative animationCount!");
        var canvas = CanvasController.Instance;
        // The total could be zero while one screen still believes it holds a count, so each is
        // asked on its own. A screen without the base component counts as holding none.
        foreach (var screen in canvas.panels.Concat(canvas.popups).Concat(canvas.overlays))
            Assert.False(screen.GetComponent<UI_ElementBase>()?.HoldsAnimationCount ?? false, screen.Name);
    }

    /// <summary>
    /// Leaves its last animation running; the caller waits for the end and does the checking. Three
    /// frames put a step in the middle of an animation, one second puts it after the end.
    /// </summary>
    private static void Play(HeadlessRunner run, string sequence)
    {
        // A lambda, so the popup is looked up at each use.
        var settings = () => CanvasController.GetPopup<UI_Settings>()!;
        const CanvasController.Popups Settings = CanvasController.Popups.Settings;
        switch (sequence)
        {
            case "close during the open":
                CanvasController.Open(Settings);
                run.Frames(3);
                Assert.True(CanvasController.AnimationCount > 0);
                // The null callback means nobody is told of the close; only the count matters
                // here.
                CanvasController.ClosePopup(Settings, null);
                break;
            case "open during the close":
                CanvasController.Open(Settings);
                run.RunSeconds(1f);
                CanvasController.ClosePopup(Settings, null);
                run.Frames(3);
                // Proves that the close is still running, as otherwise this would be a plain
                // reopening.
                Assert.True(CanvasController.AnimationCount > 0);
                CanvasController.Open(Settings);
                break;
            case "close twice":
                CanvasController.Open(Settings);
                run.RunSeconds(1f);
                settings().Close();
                run.Frames(3);
                // Asks again while the first close is running, which must not take the count down
                // twice.
                settings().Close();
                break;
            case "open twice":
                CanvasController.Open(Settings);
                run.Frames(3);
                // The screen is already opening, so this must not add a count that nothing later
                // removes.
                CanvasController.Open(Settings);
                break;
            case "an open hides its group's screen mid-open":
                CanvasController.Open(Settings);
                run.Frames(3);
                // Pause belongs to the same group as Settings and hides it mid-open, so the count
                // held by Settings has to go with it.
                CanvasController.Open(CanvasController.Popups.Pause);
                break;
            case "an open hides its group's screen mid-close":
                CanvasController.Open(Settings);
                run.RunSeconds(1f);
                CanvasController.ClosePopup(Settings, null);
                run.Frames(3);
                CanvasController.Open(CanvasController.Popups.Pause);
                break;
            default:
                throw new ArgumentException(sequence);
        }
    }
}
