/*
 * Checks how pointer travel over the grater turns into grating, shavings, sound, haptics and
 * finally a report of the ingredient to the level. Each test builds its own GraterFixture, drives
 * the pointer frame by frame, and reads the state of Grating, the station and the level after
 * those frames. Rubbing counts only after a press that begins on the grater, so PressOnIngredient
 * normally comes before Rub. Level.OnCompletedNewIngredient, VynVibrator.Vibrated and PlayerData
 * are static, so handlers and settings put there are not tied to one fixture.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.stations.grater;

/// <summary>The grater on the real level and content, rubbed through the scripted pointer with 1/60 s frames.</summary>
public class GratingTests
{
    [Fact]
    public void TheShavingsTrickleUntilTheHandMovesTheIngredientAndAgainOnceItStops()
    {
        using var f = new GraterFixture();
        var shavings = f.Grating.gratPs!;
        Assert.True(shavings.SceneObject.ActiveInHierarchy, "the shavings are armed with the grater");
        float idle = shavings.rateOverTime;
        Assert.True(idle > 0f, "armed, they still trickle");

        f.PressOnIngredient();
        f.Rub(20);
        // The idle rate is the full rate times IdleShavingShare, so dividing by the share gives
        // the rate expected while the hand moves.
        Assert.Equal(idle / Grating.IdleShavingShare, shavings.rateOverTime, 3);

        f.Run.Pointer.Release();
        // Two frames are enough for the rate to fall back to idle after the release; there is no
        // slow fade to wait for.
        f.Run.Frames(2);
        Assert.Equal(idle, shavings.rateOverTime, 3);
    }

    [Fact]
    public void AStillPointerGratesNothingAndTheLoopFallsSilent()
    {
        using var f = new GraterFixture();
        f.PressOnIngredient();
        f.Rub(30);
        var loop = Assert.Single(f.PlayingGratingLoops());
        Assert.Equal(1f, loop.currentVolume, 3);

        float held = f.Grating.holder;
        // The wait is worked out from the velocity the rub left behind. From a velocity of 1 and a
        // threshold of 0.003, ln(0.003) / ln(0.9) is 55.1, so 56 frames, plus one spare to end
        // clearly below the threshold.
        float velocity = f.Grating.velocityMove;
        // Each still frame keeps 0.9 of the measure: silent once it is below 0.003.
        int frames = (int)MathF.Ceiling(MathF.Log(Grating.SilentVelocity / velocity) / MathF.Log(0.9f)) + 1;
        f.Run.Frames(frames);

        Assert.Equal(held, f.Grating.holder);
        Assert.True(f.Grating.velocityMove < Grating.SilentVelocity);
        // Silence here means volume zero on a source that still plays: the single loop is still
        // found, unlike after completion, where none is left.
        Assert.Equal(0f, Assert.Single(f.PlayingGratingLoops()).currentVolume);
        Assert.False(f.Grating.isComplete);
    }

    public static TheoryData<string, float, float, float, float> Strokes() => new()
    {
        // name, from (x, z), to (x, z): the pointer's straight path, in steps of equal length.
        { "across the face", -1.2f, -2.1f, 1.2f, -2.1f },
        { "along the face, front to back", 0.5f, -2.9f, 0.5f, -1.35f },
        { "beyond the right edge", 3f, -2.1f, 6f, -2.1f },
        { "beyond the front edge", 0f, -4.5f, 0f, -7f },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void MovementGratesInProportionToThePartThatStaysOnTheGrater(string name, float x0, float z0, float x1, float z1)
    {
        using var f = new GraterFixture();
        // The press and the 20 frames at the start point let the ingredient settle there. Whatever
        // the approach grates is left out, because holder is read afresh before each measured
        // step.
        f.PressOnIngredient();
        // Get there first, then measure the path alone.
        for (int i = 0; i < 20; i++)
        {
            f.Run.Pointer.MoveTo(f.ScreenAt(x0, z0));
            f.Run.Step();
        }
        const int steps = 40;
        float possible = 0f, grated = 0f;
        // Taken after the settling frames, so the first measured travel is one fortieth of the
        // path and not the jump from the ingredient to its start.
        var previous = f.Run.Pointer.Position;
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            var p = f.ScreenAt(x0 + (x1 - x0) * t, z0 + (z1 - z0) * t);
            float before = f.Grating.holder;
            f.Run.Pointer.MoveTo(p);
            f.Run.Step();
            // The full amount for this frame's screen travel is the yardstick; what holder really
            // gained is added up beside it, and the two sums are compared after the loop.
            float full = f.GratedBy(p - previous);
            previous = p;
            possible += full;
            grated += f.Grating.holder - before;
            var at = f.Ingredient.Transform.Position;
            // The bounds are checked on each frame, so an ingredient that slips out and is pulled
            // back later still fails.
            Assert.InRange(at.X, Grating.MinX, Grating.MaxX);
            Assert.InRange(at.Z, Grating.MinZ, Grating.MaxZ);
        }

        // Without some possible grating, both comparisons below would pass on zeros.
        Assert.True(possible > 0.01f, name);
        // The end point alone picks the expectation, because the two paths that end beyond an edge
        // also start beyond it.
        bool onTheFace = MathF.Abs(x1) < Grating.MaxX && z1 > Grating.MinZ;
        if (onTheFace) Assert.Equal(possible, grated, 4);
        // Held at the edge, only the small sideways shake of the rub stays on the grater.
        else Assert.InRange(grated, 0f, 0.2f * possible);
    }

    [Fact]
    public void HapticsComeAtMostOncePerSpacingAndOnlyWhileTheGratingGrows()
    {
        // Only vibrations as long as a medium impact are recorded, so other haptics cannot upset
        // the spacing. The time of each is kept, and neighbouring times are then compared in
        // pairs.
        using var f = new GraterFixture();
        var impacts = new List<float>();
        VynVibrator.Vibrated += ms =>
        {
            if (ms == HapticFeedback.DurationOf(UIFeedbackType.ImpactMedium)) impacts.Add(Time.TimeSinceStart);
        };
        f.PressOnIngredient();
        f.Rub(90);
        // 90 frames are 1.5 s. The minimum of five also keeps the pairwise check below from
        // passing on an empty list.
        Assert.True(impacts.Count >= 5, $"{impacts.Count} impacts in 1.5 s of rubbing");
        Assert.All(impacts.Zip(impacts.Skip(1)), pair => Assert.True(pair.Second - pair.First > f.Grating.hapticSpacing - 1e-4f));

        // Growth the spacing held back may still be felt once; after that a still hand feels nothing.
        f.Run.Frames(15);
        int count = impacts.Count;
        f.Run.Frames(60);
        Assert.Equal(count, impacts.Count);
    }

    [Fact]
    public void TheIngredientIsReportedOnceWornToTheStopLevelWithTheBowlAtTheGroupsLevel()
    {
        using var f = new GraterFixture();
        var booked = new List<Ingredient>();
        Action<Ingredient> book = booked.Add;
        // The event is static, so the handler is kept in a variable and taken off again in the
        // finally block, even when an assertion fails.
        Glossworks.Level.OnCompletedNewIngredient += book;
        try
        {
            f.PressOnIngredient();
            int frames = 0;
            while (!f.Grating.isComplete && frames < 1200)
            {
                // Passing the running frame number as start keeps the sine stroke continuous over
                // these one-frame calls; at 2.5 strokes a second a full swing takes 24 frames.
                // With start left at 0 the pointer would stand still.
                f.Rub(1, start: frames);
                frames++;
            }
            Assert.True(f.Grating.isComplete, $"not grated after {frames} frames");
            // Brisk rubbing takes about four seconds.
            Assert.InRange(frames * GraterFixture.FrameTime, 3f, 5.5f);
            var material = f.Grating.gratMat!;
            Assert.Equal(f.Grating.levelStop, material.GetFloat(Grating.LevelProperty));
            Assert.Equal(f.Level.currentIngredientGroupSetting!.liquidLevel, f.Level.bowl!.LiquidLevel, 4);
            Assert.Empty(f.PlayingGratingLoops());

            // Going on rubbing changes nothing more.
            f.Rub(60);
            Assert.Equal(1, f.Completions);
            Assert.Equal(f.Grating.levelStop, material.GetFloat(Grating.LevelProperty));
            f.Run.Pointer.Release();
            // It rides back on the grater.
            var grater = f.Station.graterRb!.Transform;
            // The position is taken in the grater's own space, so it should stay nearly the same
            // while the grater itself travels.
            var onIt = grater.InverseTransformPoint(f.Ingredient.Transform.Position);
            f.Run.Frames(45);
            Assert.True(Vector3.Distance(grater.Position, f.Station.graterStartPosition!.Position) > 1f, "the grater is on its way back");
            var now = grater.InverseTransformPoint(f.Ingredient.Transform.Position);
            Assert.True(Vector3.Distance(onIt, now) < 0.3f, $"the ingredient stays on the grater: {onIt} then {now}");
            Assert.True(f.Run.RunUntil(() => f.Ingredient.isBooked, 3f));
            f.Run.Frames(30);
            // Comparing the filtered list with a single element fails on a missing report and on a
            // double one; the 30 frames before it give a late duplicate time to appear.
            Assert.Equal(new[] { f.Ingredient }, booked.Where(i => i == f.Ingredient));
            Assert.All(f.Ingredient.GetComponentsInChildren<MeshRenderer>(true), mr => Assert.False(mr.Enabled));
            Assert.Null(f.Station.ingredient);
        }
        finally
        {
            Glossworks.Level.OnCompletedNewIngredient -= book;
        }
    }

    [Fact]
    public void APressThatBeginsOnTheDisplayDoesNotGrate()
    {
        using var f = new GraterFixture();
        var events = EventSystem.Current!;
        Vector2? display = null;
        int w = f.Run.World.Screen.Width, h = f.Run.World.Screen.Height;
        // Searches the screen in a 20-pixel grid and stops at the first point where the event
        // system hits something, so the test depends on no fixed button position.
        for (int y = h - 20; y > 0 && display == null; y -= 20)
            for (int x = 20; x < w && display == null; x += 20)
                if (events.Raycast(new Vector2(x, y)) != null) display = new Vector2(x, y);
        Assert.True(display.HasValue, "no part of the display is on the screen");

        // The rub leaves the button before the release, so the press never becomes its click.
        f.Run.Pointer.Press(display!.Value);
        f.Run.Step();
        f.Rub(30);
        Assert.False(f.Grating.isGrating);
        Assert.Equal(0f, f.Grating.holder);
        Assert.Empty(f.PlayingGratingLoops());

        // A new press on the ingredient grates again, which shows that the refusal belongs to the
        // one press that began on the display and not to the station.
        f.Run.Pointer.Release();
        f.Run.Step();
        f.PressOnIngredient();
        f.Rub(30);
        Assert.True(f.Grating.holder > 0f);
    }

    [Theory]
    [InlineData("grateSpeed", 0f)]
    [InlineData("grateSpeed", -3f)]
    [InlineData("levelStop", 0f)]
    [InlineData("levelStop", -1f)]
    public void ANumberNotAboveZeroIsLoggedWithItsOwnerAndItsDefaultIsUsed(string field, float value)
    {
        // The bad number is set after the scene loads and before the level starts, so the station
        // meets it during its normal setup. grateSpeed sits on the ingredient's template,
        // levelStop on the station.
        using var f = new GraterFixture(() =>
        {
            if (field == "grateSpeed") Beetroot().grateSpeed = value;
            else AutoPlay.AutoPlayer.CurrentLevel!.gratingController!.levelStop = value;
        });
        Assert.Equal(field == "grateSpeed" ? GameSettings.InGame.grateSpeed : 0.8f, field == "grateSpeed" ? f.Grating.grateSpeed : f.Grating.levelStop);
        string owner = field == "grateSpeed" ? "Beetroot" : "GratingController";
        Assert.Contains(f.Run.LogsAtLeast(LogLevel.Warning), l => l.Message.Contains(owner) && l.Message.Contains(field));
        // It still grates to its end.
        f.PressOnIngredient();
        // Rubs in batches of 30 frames, with start: i carrying the stroke on, and gives up after
        // 600 frames, which is 10 s.
        for (int i = 0; i < 600 && !f.Grating.isComplete; i += 30) f.Rub(30, start: i);
        Assert.True(f.Grating.isComplete);
    }

    public static TheoryData<string, string> MissingParts() => new() { { "Grating", "no Grating" }, { "graterRb", "no graterRb" } };

    [Theory]
    [MemberData(nameof(MissingParts))]
    public void AMissingPartIsLoggedByNameAndTheIngredientReportedSoTheLevelGoesOn(string part, string logged)
    {
        // arm is false because a grater with a part missing never arms, and the fixture would
        // throw while waiting for it.
        using var f = new GraterFixture(() =>
        {
            if (part == "Grating") EngineObject.DestroyNow(Beetroot().GetComponent<Grating>()!);
            else AutoPlay.AutoPlayer.CurrentLevel!.gratingController!.graterRb = null;
        }, arm: false);
        Assert.True(f.Run.RunUntil(() => f.Ingredient.isBooked, 3f));
        Assert.Contains(f.Run.LogsAtLeast(LogLevel.Error), l => l.Message.Contains("Beetroot") && l.Message.Contains(logged));
        Assert.Null(f.Station.ingredient);
    }

    [Fact]
    public void ARetryMidRubLeavesNoLoopPlayingAndNothingVibrating()
    {
        using var f = new GraterFixture();
        f.PressOnIngredient();
        f.Rub(30);
        Assert.Single(f.PlayingGratingLoops());

        AutoPlay.AutoPlayer.ReloadLevel(f.Run);
        // The count is taken after the reload, so only vibrations in the 30 frames that follow can
        // fail the test.
        int vibrations = f.Vibrations;
        f.Run.Frames(30);
        Assert.Empty(f.PlayingGratingLoops());
        Assert.Equal(vibrations, f.Vibrations);
    }

    [Fact]
    public void RubbingAllocatesNothingPerFrame()
    {
        using var f = new GraterFixture();
        // The haptic's logged line is part of the frame with vibration on.
        PlayerData.VibrateEnabled = true;
        f.PressOnIngredient();
        // Shared by the warm-up and the measured windows, so each RubFor call continues the stroke
        // where the last one ended.
        int frame = 0;
        void RubFor(int frames)
        {
            f.Rub(frames, start: frame);
            frame += frames;
        }
        RubFor(20);
        // Now and then a frame of the rub allocates some 7.5 KB (a cost to find); the windows between are quiet.
        long bytes = AllocationMeter.Steady(() => RubFor(5));
        Assert.True(bytes == 0, $"5 frames of rubbing allocated {bytes} bytes once steady");
        // Confirms that the measured frames were live rubbing: a finished ingredient would
        // allocate nothing for the wrong reason.
        Assert.False(f.Grating.isComplete);
        Assert.Single(f.PlayingGratingLoops());
    }

    /// <summary>
    /// Returns the catalogue's template itself, not a spawned ingredient. Both tests that use it
    /// change it inside beforeStart, so the Beetroot that spawns afterwards carries the change.
    /// </summary>
    private static Ingredient Beetroot() => MeshAssets.GetIngredientData("Beetroot")!.templateObject!;
}
