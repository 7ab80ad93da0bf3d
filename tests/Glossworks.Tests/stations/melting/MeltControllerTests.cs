/*
 * Checks the melting station, where a solid is melted in a spoon over a flame and then poured into
 * the bowl. Tests start a melt through MeltFixture, hold or drag the spoon to a position, let time
 * pass, and read the liquid level, bowl level, spoon, flame and list of reported ingredients. A
 * normal run goes in order: melt until the level reaches 1, flame out, spoon lowered into the pour
 * band, spoon emptied, ingredient reported. Some tests set the liquid level directly to skip the
 * melting.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.stations.melting;

/// <summary>
/// The expected numbers share one height scale. Pour strength is 1 minus the distance from height
/// 1, so it fades to nothing at 0 and 2: at 1.6 it is 0.4, giving 0.4 × 0.7 = 0.28 a second and 0.4
/// × 25° = 10° of tilt. Heights 2.1 and 2.5 lie in the melt zone, while 3.3 is above it.
/// </summary>
public class MeltControllerTests
{
    /// <summary>
    /// Where the spoon stands decides what it does, over one second: in the melt zone a fresh spoon melts a third;
    /// a melted spoon pours 0.7 at the band's middle tipped 25°, less and less tipped towards the band's edge, and
    /// nothing outside it.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.5f, false, 1f / 3f, 0f)]     // melt zone, fresh: melts
    [InlineData(0.9f, 2.1f, false, 1f / 3f, 0f)]   // still within 1 sideways
    [InlineData(1.2f, 2.5f, false, 0f, 0f)]        // too far sideways: nothing
    [InlineData(0f, 1f, true, -0.7f, 25f)]         // band's middle, melted: full pour
    [InlineData(0f, 1.6f, true, -0.28f, 10f)]      // 0.6 off the middle: 40 % of it
    [InlineData(2.5f, 0.5f, true, -0.35f, 12.5f)]  // the band ignores sideways
    [InlineData(0f, 2.5f, true, 0f, 0f)]           // above the band, melted: nothing pours
    public void TheSpoonMeltsOrPoursByWhereItStands(float x, float y, bool melted, float perSecond, float tilt)
    {
        using var f = new MeltFixture();
        var wax = f.Wax();
        f.StartMelting(wax);
        // Sets up the melted state by hand; both the full level and the flame being out are given,
        // so the row begins ready to pour.
        if (melted)
        {
            f.Liquid.level = 1f;
            f.Melter.isFlameOut = true;
        }
        f.HoldSpoonAt(new Vector3(x, y, 0));
        float before = f.Liquid.level;
        f.Table.Run.RunSeconds(1f);

        Assert.Equal(perSecond, f.Liquid.level - before, 2);
        // The dot product with the identity is the cosine of half the turn, so 25° gives about
        // 0.976 and comes back as 25. The clamp keeps a rounding error just above 1 from turning
        // Acos into NaN.
        float angle = 2f * MathF.Acos(Math.Clamp(Quaternion.Dot(f.Spoon.Rotation, Quaternion.Identity), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(tilt, angle, 0);
        Assert.Equal(perSecond < 0f, f.Melter.pourVfx!.emissionEnabled);
        // Even the strongest pour leaves about 0.3 in the spoon after one second, so no row may
        // report the ingredient yet.
        Assert.Empty(f.Table.Booked);
    }

    [Fact]
    public void LeavingTheFlameMidMeltPausesItAndStopsTheHapticAndTheLoop_ComingBackResumes()
    {
        using var f = new MeltFixture();
        var wax = f.Wax();
        f.StartMelting(wax);
        f.HoldSpoonAt(new Vector3(0, 2.5f, 0));
        f.Table.Run.RunSeconds(1f);
        // It sinks into the spoon and softens as it goes.
        Assert.Equal(-0.5f * f.Liquid.level, wax.Transform.LocalPosition.Y, 3);
        Assert.Equal(2.5f * f.Liquid.level, wax.GetComponent<MeshRenderer>()!.SharedMaterial!.GetFloat("_Amount"), 3);
        Assert.True(f.Melter.MeltHapticOn);
        Assert.True(f.Melter.audioIsPlaying);
        float reached = f.Liquid.level;

        // The height stays the same and only the sideways distance goes past 1, so leaving the
        // flame is the one thing that changes.
        f.HoldSpoonAt(new Vector3(2f, 2.5f, 0));
        f.Table.Run.RunSeconds(1f);
        Assert.False(f.Melter.MeltHapticOn);
        Assert.False(f.Melter.audioIsPlaying);
        // The level must match exactly: a pause neither melts further nor lets the melt sink back.
        Assert.Equal(reached, f.Liquid.level);
        Assert.False(f.Melter.isFlameOut);

        f.HoldSpoonAt(new Vector3(0, 2.5f, 0));
        f.Table.Run.RunSeconds(0.5f);
        // Half a second more adds half of a third, about 0.17, to the level reached before, so the
        // melt resumes instead of starting over.
        Assert.Equal(reached + 0.5f / 3f, f.Liquid.level, 2);
    }

    [Fact]
    public void TheFloorHoldsTheSpoonAboveTheBandUntilMeltedAndOneLowerAfter()
    {
        using var f = new MeltFixture();
        f.StartMelting(f.Wax());
        // The spoon arrives 3.3 above the flame: just outside the melt zone.
        Assert.Equal(MeltFixture.Melt.Y + 3.3f, f.Spoon.Position.Y, 3);
        f.Table.Run.RunSeconds(0.5f);
        Assert.Equal(0f, f.Liquid.level);

        // From 3.3 a drag of 3 down would end near 0.3, inside the pour band, but the floor stops
        // the spoon at 2. That is low enough to melt, and the bowl stays empty.
        f.DragSpoonBy(new Vector3(0, -3f, 0));
        f.Table.Run.RunSeconds(0.5f);
        Assert.Equal(MeltFixture.Melt.Y + 2f, f.Spoon.Position.Y, 2);
        Assert.True(f.Liquid.level > 0f);
        Assert.Equal(0f, f.Bowl().LiquidLevel);

        // A full melt takes about 3 s at a third per second, so 4 s leaves some room.
        Assert.True(f.Table.Run.RunUntil(() => f.Liquid.level >= 1f, 4f));
        f.Table.Run.Pointer.MoveTo(f.Table.ScreenAt(f.Spoon.Position - new Vector3(0, 3f, 0)));
        f.Table.Run.RunSeconds(1f);
        // Melted: the flame has gone and the floor lets the spoon down to the band's middle, where it pours.
        Assert.True(f.Melter.isFlameOut);
        Assert.True(f.Melter.isPouring);
        Assert.True(f.Spoon.Position.Y < MeltFixture.Melt.Y + 2f);
    }

    [Fact]
    public void TheSpoonNeverLeavesTheSidewaysReach()
    {
        using var f = new MeltFixture();
        f.StartMelting(f.Wax());
        f.DragSpoonBy(new Vector3(20f, 0, 0));
        f.Table.Run.RunSeconds(1f);
        Assert.Equal(MeltController.SpoonReachX, f.Spoon.Position.X, 3);
        // The pointer starts from the right limit now, so the second drag has to be long enough to
        // cross the whole reach and push against the left one.
        f.DragSpoonBy(new Vector3(-40f, 0, 0));
        f.Table.Run.RunSeconds(1f);
        Assert.Equal(-MeltController.SpoonReachX, f.Spoon.Position.X, 3);
    }

    [Fact]
    public void APartFullSpoonThatLeavesTheBandStopsAndPoursAgainWhenItComesBack()
    {
        using var f = new MeltFixture();
        f.StartMelting(f.Wax());
        f.Liquid.level = 1f;
        f.HoldSpoonAt(new Vector3(0, 1f, 0));
        f.Table.Run.RunSeconds(0.5f);
        float left = f.Liquid.level;
        // Half a second at 0.7 per second takes 0.35 out of a full spoon and leaves about 0.65;
        // the range allows for the frames around the start of the pour.
        Assert.True(left is > 0.5f and < 0.75f, $"level {left}");

        f.HoldSpoonAt(new Vector3(0, 2.6f, 0));
        f.Table.Run.RunSeconds(0.5f);
        Assert.Equal(left, f.Liquid.level, 2);
        Assert.True(f.Melter.soundStopped);
        // The log line shows that the pour's stop really ran when the spoon left the band.
        Assert.Contains(f.Table.Run.Logs, l => l.Message == "Stopping");

        f.HoldSpoonAt(new Vector3(0, 1f, 0));
        Assert.True(f.Table.Run.RunUntil(() => f.Table.Booked.Count == 1, 3f));
        Assert.False(f.Melter.isMelting);
    }

    [Fact]
    public void TheBowlFillsWithWhatLeavesTheSpoonAndReachesTheGroupsLevelWhenItIsEmpty()
    {
        using var f = new MeltFixture();
        var wax = f.Wax();
        // Both ends of the blend are 0.2, so the bowl starts at 0.2 and not empty. This shows that
        // the fill starts from the level already there.
        f.Bowl().LerpLiquidLevelBasedOnT(0.2f, 0.2f, 1f);
        f.StartMelting(wax);
        f.Liquid.level = 1f;
        // Near the band's edge, where it pours slowly: by time alone the bowl would be full long before.
        f.HoldSpoonAt(new Vector3(0, 1.8f, 0));
        f.Table.Run.RunSeconds(1f);
        // The bowl covers the way from 0.2 to the group's 0.6 by the share that has left the
        // spoon. At height 1.8 about 0.14 pours in a second, which puts the bowl near 0.256.
        Assert.Equal(0.2f + (0.6f - 0.2f) * (1f - f.Liquid.level), f.Bowl().LiquidLevel, 3);
        f.HoldSpoonAt(new Vector3(0, 1f, 0));
        Assert.True(f.Table.Run.RunUntil(() => f.Table.Booked.Count == 1, 5f));
        Assert.Equal(0.6f, f.Bowl().LiquidLevel, 3);
        // Turned level, hidden, and the solid reported once.
        f.Table.Run.RunSeconds(2f);
        Assert.False(f.Spoon.SceneObject.ActiveSelf);
        Assert.Equal(new[] { wax }, f.Table.Booked);
        Assert.All(wax.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.Enabled));
    }

    [Fact]
    public void TheFlameThatStepsAsideForThePourGoesBackToItsRestOnceTheMeltIsReported()
    {
        // The rest lies 22 to the side, far enough that the flame's place at the melt and its
        // place at rest cannot be confused.
        var rest = MeltFixture.Melt + new Vector3(22, 0, 0);
        using var f = new MeltFixture(flameRest: rest);
        var flame = f.Melter.flameObjPivot!;
        var wax = f.Wax();
        f.StartMelting(wax);
        Assert.Equal(MeltFixture.Melt.X, flame.Position.X, 2);
        f.HoldSpoonAt(new Vector3(0, 2.5f, 0));
        Assert.True(f.Table.Run.RunUntil(() => f.Liquid.level >= 1f, 4f));
        // The spoon stays in the melt zone for one more frame after the level reaches 1, so the
        // station can deal with the full spoon there before it is lowered to pour.
        f.HoldSpoonAt(new Vector3(0, 2.5f, 0));
        f.Table.Run.Step();
        f.HoldSpoonAt(new Vector3(0, 1f, 0));
        Assert.True(f.Table.Run.RunUntil(() => f.Table.Booked.Contains(wax), 5f));
        f.Table.Run.RunSeconds(1.5f);
        Assert.Equal(rest.X, flame.Position.X, 2);
    }

    [Fact]
    public void ASecondMeltInTheLevelStartsWithAnEmptyUprightSpoonAndIsReportedToo()
    {
        using var f = new MeltFixture();
        var first = f.Wax("First");
        var second = f.Wax("Second");
        foreach (var wax in new[] { first, second })
        {
            f.StartMelting(wax);
            // These checks matter most in the second round, when the first pour has left the spoon
            // emptied and tipped: StartMelting has to bring it back shown, empty, upright and not
            // pouring.
            Assert.True(f.Spoon.SceneObject.ActiveSelf);
            Assert.Equal(0f, f.Liquid.level);
            Assert.False(f.Melter.isPouring);
            Assert.Equal(Quaternion.Identity, f.Spoon.Rotation);
            f.HoldSpoonAt(new Vector3(0, 2.5f, 0));
            Assert.True(f.Table.Run.RunUntil(() => f.Liquid.level >= 1f, 4f));
            f.HoldSpoonAt(new Vector3(0, 2.5f, 0));
            f.Table.Run.Step();
            f.HoldSpoonAt(new Vector3(0, 1f, 0));
            Assert.True(f.Table.Run.RunUntil(() => f.Table.Booked.Contains(wax), 5f), wax.Name);
        }
        // Two more seconds give a late second report time to show up. The comparison also fixes
        // the order, first before second.
        f.Table.Run.RunSeconds(2f);
        Assert.Equal(new[] { first, second }, f.Table.Booked);
        Assert.DoesNotContain(f.Table.Run.Logs, l => l.Message.Contains("reported complete again"));
    }

    [Theory]
    [InlineData(MeltController.MeltPositionName)]
    [InlineData(MeltController.FlamePivotName)]
    public void AStationWithoutANamedPartSaysSoAndReportsTheIngredientAtOnce(string part)
    {
        using var f = new MeltFixture(leaveOut: part);
        var wax = f.Wax();
        // Calls the level directly and steps no frame before the checks, so the report has to come
        // from within MeltIngredient itself.
        f.Table.Level.touchedIngredient = wax;
        f.Table.Level.MeltIngredient(wax);
        Assert.Equal(new[] { wax }, f.Table.Booked);
        Assert.Contains(f.Table.Run.Logs, l => l.Level >= LogLevel.Warning && l.Message.Contains(part));
    }

    [Fact]
    public void DisablingTheStationMidMeltStopsTheHapticTheLoopAndItsMoves()
    {
        using var f = new MeltFixture();
        f.StartMelting(f.Wax());
        f.HoldSpoonAt(new Vector3(0, 2.5f, 0));
        f.Table.Run.RunSeconds(0.5f);
        Assert.True(f.Melter.MeltHapticOn);
        // The checks follow with no frame in between, so the haptic and the loop must be stopped
        // by the disabling itself and not by a later update.
        f.Melter.Enabled = false;
        Assert.False(f.Melter.MeltHapticOn);
        Assert.False(f.Melter.audioIsPlaying);
        Assert.True(f.Melter.soundStopped);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AScriptedPourFillsTheBowlSlidesTheSpoonAwayAndReportsOnce(bool endingTheMelt)
    {
        using var f = new MeltFixture();
        var wax = f.Wax();
        f.StartMelting(wax);
        // Both calls pour without the spoon being moved into the band. EndPour also sends the
        // flame 10 to the right, which the last check covers; in both cases the spoon slides 10 to
        // the left.
        if (endingTheMelt) f.Melter.EndPour();
        else f.Melter.Pour();
        Assert.False(f.Melter.isMelting);
        Assert.True(f.Table.Run.RunUntil(() => f.Table.Booked.Count > 0, 6f));
        f.Table.Run.RunSeconds(1.5f);
        Assert.Equal(new[] { wax }, f.Table.Booked);
        // The bowl reaches the group's level although the test never melts the wax, so a scripted
        // pour does not depend on how much is in the spoon.
        Assert.Equal(0.6f, f.Bowl().LiquidLevel, 3);
        Assert.Equal(MeltFixture.Melt.X - 10f, f.Spoon.Position.X, 2);
        Assert.True(f.Melter.soundStopped);
        if (endingTheMelt) Assert.Equal(MeltFixture.Melt.X + 10f, f.Melter.flameObjPivot!.Position.X, 2);
    }

    [Fact]
    public void TouchingTheFlameAgainAndAgainAllocatesNothing()
    {
        using var f = new MeltFixture();
        // The desktop's stand-ins (a line per vibration, a warning per clip the fixture lacks) stay out of it.
        PlayerData.SoundEnabled = false;
        f.StartMelting(f.Wax());
        // One round is three frames in the flame and three beside it, so the haptic and the loop
        // are both started and stopped within each measured window.
        void OnAndOff()
        {
            f.HoldSpoonAt(new Vector3(0, 2.5f, 0));
            f.Table.Run.Frames(3);
            f.HoldSpoonAt(new Vector3(2f, 2.5f, 0));
            f.Table.Run.Frames(3);
        }
        OnAndOff();
        long bytes = AllocationMeter.Steady(OnAndOff);
        // Guards the measurement: above 0 the flame was really touched, and below 1 the melt had
        // not ended, after which these touches would do no melting.
        Assert.True(f.Liquid.level is > 0f and < 1f, $"the melt is at {f.Liquid.level}");
        Assert.True(bytes == 0, $"a touch of the flame allocated {bytes} bytes");
    }

    [Fact]
    public void AMeltBegunAgainAndItsMoveIntoTheSpoonAllocateNothing()
    {
        using var f = new MeltFixture();
        PlayerData.SoundEnabled = false;
        f.Melter.meltMaterial = new Material(name: "Melting");
        var wax = f.Wax();
        // The start and the glide up to the drop: the fixture's wax lacks the animator and the sounds the drop asks for.
        long Begin()
        {
            // Only StartMelt and the 50 frames of the glide are measured. The 20 frames after
            // them, in which the solid drops into the spoon, run outside the meter.
            long bytes = AllocationMeter.Bytes(() =>
            {
                f.Melter.StartMelt(wax);
                f.Table.Run.Frames(50);
            });
            f.Table.Run.Frames(20);
            Assert.True(f.Melter.isMelting, "the spoon never took the solid");
            return bytes;
        }
        // The first run pays any one-time costs before the steady measurement. The same wax is
        // begun again each time, so StartMelt has to cope with a solid that is already in the
        // spoon.
        Begin();
        Assert.Equal(0, AllocationMeter.Steady(Begin));
        Assert.Same(f.Spoon, wax.Transform.Parent);
        Assert.Same(f.Melter.meltMaterial!.Name, wax.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
    }
}
