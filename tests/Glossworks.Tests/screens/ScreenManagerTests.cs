/*
 * Checks the canvas controller through the game fixture: which screens show together, how they are
 * found by name, and how the animation count drives the input blocker. By default the fixture's
 * screens have no animation and close within the call; with animatedScreens the tests run half a
 * second to let one animation end. The count is shared by all screens, so those tests first let
 * the main panel's opening finish. The last test stands apart and checks the safe area calculation
 * alone.
 */
using Glossworks.Engine;
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.screens;

public class ScreenManagerTests
{
    [Fact]
    public void OneScreenOfEachGroupShowsAtATime()
    {
        using var g = new GameFixture();
        CanvasController.Open(CanvasController.Popups.Settings);
        CanvasController.Open(CanvasController.Overlays.RankUp);
        // Missions replaces Settings because both are popups, while the main panel and the RankUp
        // overlay belong to other groups and stay.
        CanvasController.Open(CanvasController.Popups.Missions);
        Assert.True(g.IsOpen("Main"));
        Assert.True(g.IsOpen("RankUp"));
        Assert.True(g.IsOpen("Missions"));
        Assert.False(g.IsOpen("Settings"));
        Assert.True(g.Canvas.IsPopUpOpen());
        // Screens are found by type while hidden.
        Assert.NotNull(CanvasController.GetPopup<UI_Settings>());
        Assert.False(CanvasController.GetPopup<UI_Settings>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void AMisnamedMemberIsLoggedAndLeavesItsGroupHidden()
    {
        using var g = new GameFixture();
        CanvasController.Open(CanvasController.Popups.Settings);
        // Renaming the object breaks the match with the enum name, which is how Open finds a
        // screen.
        g.Screens["UnlockIngredient"].Name = "UnlockIngredients_old";
        CanvasController.Open(CanvasController.Popups.UnlockIngredient);
        Assert.Contains(g.Run.Logs, l => l.Level == LogLevel.Error && l.Message == "No Popup with name: UnlockIngredient");
        // Settings was open before, so the failed lookup still hides the rest of the group and
        // leaves no popup showing.
        Assert.False(g.Canvas.IsPopUpOpen());
        // Names match whatever their letter case.
        g.Screens["Pause"].Name = "pAUSE";
        CanvasController.Open(CanvasController.Popups.Pause);
        // The failed open above did not damage the group: a popup whose name matches still opens.
        Assert.True(g.Screens["Pause"].ActiveSelf);
    }

    [Fact]
    public void TheBlockerStaysUpWhileScreensAnimateAndDropsAfter()
    {
        using var g = new GameFixture(animatedScreens: true);
        g.Run.RunSeconds(0.5f); // the main panel's opening
        Assert.Equal(0, CanvasController.AnimationCount);
        Assert.False(g.Blocker.ActiveSelf);

        CanvasController.Open(CanvasController.Popups.Settings);
        Assert.True(g.Blocker.ActiveSelf);
        // Set after the opening has begun, so the blocker can drop only if the animation ignores
        // the time scale.
        Time.TimeScale = 0f; // screens animate in real time
        g.Run.RunSeconds(0.5f);
        Assert.False(g.Blocker.ActiveSelf);

        bool closed = false;
        CanvasController.GetPopup<UI_Settings>()!.Close(() => closed = true);
        Assert.True(g.Blocker.ActiveSelf);
        // The screen stays active while its closing animation plays and is hidden when that ends,
        // together with the callback.
        Assert.True(g.IsOpen("Settings"));
        g.Run.RunSeconds(0.5f);
        Assert.True(closed);
        Assert.False(g.IsOpen("Settings"));
        Assert.False(g.Blocker.ActiveSelf);
        Assert.Equal(0, CanvasController.AnimationCount);
    }

    [Fact]
    public void ACloseDuringTheOpenAndAHideMidwayLeaveNoCountBehind()
    {
        using var g = new GameFixture(animatedScreens: true);
        g.Run.RunSeconds(0.5f);
        CanvasController.Open(CanvasController.Popups.Missions);
        g.Run.Step();
        var missions = CanvasController.GetPopup<UI_Missions>()!;
        missions.Close(); // still opening
        // The close takes over the count the opening held; 2 would mean both were counted and one
        // would be left behind.
        Assert.Equal(1, CanvasController.AnimationCount);
        g.Run.RunSeconds(0.5f);
        Assert.Equal(0, CanvasController.AnimationCount);
        Assert.False(g.IsOpen("Missions"));

        // Another popup opening hides one that is mid-animation: its count goes with it.
        CanvasController.Open(CanvasController.Popups.Settings);
        CanvasController.Open(CanvasController.Popups.Pause);
        // Two openings but a count of 1: Settings gave its count back when Pause hid it, and Pause
        // added its own.
        Assert.Equal(1, CanvasController.AnimationCount);
        g.Run.RunSeconds(0.5f);
        Assert.Equal(0, CanvasController.AnimationCount);
        Assert.False(g.Blocker.ActiveSelf);
    }

    [Fact]
    public void ClosingAScreenThatIsNotShownCompletesAtOnce()
    {
        using var g = new GameFixture(animatedScreens: true);
        // Shown once, so its animator is known, then hidden by another popup of its group.
        CanvasController.Open(CanvasController.Popups.Pause);
        // Lets Pause finish opening, so it holds no count when Settings hides it.
        g.Run.RunSeconds(0.5f);
        CanvasController.Open(CanvasController.Popups.Settings);
        g.Run.RunSeconds(0.5f);
        Assert.False(g.IsOpen("Pause"));
        Assert.Equal(0, CanvasController.AnimationCount);
        bool done = false;
        CanvasController.GetPopup<UI_Pause>()!.Close(() => done = true);
        // A hidden screen plays no closing animation, so the callback has to run inside the call;
        // waiting for an animation event would leave the caller hanging.
        Assert.True(done);
        Assert.Equal(0, CanvasController.AnimationCount);
        g.Run.RunSeconds(0.5f);
        Assert.False(g.Blocker.ActiveSelf);
    }

    [Theory]
    [InlineData("PopupSlideOpen")]
    [InlineData("PopupSlideClosed")]
    public void AClipWithoutItsEndEventIsLoggedAndSkipped(string silentState)
    {
        using var g = new GameFixture(animatedScreens: true);
        g.Run.RunSeconds(0.5f);
        // Builds a controller with both slide states, where one clip lacks the event that normally
        // reports its end. Each row of the theory silences a different one.
        var layer = new AnimatorLayer();
        foreach (var (state, hook) in new[] { ("PopupSlideOpen", "OpenAnimationComplete"), ("PopupSlideClosed", "CloseAnimationComplete") })
        {
            var clip = new AnimationClip(state) { length = 0.2f };
            // The event sits at 0.2, the very end of the clip, and calls the completion hook on
            // the screen.
            if (state != silentState) clip.events.Add(new ClipEvent { time = 0.2f, function = hook });
            layer.states.Add(new AnimatorState { name = state, clip = clip });
        }
        var controller = new AnimatorController();
        controller.layers.Add(layer);
        g.Screens["Settings"].GetComponent<Animator>()!.Controller = controller;

        CanvasController.Open(CanvasController.Popups.Settings);
        // Longer than the 0.2 second clip, so a silent opening has been noticed and skipped before
        // the close is asked for.
        g.Run.RunSeconds(0.5f);
        bool closed = false;
        CanvasController.ClosePopup(CanvasController.Popups.Settings, () => closed = true);
        g.Run.RunSeconds(0.5f);

        Assert.True(closed);
        Assert.False(g.IsOpen("Settings"));
        Assert.Equal(0, CanvasController.AnimationCount);
        Assert.False(g.Blocker.ActiveSelf);
        // The warning names the silent state, so the clip that needs its event can be found.
        Assert.Contains(g.Run.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains($"'{silentState}' has no"));
    }

    [Fact]
    public void CountsNeverGoNegative()
    {
        using var g = new GameFixture();
        // Nothing is animating, so this would give -1. The setter holds the count at 0, logs an
        // error and leaves the blocker down.
        CanvasController.AnimationCount -= 1;
        Assert.Equal(0, CanvasController.AnimationCount);
        Assert.False(g.Blocker.ActiveSelf);
        Assert.Contains(g.Run.Logs, l => l.Level == LogLevel.Error && l.Message == "Negative animationCount!");
    }

    [Fact]
    public void AScreenWithoutAnimatorClosesWithinTheCall()
    {
        using var g = new GameFixture();
        CanvasController.Open(CanvasController.Popups.Settings);
        bool done = false;
        CanvasController.ClosePopup(CanvasController.Popups.Settings, () => done = true);
        // No frame has run since the close was asked for, so the callback and the hiding both
        // happened inside ClosePopup.
        Assert.True(done);
        Assert.False(g.IsOpen("Settings"));
        Assert.Equal(0, CanvasController.AnimationCount);
    }

    [Theory]
    [InlineData("iPhone12,1", 2436, 1125, 132, 48)]
    [InlineData("iPhone12,1", 1125, 2436, 48, 102)]
    [InlineData("iPhone7,1", 1080, 1920, 0, 0)]
    public void NotchedModelsGetTheirSafeAreaInset(string model, int w, int h, float left, float bottom)
    {
        // The rectangle passed in is inset by 10 on all sides, and no row expects that 10 back:
        // the values come from the model and the screen size. The third row gets the full screen.
        var area = CanvasController.ComputeSafeArea(model, w, h, new Rect(10, 10, w - 20, h - 20), null);
        Assert.Equal(left, area.X, 1);
        Assert.Equal(bottom, area.Y, 1);
        // The side inset applies on both sides. For the first row that is 2436 - 2 * 132 = 2172,
        // for the second 1125 - 2 * 48 = 1029.
        Assert.Equal(w - 2 * left, area.Width, 1);
    }
}
