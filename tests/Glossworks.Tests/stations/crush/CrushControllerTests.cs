/*
 * Plays crush sessions in a headless level and checks stroke counting, the bowl's rise, booking,
 * the fallbacks and the memory used. Station wires a mortar into a TableFixture's level, Crush
 * hands a fruit over through that level, and Tap plays one press and release. A fruit has to reach
 * the mortar before taps count, so the tests wait for acceptsTaps first, and for isStriking to
 * clear before they read what a stroke did. A fruit turns up in f.Booked once its last stroke is
 * done, and that is how the tests see the end of a crush.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;
using Glossworks.Tests.level;

namespace Glossworks.Tests.stations.crush;

public class CrushControllerTests
{
    /// <summary>A mortar at (5, 0, 5) with a pestle over it; the group's liquid level is 0.5.</summary>
    private static CrushController Station(TableFixture f, int strokes = 5)
    {
        // Leaves a single group at index 0, so the strokes share its 0.5 of liquid: with 5 strokes
        // each one adds 0.1 to the bowl.
        f.Level.ingredientGroupSettings.Clear();
        f.Level.ingredientGroupSettings.Add(new Level.IngredientGroupSetting { liquidLevel = 0.5f });
        f.Level.currentIngredientSetupGroupIdx = 0;
        var root = new SceneObject("CrushStation");
        // The object stays inactive until its fields are filled, so the controller first becomes
        // active with its mortar point, pestle and stroke count in place.
        root.SetActive(false);
        root.Transform.SetParent(f.Level.Transform, false);
        root.Transform.Position = new Vector3(5, 0, 5);
        var at = new SceneObject("CrushPosition").Transform;
        at.SetParent(root.Transform, false);
        at.LocalPosition = new Vector3(0, 0.4f, 0);
        var pestle = new SceneObject("Pestle").Transform;
        pestle.SetParent(root.Transform, false);
        pestle.LocalPosition = new Vector3(0, 3, 0);
        var crusher = root.AddComponent<CrushController>();
        crusher.crushPosition = at;
        crusher.pestle = pestle;
        crusher.crushStrokes = strokes;
        root.SetActive(true);
        // The level finds the station through this field; a test that skips Station exercises the
        // path for a level without a mortar.
        f.Level.crushController = crusher;
        return crusher;
    }

    private static void Crush(TableFixture f, Ingredient fruit)
    {
        f.Level.touchedIngredient = fruit;
        f.Level.CrushIngredient(fruit);
    }

    private static void Tap(TableFixture f, Vector2 at)
    {
        // The press gets a frame of its own: released without a step between, no frame would run
        // with the pointer down. A tap therefore takes two frames.
        f.Run.Pointer.Press(at);
        f.Run.Step();
        f.Run.Pointer.Release();
        f.Run.Step();
    }

    [Fact]
    public void EachTapStrikesOnceFlatteningTheFruitAndRaisingTheBowl_TheLastReportsItOnce()
    {
        using var f = new TableFixture();
        var crusher = Station(f);
        var fruit = f.Spawn("Berries", BowlAction.Crush, -3f);
        // Compared with the height after each stroke and then replaced by it, so every stroke has
        // to flatten the fruit further, not just the first.
        float height = fruit.Transform.LocalScale.Y;
        Crush(f, fruit);
        var tapAt = f.ScreenAt(0, 0);
        // Not yet in the mortar: a tap does nothing.
        Tap(f, tapAt);
        Assert.Equal(0, crusher.strokes);
        Assert.True(f.Run.RunUntil(() => crusher.acceptsTaps, 1f));
        Assert.Equal(crusher.crushPosition!.Position, fruit.Transform.Position);

        // Stops at four of the five strokes, since the fifth also books the fruit and is checked
        // on its own. After stroke 3, for example, the bowl should stand at 0.5 * 3 / 5 = 0.3.
        for (int stroke = 1; stroke <= 4; stroke++)
        {
            Tap(f, tapAt);
            // Taps during the stroke are ignored.
            Tap(f, tapAt);
            Assert.True(f.Run.RunUntil(() => !crusher.isStriking, 1f));
            Assert.Equal(stroke, crusher.strokes);
            Assert.Equal(0.5f * stroke / 5f, f.Bowl.LiquidLevel, 3);
            Assert.True(fruit.Transform.LocalScale.Y < height);
            height = fruit.Transform.LocalScale.Y;
        }
        Assert.Empty(f.Booked);
        Tap(f, tapAt);
        Assert.True(f.Run.RunUntil(() => f.Booked.Count > 0, 1f));
        // Goes on well past the last stroke and taps once more, so a second booking or a further
        // rise of the bowl would show up in the asserts below.
        f.Run.RunSeconds(1f);
        Tap(f, tapAt);
        f.Run.RunSeconds(0.5f);
        Assert.Equal(new[] { fruit }, f.Booked);
        Assert.Equal(0.5f, f.Bowl.LiquidLevel, 3);
        Assert.All(fruit.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.Enabled));
    }

    [Fact]
    public void TheNextCrushStartsAfresh()
    {
        using var f = new TableFixture();
        var crusher = Station(f, strokes: 2);
        var first = f.Spawn("First", BowlAction.Crush, -3f);
        var second = f.Spawn("Second", BowlAction.Crush, 3f);
        // Both fruits go through the same controller. The first leaves the count at its end value,
        // so reading 0 right after the second Crush shows that the reset happens as a crush
        // begins.
        foreach (var fruit in new[] { first, second })
        {
            Crush(f, fruit);
            Assert.Equal(0, crusher.strokes);
            Assert.True(f.Run.RunUntil(() => crusher.acceptsTaps, 1f));
            while (!f.Booked.Contains(fruit))
            {
                Tap(f, f.ScreenAt(0, 0));
                Assert.True(f.Run.RunUntil(() => !crusher.isStriking, 1f));
            }
        }
        Assert.Equal(new[] { first, second }, f.Booked);
    }

    [Fact]
    public void ALevelWithoutACrushStationSaysSoAndCountsTheFruitAsCrushed()
    {
        using var f = new TableFixture();
        f.Level.saveName = "LevelNoMortar";
        var fruit = f.Spawn("Berries", BowlAction.Crush, -3f);
        Crush(f, fruit);
        // No frame has run since Crush, so the fruit must be booked within the level's call
        // itself.
        Assert.Equal(new[] { fruit }, f.Booked);
        Assert.False(f.Level.playingOtherAnimation);
        // The warning has to name both the level and the empty field, which is what someone needs
        // to find the gap in the level's data.
        Assert.Contains(f.Run.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("LevelNoMortar") && l.Message.Contains("crushController"));
    }

    [Fact]
    public void AStrokeCountOfZeroIsLoggedAndReadAsFive()
    {
        using var f = new TableFixture();
        var crusher = Station(f, strokes: 0);
        var fruit = f.Spawn("Berries", BowlAction.Crush, -3f);
        Crush(f, fruit);
        Assert.True(f.Run.RunUntil(() => crusher.acceptsTaps, 1f));
        int taps = 0;
        // The cap of 10 taps ends the loop even if the fruit is never booked; the count would then
        // differ from the default and fail the test.
        while (f.Booked.Count == 0 && taps < 10)
        {
            Tap(f, f.ScreenAt(0, 0));
            taps++;
            Assert.True(f.Run.RunUntil(() => !crusher.isStriking, 1f));
        }
        Assert.Equal(CrushController.DefaultCrushStrokes, taps);
        Assert.Contains(f.Run.Logs, l => l.Message.Contains("crushStrokes 0"));
    }

    /// <summary>A fruit in the mortar, taking taps, with strokes to spare for a measure.</summary>
    private static CrushController ReadyForManyTaps(TableFixture f)
    {
        // The desktop's stand-in vibrator writes a line per vibration: the station's own code is measured.
        PlayerData.VibrateEnabled = false;
        var crusher = Station(f, strokes: 50);
        Crush(f, f.Spawn("Berries", BowlAction.Crush, -3f));
        Assert.True(f.Run.RunUntil(() => crusher.acceptsTaps, 1f));
        return crusher;
    }

    [Fact]
    public void WaitingForATapAndAStrokeUnderWayAllocateNothingPerFrame()
    {
        using var f = new TableFixture();
        var crusher = ReadyForManyTaps(f);
        int strokes = 0;
        // Waits out the previous stroke and taps before metering, so only the frames inside the
        // lambda are counted. The tap's own two frames are left out here and measured by the next
        // test.
        long Over(int frames, bool strike)
        {
            if (strike)
            {
                Assert.True(f.Run.RunUntil(() => !crusher.isStriking, 1f));
                Tap(f, f.ScreenAt(0, 0));
                // Counted apart from the controller and compared at the end: a tap that struck
                // nothing would also measure zero bytes and prove nothing.
                strokes++;
            }
            return AllocationMeter.Bytes(() => f.Run.Frames(frames));
        }
        f.Run.Frames(20);
        Assert.Equal(0, AllocationMeter.Steady(() => Over(20, false)));
        // The tap starts the stroke (and the blow halfway down plays its sound); the pestle's way down costs nothing.
        Assert.Equal(0, AllocationMeter.Steady(() => Over(6, true)));
        Assert.True(f.Run.RunUntil(() => !crusher.isStriking, 1f));
        Assert.Equal(strokes, crusher.strokes);
    }

    [Fact]
    public void TheTapThatStartsAStrokeAllocatesNothing()
    {
        using var f = new TableFixture();
        var crusher = ReadyForManyTaps(f);
        // The tap's frame alone: the blow halfway down flattens the fruit, whose collider is made anew.
        long TapFrame()
        {
            f.Run.Pointer.Press(f.ScreenAt(0, 0));
            long bytes = AllocationMeter.Bytes(() => f.Run.Step());
            Assert.True(crusher.isStriking, "the tap did not strike");
            f.Run.Pointer.Release();
            // Lets the stroke finish outside the measurement, within 60 frames, so the next press
            // meets a resting pestle.
            for (int i = 0; i < 60 && crusher.isStriking; i++) f.Run.Step();
            return bytes;
        }
        // One unmeasured round first, so that one-time costs of the first stroke do not count.
        TapFrame();
        Assert.Equal(0, AllocationMeter.Steady(TapFrame));
        // The crush must still be going: had the fruit used up its 50 strokes, the later taps
        // would have struck nothing.
        Assert.True(crusher.strokes > 2 && crusher.isCrushing, $"{crusher.strokes} strokes");
    }

    [Fact]
    public void ACrushBegunAgainAndItsGlideIntoTheMortarAllocateNothing()
    {
        using var f = new TableFixture();
        var crusher = ReadyForManyTaps(f);
        var fruit = crusher.ingredientToCrush!;
        var from = new Vector3(-3, 0, 0);
        long Begin()
        {
            // Puts the fruit back outside the measurement, so each round covers the whole glide
            // from (-3, 0, 0) and not a fruit already in place.
            fruit.Transform.Position = from;
            long bytes = AllocationMeter.Bytes(() =>
            {
                // Calls the controller directly instead of going through the level, which keeps
                // the level's own work out of the figure.
                crusher.StartCrush(fruit);
                f.Run.Frames(40);
            });
            Assert.True(crusher.acceptsTaps, "the fruit did not settle in the mortar");
            return bytes;
        }
        Begin();
        Assert.Equal(0, AllocationMeter.Steady(Begin));
        Assert.Equal(crusher.crushPosition!.Position, fruit.Transform.Position);
    }
}
