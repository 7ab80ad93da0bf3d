/*
 * Checks when the HUD's tutorial hints appear and disappear, and that the HUD stays out of sight
 * under the bonus level popup and the makeover. The timing tests use the light GameFixture, where
 * Hud opens the panel and gives it two plain objects as hints, whose active flags then tell what
 * the HUD did. Time moves only through the runner, so delays are tested just before and just after
 * they end. The last test repeats the visibility check on the main scene, where an animator also
 * writes the HUD's alpha.
 */
using Glossworks.Engine;
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.screens.panels;

public class IngameHintTests
{
    /// <summary>
    /// The hint objects start inactive, so one that is later active was switched on by the HUD.
    /// They are assigned before the first step, and the open panel then gets one frame before the
    /// test begins.
    /// </summary>
    private static (UI_Ingame hud, SceneObject tap, SceneObject shake) Hud(GameFixture g)
    {
        CanvasController.Open(CanvasController.Panels.Ingame);
        var hud = CanvasController.GetPanel<UI_Ingame>()!;
        var tap = new SceneObject("Tap");
        tap.Transform.SetParent(hud.Transform, false);
        tap.SetActive(false);
        var shake = new SceneObject("Shake");
        shake.Transform.SetParent(hud.Transform, false);
        shake.SetActive(false);
        hud.tutorialTap = tap;
        hud.tutorialShake = shake;
        g.Run.Step();
        return (hud, tap, shake);
    }

    [Fact]
    public void ATapHintShowsNextFrameAndAReleaseHidesItForASecond()
    {
        using var g = new GameFixture();
        var (_, tap, _) = Hud(g);
        UI_Ingame.SetTutorialMode(UI_Ingame.TutorialMode.Tap, 0f);
        // Even with a delay of zero the hint waits for a frame; setting the mode does not show it
        // at once.
        g.Run.Step();
        Assert.True(tap.ActiveSelf);

        g.Run.Pointer.Tap(new System.Numerics.Vector2(10, 10));
        g.Run.Step();
        Assert.False(tap.ActiveSelf);
        // The two waits bracket the one-second pause after a release: still hidden after 0.9 s,
        // back after 1.1 s.
        g.Run.RunSeconds(0.9f);
        Assert.False(tap.ActiveSelf);
        g.Run.RunSeconds(0.2f);
        Assert.True(tap.ActiveSelf);

        UI_Ingame.SetTutorialMode(UI_Ingame.TutorialMode.None, 0f);
        Assert.False(tap.ActiveSelf);
    }

    [Fact]
    public void ADelayedHintWaitsItsDelay()
    {
        using var g = new GameFixture();
        var (_, tap, _) = Hud(g);
        UI_Ingame.SetTutorialMode(UI_Ingame.TutorialMode.Tap, 2f);
        // Brackets the two-second delay in the same way, at 1.9 s and 2.1 s.
        g.Run.RunSeconds(1.9f);
        Assert.False(tap.ActiveSelf);
        g.Run.RunSeconds(0.2f);
        Assert.True(tap.ActiveSelf);
    }

    [Fact]
    public void TheShakeHintWaitsForThePointerToBeStill()
    {
        using var g = new GameFixture();
        var (hud, _, shake) = Hud(g);
        UI_Ingame.SetTutorialMode(UI_Ingame.TutorialMode.Shake, 0f);
        for (int i = 0; i < 20; i++)
        {
            // The pointer swings between x = 100 and x = 300, 200 pixels in a sixtieth of a second
            // or 12000 pixels a second, far from still.
            g.Run.Pointer.MoveTo(100 + (i % 2) * 200, 300);
            g.Run.Step(1f / 60f);
            // The velocity of a frame is taken after its hints, so the first moving frame is not yet seen.
            if (i > 0) Assert.False(shake.ActiveSelf);
        }
        // The pointer now rests, and the hint may take up to 30 simulated seconds to show. The
        // next line ties its appearance to the speed having dropped below the HUD's own threshold.
        Assert.True(g.Run.RunUntil(() => shake.ActiveSelf, 30f, 1f / 60f));
        Assert.True(hud.inputVelocity.Length() < UI_Ingame.ShakeStillVelocity);
    }

    [Fact]
    public void UnderTheSelectionPopupTheHudIsUnseenAndUnclickable()
    {
        using var g = new GameFixture();
        var (hud, _, _) = Hud(g);
        CanvasController.Open(CanvasController.Popups.BonusLevelSelect);
        g.Run.Step();
        var group = hud.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.Interactable);
        Assert.False(group.BlocksRaycasts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnTheRealSceneTheHudStaysUnseenUnderTheSelectionPopupAndTheMakeover(bool makeover)
    {
        using var g = new MainSceneFixture(() => PlayerData.SelectedLevelIdx = 1);
        if (makeover)
        {
            // The override is set before the load, so that the makeover level is the one started.
            // The other branch reaches its popup the way a player does, through the start button.
            GameController.overrideLevel = LevelAssets.GetLevelFromResources("Makeover01");
            GameManager.Instance.LoadAndStartLevel(null);
        }
        else
        {
            g.Tap("Canvas/Panels/Main/StartButton");
            g.Settle();
            CanvasController.GetPopup<UI_BonusLevelSelect>()!.SelectIngredient(1);
        }
        g.Settle();
        var hud = CanvasController.GetPanel<UI_Ingame>()!;
        var group = hud.GetComponent<CanvasGroup>()!;
        var animator = hud.GetComponent<Animator>()!;
        // The HUD must be hidden through its canvas group while its object stays active; otherwise
        // the alpha checks below would prove nothing.
        Assert.True(hud.SceneObject.ActiveInHierarchy);
        // The screen animator runs its looping shown pose, which writes alpha 1 each frame.
        Assert.True(animator.IsActiveAndEnabled);
        Assert.Equal("Shown", animator.CurrentStateName);
        // The animator and the hiding both write the same alpha, so one frame at 0 could be luck
        // of timing; five in a row show that the hiding has the last word.
        for (int i = 0; i < 5; i++)
        {
            g.Run.Step();
            Assert.Equal(0f, group.Alpha);
            Assert.False(group.Interactable || group.BlocksRaycasts);
        }
        // The makeover case has no popup to close, so the return of the HUD is checked for the
        // bonus level alone.
        if (makeover) return;

        CanvasController.GetPopup<UI_BonusLevelSelect>()!.Close();
        g.Settle();
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable && group.BlocksRaycasts);
    }
}
