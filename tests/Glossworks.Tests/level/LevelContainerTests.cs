/*
 * Follows the bowl from the container choice through dragging, pouring and the trip to the face up
 * to the win. AtThePour brings a level to the point where the bowl hangs over its container; the
 * tests then either steer it with a simulated pointer or skip ahead with the level's own calls.
 * Timings are measured in engine time while frames are stepped, so the ranges leave room for a
 * frame or so. Pointer positions are given as world points on the plane z = 0 and turned into
 * screen points.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tests.level;

/// <summary>The container step from the choice to the win, with the camera facing the container slot at (11, 0, −4).</summary>
public class LevelContainerTests
{
    private static readonly Vector3 Slot = new(11f, 0f, -4f);

    /// <summary>A one-group level past its mixing, with the bowl hung on the container's pivot.</summary>
    private static (MixingFixture f, Level level) AtThePour(MoveAxis axis, Action<Level>? before = null)
    {
        // The caller owns this fixture and must dispose of it, which the tests do with a using
        // declaration on the returned value.
        var f = new MixingFixture(facingTheContainer: true);
        var level = f.Start(IngredientBowl.MixType.Tap, new Level.IngredientGroupSetting { mixStepCount = 0 });
        level.container!.moveAxis = axis;
        // The content's local height runs from 0 when empty to 2 when full.
        level.container.fluidLevels = new Vector2(0f, 2f);
        var content = new SceneObject("FluidJar");
        content.Transform.SetParent(level.container.Transform, false);
        content.AddComponent<MeshFilter>();
        level.container.contentRenderer = content.AddComponent<MeshRenderer>();
        // Runs after the defaults above, so a test can override them, and before the group
        // completes and the bowl is moved to the container.
        before?.Invoke(level);
        f.CompleteGroup();
        // The container page opens a second later; choosing the level's own container goes on as a choice does.
        var popup = CanvasController.GetPopup<UI_BonusLevelSelect>()!;
        Assert.True(f.Run.RunUntil(() => popup.selectContainer?.SceneObject.ActiveInHierarchy == true, 3f));
        level.GoToContainer();
        // Both conditions must hold before a test touches the pointer: the bowl has arrived and
        // the pause has ended.
        Assert.True(f.Run.RunUntil(() => level.movedBowlToContainer && !Level.IsGamePaused, 5f));
        return (f, level);
    }

    /// <summary>The screen point of a world point on the pour plane z = 0.</summary>
    private static Vector2 OnPlane(MixingFixture f, float x, float y) => f.ScreenOf(new Vector3(x, y, 0f));

    /// <summary>Presses on the pour plane and drags evenly to another point of it, a frame a step.</summary>
    private static void Drag(MixingFixture f, Vector2 from, Vector2 to, int frames)
    {
        f.Run.Pointer.Press(OnPlane(f, from.X, from.Y));
        f.Run.Step();
        // Counting from 1 up to and including frames makes the last step land exactly on the end
        // point. The pointer stays pressed afterwards, so the caller decides when to release.
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            f.Run.Pointer.MoveTo(OnPlane(f, p.X, p.Y));
            f.Run.Step();
        }
    }

    [Fact]
    public void WithoutASelectionPopupTheLevelGoesOnWithItsOwnContainer()
    {
        using var f = new MixingFixture(facingTheContainer: true);
        // The popup is removed before the level starts, so that the level finds none when its
        // mixing is done.
        EngineObject.DestroyNow(f.Levels.Game.Screens["BonusLevelSelect"]);
        var level = f.Start(IngredientBowl.MixType.Tap, new Level.IngredientGroupSetting { mixStepCount = 0 });
        f.CompleteGroup();
        Assert.True(f.Run.RunUntil(() => level.movedBowlToContainer && !Level.IsGamePaused, 5f));
        // The slot lies at z = -4, but the bowl hangs at z = 0, on the plane the drags are made
        // in.
        Assert.Equal(new Vector3(11f, 0f, 0f), level.bowl!.Transform.Position);
        Assert.Same(level.container!.bowlPivot, level.bowl.Transform.Parent);
        Assert.Equal(LevelFixture.Jar, level.container.Name);
        Assert.Single(f.Levels.WarningsAbout("no selection popup to choose the container"));
    }

    [Theory]
    [InlineData(MoveAxis.Y)]
    [InlineData(MoveAxis.Z)]
    public void HeldTheBowlStaysWithinOneOfTheSlotReleasedItSettlesInsideTheLimits(MoveAxis axis)
    {
        // These limits are tighter than the reach while held, so the two rules give different
        // positions.
        var (f, level) = AtThePour(axis, l => l.container!.xMoveLimits = new Vector2(-0.5f, 0.5f));
        using var _ = f;
        var bowl = level.bowl!.Transform;
        // The finger goes 20 units to the right, far past the reach, so the bowl stops at 11 + 1 =
        // 12.
        Drag(f, new Vector2(11f, -3f), new Vector2(31f, -3f), 40);
        Assert.Equal(12f, bowl.Position.X, 3);

        f.Run.Pointer.Release();
        f.Run.Frames(30);
        // After the release the narrower limit applies: 11 + 0.5 = 11.5.
        Assert.Equal(11.5f, bowl.Position.X, 3);
        Assert.False(level.lockToPourPos);
        Assert.False(level.clickedContainer);
    }

    [Fact]
    public void AZContainerTurnsScreenUpIntoTwiceTheDepthAndKeepsTheBowlsHeight()
    {
        // The pour offset is negative while the drag goes up, towards positive depth, so the bowl
        // moves away from the pour point.
        var (f, level) = AtThePour(MoveAxis.Z, l => l.container!.pourPos = new Vector2(0f, -3.5f));
        using var _ = f;
        var bowl = level.bowl!.Transform;
        float y = bowl.Position.Y;
        Drag(f, new Vector2(11f, 0f), new Vector2(11f, 1.5f), 10);
        // The bowl glides after the finger and, held still, ends where the finger's travel took it.
        Assert.InRange(bowl.Position.Z, 0.5f, 2.9f);
        f.Run.Frames(30);
        // The bowl starts at z = 0 and the finger rises 1.5, which doubled gives a depth of 3.
        Assert.Equal(2f * 1.5f, bowl.Position.Z, 3);
        Assert.Equal(y, bowl.Position.Y, 4);
    }

    [Theory]
    [InlineData(MoveAxis.Y, 0f, 8f)]
    [InlineData(MoveAxis.Z, 0f, -3.5f)]
    public void ReachingThePourPointLocksAndTheFillFinishesFourSecondsLaterWithoutTheFinger(MoveAxis axis, float dx, float dy)
    {
        // The pour point lies within the bowl's reach of the slot, as content keeps it; the bowl hangs low.
        var (f, level) = AtThePour(axis, l =>
        {
            l.container!.pourPos = new Vector2(0f, 0.8f);
            // Hanging the pivot 3 units low starts the bowl away from the pour point, so the lock
            // has to come from the drag.
            l.container.bowlPivot!.LocalPosition = new Vector3(0f, -3f, 6.41f);
        });
        using var _ = f;
        var impacts = new List<float>();
        VynVibrator.Vibrated += _ => impacts.Add(Time.TimeSinceStart);
        var states = new List<LevelState>();
        Level.OnLevelStateChanged += (_, now) => states.Add(now);

        f.Run.Pointer.Press(OnPlane(f, 11f, 0f));
        f.Run.Step();
        // Stops moving as soon as the lock is seen; if it never comes, the loop ends after 30
        // steps and the assertion below fails.
        for (int i = 1; i <= 30 && !level.lockToPourPos; i++)
        {
            f.Run.Pointer.MoveTo(OnPlane(f, 11f + dx * i / 30f, dy * i / 30f));
            f.Run.Step();
        }
        Assert.True(level.lockToPourPos);
        float lockedAt = Time.TimeSinceStart;
        // Letting go at once shows that the pour continues without the finger.
        f.Run.Pointer.Release();
        // Drops the impacts felt up to the lock. Four seconds at one every quarter second then
        // give about 16, and the range of 15 to 17 allows for one more or less at the ends.
        impacts.Clear();

        Assert.True(f.Run.RunUntil(() => Level.levelState == LevelState.ApplyMakeup, 6f));
        float poured = Time.TimeSinceStart - lockedAt;
        Assert.InRange(poured, 3.95f, 4.05f);
        Assert.Equal(1f, level.fillOverToContainerProgress);
        Assert.Equal(2f, level.container!.contentRenderer!.Transform.LocalPosition.Y, 4);
        // Exactly one state change was seen since the handler was added, the one into ApplyMakeup.
        Assert.Equal(LevelState.ApplyMakeup, Assert.Single(states));
        // A medium impact every quarter second from the lock until the container is full.
        Assert.InRange(impacts.Count(t => t <= lockedAt + poured), 15, 17);
        Assert.All(impacts.Zip(impacts.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.2f, 0.3f));
        Assert.Equal("toolCompleted", f.Levels.Game.Analytics.Last(r => r.Name.StartsWith("tool")).Name);
        // Done with, the bowl glides off to the right and is put away for the celebration and the results.
        var bowl = level.bowl!;
        float leftFrom = bowl.Transform.Position.X;
        Assert.True(f.Run.RunUntil(() => !bowl.SceneObject.ActiveInHierarchy, 2f), "the bowl stays in the set after the pour");
        Assert.Equal(leftFrom + 5f, bowl.Transform.Position.X, 1);
    }

    [Fact]
    public void TheLevelsPourBeatEndsWithTheLevel()
    {
        var (f, level) = AtThePour(MoveAxis.Y);
        using var _ = f;
        f.Run.Pointer.Press(OnPlane(f, 11f, 0f));
        f.Run.Step();
        f.Run.Pointer.MoveTo(OnPlane(f, 11f, 1f));
        f.Run.Step();
        // The beat must be running here, or the count of zero at the end would prove nothing.
        Assert.True(level.PourHapticOn);
        var impacts = 0;
        VynVibrator.Vibrated += _ => impacts++;
        level.Enabled = false;
        Assert.False(level.PourHapticOn);
        Assert.Null(level.audioPourIntoApplicationContainer);
        // One second would hold about four beats if disabling the level had left them running.
        f.Run.RunSeconds(1f);
        Assert.Equal(0, impacts);
    }

    [Fact]
    public void TheFullContainerGoesToTheFaceThePoseComesOnceAndTheWinFollows()
    {
        var (f, level) = AtThePour(MoveAxis.Y);
        using var _ = f;
        var face = level.face!;
        var first = face.faceRenderers[0];
        var liquid = new Material("Level/BowlLiquid");
        // The result colour and glitter are set on the bowl's liquid before the skip, because the
        // face takes them over from it.
        liquid.SetColor("_ResultColor", new Color(0.9f, 0.2f, 0.4f, 1f));
        liquid.SetFloat("_UseGlitterResult", 1f);
        level.bowl!.liquidMr = new SceneObject("Liquid").AddComponent<MeshRenderer>();
        level.bowl.liquidMr.SharedMaterial = liquid;

        level.SkipToApplyMakeup();
        Assert.Equal(LevelState.ApplyMakeup, Level.levelState);
        Assert.Equal(1f, first.SharedMaterial!.GetFloat("_UseGlitter"));
        // The camera already frames the face: the pose comes with the next frame.
        f.Run.Step();
        Assert.True(level.applyMakeupComplete);
        float posedAt = Time.TimeSinceStart;
        Assert.True(face.applyAnimationIsPlaying);
        Assert.Equal(new Color(0.9f, 0.2f, 0.4f, 1f), first.SharedMaterial.GetColor("_AfterColor"));
        Assert.Single(f.Levels.WarningsAbout("no animator to pose"));
        // With no animator, posing logs a warning, which serves as a counter: a second
        // PoseForCamera must leave it at one.
        face.PoseForCamera();
        Assert.Single(f.Levels.WarningsAbout("no animator to pose"));

        f.Run.RunSeconds(2.1f);
        Assert.Same(face.containerPosition, level.container!.Transform.Parent);
        Assert.Equal(face.containerPosition!.Position, level.container.Transform.Position);

        // Runs to just short of the expected 4.8 seconds and finds the state unchanged; the short
        // wait that follows then catches a completion that comes late.
        Assert.True(f.Run.RunUntil(() => Time.TimeSinceStart >= posedAt + 4.75f, 5f));
        Assert.Equal(LevelState.ApplyMakeup, Level.levelState);
        Assert.True(f.Run.RunUntil(() => Level.levelState == LevelState.LevelComplete, 0.2f));
        Assert.InRange(Time.TimeSinceStart - posedAt, 4.8f, 4.85f);
        float wonAt = Time.TimeSinceStart;
        // The win flag follows the LevelComplete state by a second and is not set together with
        // it.
        Assert.False(GameState.didWinLevel);
        Assert.True(f.Run.RunUntil(() => GameState.didWinLevel, 1.1f));
        Assert.InRange(Time.TimeSinceStart - wonAt, 1f, 1.05f);
    }

    [Fact]
    public void ThePoseWaitsForTheCameraAtMostItsGlideAndASecond()
    {
        var (f, level) = AtThePour(MoveAxis.Y);
        using var _ = f;
        // A marker the camera never reaches: its glide is stopped at once.
        CameraPositionController.Instance!.cameraTransforms[(int)CameraPositions.ApplyMakeup].Position = new Vector3(0f, 50f, -90f);
        level.SkipToApplyMakeup();
        float start = Time.TimeSinceStart;
        // Must come after the skip, which starts the glide that is stopped here.
        CameraPositionController.Instance.StopAllRoutines();
        float limit = GameSettings.InGame.GetCamSetting(CameraPositions.ApplyMakeup).transitionDuration + 1f;
        // The wait allows half a second more than the limit, and the range below then checks that
        // the pose came neither before the limit nor much after it.
        Assert.True(f.Run.RunUntil(() => level.applyMakeupComplete, limit + 0.5f));
        Assert.InRange(Time.TimeSinceStart - start, limit, limit + 0.05f);
        Assert.Single(f.Levels.WarningsAbout("did not reach the ApplyMakeup marker"));
    }

    [Fact]
    public void ABonusLevelGivesTheFaceTheResultColourWhenTheContainerSetsOff()
    {
        var (f, level) = AtThePour(MoveAxis.Y, l => l.isBonusLevel = true);
        using var _ = f;
        var liquid = new Material("Level/BowlLiquid");
        liquid.SetColor("_ResultColor", new Color(0.2f, 0.6f, 0.9f, 1f));
        level.bowl!.liquidMr = new SceneObject("Liquid").AddComponent<MeshRenderer>();
        level.bowl.liquidMr.SharedMaterial = liquid;
        level.FillContainerComplete();
        level.MoveContainerToFace(2f);
        // No frame is run after MoveContainerToFace, so the colour must be on the face as soon as
        // the call returns, not when the 2-second move ends.
        var m = level.face!.faceRenderers[0].SharedMaterial!;
        Assert.Equal(new Color(0.2f, 0.6f, 0.9f, 1f), m.GetColor("_AfterColor"));
        Assert.Equal(0f, m.GetFloat("_UseGlitter"));
    }
}
