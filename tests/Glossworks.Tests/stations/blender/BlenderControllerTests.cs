/*
 * Plays the blender station through a simulated pointer and a headless run, and checks the state
 * the blender, its body and the level are left in. The usual path is to place an ingredient, let
 * the body slide in, steer the pieces over the opening, lift the finger, press again to run the
 * blades, and then wait for the pour and the booking. Helpers bring a test to a given point on
 * that path, and the fixture carries the state between the calls. Time passes only when the run is
 * stepped, so the seconds given are waits that let a slide, glide or pour end. The last tests
 * measure allocations over the same actions.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.stations.blender;

public class BlenderControllerTests
{
    /// <summary>
    /// Waits out the slide, so the pieces are already in objsToBlend and can be grabbed. The
    /// fixture is handed over undisposed: the caller has to dispose it, which the tests do with a
    /// second using variable.
    /// </summary>
    private static (BlenderFixture f, Ingredient berry) Loaded(int pieces = 2, SubstanceType substance = SubstanceType.Solid)
    {
        var f = new BlenderFixture();
        var berry = f.Spawn("Berry", pieces, substance);
        f.Level.PlaceCorrectTool(berry);
        f.Run.RunSeconds(1.6f);
        return (f, berry);
    }

    /// <summary>
    /// Works on the front of the list until it is empty, as a piece that goes in leaves
    /// objsToBlend. SteerOverTheOpening does not lift the finger at the end, so the pointer is
    /// still down on return and a caller must release it before a press can start the blades.
    /// </summary>
    private static void DropAllIn(BlenderFixture f)
    {
        while (f.Blender.objsToBlend.Count > 0)
        {
            var piece = f.Blender.objsToBlend[0];
            var count = f.Blender.objsToBlend.Count;
            var startAt = piece.Position;
            // The count decides, not the piece: another one lying in front may take the press and
            // go in instead. After 90 frames without success the steering gives up, and the
            // assertion below ends the loop.
            f.SteerOverTheOpening(piece, () => f.Blender.objsToBlend.Count < count);
            Assert.True(f.Blender.objsToBlend.Count < count, $"{piece.Name} from {startAt} grabbed {f.Blender.grabbedObj?.Name}");
            Assert.True(f.Blender.objsToBlend.Count < count, $"{piece.Name} did not go in at {piece.Position}");
        }
    }

    [Fact]
    public void TheSlideBringsTheBodyOnAndThePiecesBecomeDraggable()
    {
        using var f = new BlenderFixture();
        var berry = f.Spawn("Berry", 2);
        var rest = f.Body.Transform.Position;
        // Before any use the body is parked 16 units to the right of its spot: 6 + 16 = 22.
        Assert.Equal(BlenderFixture.Spot.X + 16f, rest.X, 3);
        f.Level.PlaceCorrectTool(berry);
        Assert.False(f.Blender.isBlending);
        f.Run.RunSeconds(1.6f);
        Assert.Equal(BlenderFixture.Spot.X, f.Body.Transform.Position.X, 3);
        Assert.True(f.Blender.isBlending);
        Assert.Equal(2, f.Blender.objsToBlend.Count);
        // Kinematic pieces hang where they are put until they are dropped; gravity would otherwise
        // pull them away before a grab.
        Assert.All(f.Blender.objsToBlend, rb => Assert.True(rb.IsKinematic));
    }

    [Fact]
    public void APieceReleasedOutOfReachGlidesBackAndAGrabStopsTheGlide()
    {
        var (f, _) = Loaded();
        using var _f = f;
        var piece = f.Blender.objsToBlend[0];
        var home = f.Blender.ingredientPosition!.Position;
        f.Drag(piece, new Vector3(1.5f, 2f, 0f), 6);
        Assert.Null(f.Blender.grabbedObj);
        // A piece has an entry here only while its glide back runs; the glide's end and a new grab
        // both remove it.
        Assert.True(f.Blender.moveBackRoutines.ContainsKey(piece));
        f.Run.RunSeconds(0.25f);
        Assert.True(Vector3.Distance(home, piece.Position) < 1e-3f, $"{piece.Position} is not back at {home}");
        Assert.Empty(f.Blender.moveBackRoutines);

        // From home at x = 2 this ends near x = 3.5, which is 2.5 left of the drop point at x = 6
        // and so out of reach of the opening.
        f.Drag(piece, new Vector3(1.5f, 2f, 0f), 6);
        // Lets the glide get under way, so the press below catches the piece in motion, at its
        // current place on the screen.
        f.Run.Step();
        f.Run.Pointer.Press(f.ScreenAt(piece.Position));
        f.Run.Step();
        Assert.Same(piece, f.Blender.grabbedObj);
        Assert.Empty(f.Blender.moveBackRoutines);
        var held = piece.Position;
        // Longer than the 0.25 seconds in which the whole glide ended above, so a glide still
        // alive would have carried the piece off.
        f.Run.RunSeconds(0.3f);
        Assert.True(Vector3.Distance(held, piece.Position) < 1e-3f, "the glide went on after the grab");
    }

    [Fact]
    public void AGrabbedPieceStaysUnderTheFingerAndOverTheJarTheRimIsItsFloor()
    {
        var (f, _) = Loaded();
        using var _f = f;
        var piece = f.Blender.objsToBlend[0];
        // Pressed off its centre: that point of the piece stays under the finger, with no jump at the grab.
        var press = f.ScreenAt(piece.Position) + new Vector2(4f, -3f);
        // From the finger to the piece's centre in pixels, here (-4, 3). It has to stay the same
        // for as long as the piece is held.
        var offset = f.ScreenAt(piece.Position) - press;
        f.Run.Pointer.Press(press);
        f.Run.Step();
        Assert.Same(piece, f.Blender.grabbedObj);
        // The first target is the press itself, so that round catches a jump at the grab; the
        // other two check the following.
        foreach (var to in new[] { press, press + new Vector2(-60f, 40f), press + new Vector2(30f, -80f) })
        {
            f.Run.Pointer.MoveTo(to);
            // A held body moves at the next physics step.
            f.Run.RunSeconds(0.04f);
            Assert.True(Vector2.Distance(f.ScreenAt(piece.Position) - to, offset) < 0.5f, $"the piece at {f.ScreenAt(piece.Position)} left the finger at {to}");
        }
        // Down into the jar: held at the rim instead.
        var rim = f.Drop.Y - f.Blender.openingDepth;
        // Taking the offset away aims the piece's centre, not the pressed point, at a place 3
        // units below the rim.
        f.Run.Pointer.MoveTo(f.ScreenAt(new Vector3(f.Drop.X + 1f, rim - 3f, piece.Position.Z)) - offset);
        f.Run.RunSeconds(0.04f);
        // Only the height is held back: x still follows the finger to one unit right of the drop
        // point.
        Assert.Equal(rim, piece.Position.Y, 3);
        Assert.Equal(f.Drop.X + 1f, piece.Position.X, 2);
    }

    /// <summary>
    /// The offsets are in world units from the drop point. The sideways limit lies between 1.7,
    /// which goes in, and 2.3, which does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, true)]     // high over the middle
    [InlineData(1.7f, -1f, true)]  // just inside the rim's edge, at the rim
    [InlineData(-1.7f, 0.5f, true)]
    [InlineData(2.3f, 0f, false)]  // beside the jar
    [InlineData(-3f, -3f, false)]  // low on the left
    public void APieceLetGoOverTheOpeningDropsInAndElsewhereGlidesBack(float dx, float dy, bool goesIn)
    {
        var (f, _) = Loaded();
        using var _f = f;
        var piece = f.Blender.objsToBlend[0];
        var target = f.Drop + new Vector3(dx, dy, 0f);
        // Keeps the drag in the piece's own plane; at another depth the same screen point would
        // stand for a different x and y.
        target.Z = piece.Position.Z;
        f.Drag(piece, target - piece.Position, 12);
        // Covers either outcome: the glide to the middle and the start of the fall, or the glide
        // back home.
        f.Run.RunSeconds(0.3f);
        Assert.Equal(goesIn, f.Blender.addedObjs.Contains(piece));
        Assert.Equal(!goesIn, f.Blender.objsToBlend.Contains(piece));
        if (goesIn)
        {
            // Over the middle before it falls, so it never lands on the rim.
            Assert.True(MathF.Abs(piece.Position.X - f.Drop.X) < 0.3f, $"{piece.Position} fell off the middle");
            // Once over the middle the piece is handed to physics, which carries it down into the
            // jar.
            Assert.False(piece.IsKinematic);
        }
        else Assert.True(Vector3.Distance(f.Blender.ingredientPosition!.Position, piece.Position) < 1e-3f, $"{piece.Position} did not glide back");
    }

    [Fact]
    public void TheBladesRunOnlyAfterALiftAndASolidFillsInAboutThreeHeldSeconds()
    {
        var (f, berry) = Loaded();
        using var _f = f;
        DropAllIn(f);
        Assert.Equal(2, f.Blender.addedObjs.Count);
        // Still holding from the last drag: nothing runs.
        f.Run.RunSeconds(1f);
        // The pointer has been down for a whole second, but it is the press that dragged the last
        // piece, and that one must not count as a press for the blades.
        Assert.True(f.Body.mixing <= 0f);

        f.Run.Pointer.Release();
        f.Run.Step();
        // Away from the jar on purpose: with the pieces in, a press anywhere on the screen will
        // do.
        f.Run.Pointer.Press(new Vector2(10f, 10f));
        f.Run.RunSeconds(1.5f);
        Assert.True(f.Body.mixing > 0.75f);
        float reached = f.Body.level;
        // A wide range, because the blades need part of the 1.5 seconds to spin up; it shows a
        // fill under way but not complete.
        Assert.InRange(reached, 0.15f, 0.8f);

        // Lifting stops the progress at once; pressing again goes on from there.
        f.Run.Pointer.Release();
        f.Run.Step();
        // Read one step after the lift, so the frame that notices the release is not taken for
        // progress made while lifted.
        float atRelease = f.Body.level;
        f.Run.RunSeconds(1f);
        Assert.Equal(atRelease, f.Body.level, 4);
        f.Run.Pointer.Press(new Vector2(10f, 10f));
        // With the 1.5 seconds before, 4.5 seconds held in all: enough for the fill of about three
        // plus two spin-ups.
        f.Run.RunSeconds(3f);
        Assert.False(f.Blender.isBlending);
        Assert.All(f.Blender.allObjs, o => Assert.False(o.ActiveSelf));
        f.Run.Pointer.Release();
        // The use is booked only after the pour, which runs by itself once the blend is complete.
        // The finished blend also clears its start material and the summed fill, ready for the
        // next ingredient.
        f.Run.RunSeconds(3.5f);
        Assert.Equal(new[] { berry }, f.Booked);
        Assert.Null(f.Blender.currentBlenderMat);
        Assert.Equal(0f, f.Blender.maxLevelFill);
        Assert.False(f.Blender.BlendHapticOn);
    }

    [Fact]
    public void APouredLiquidCompletesAtTheFirstHeldFrameAboveTheRunningDrive()
    {
        using var f = new BlenderFixture();
        PourOil(f, "BlendingObj");
        Assert.True(f.Blender.hasPoured);
        // Pouring alone fills the jar; what remains for the blades is to reach speed.
        Assert.Equal(1f, f.Body.level, 3);
        f.Run.Pointer.Release();
        // A pause without a finger, so the drive starts at or below 0.75 and the crossing can be
        // seen.
        f.Run.RunSeconds(1.2f);
        f.Run.Pointer.Press(new Vector2(10f, 10f));
        // The step reads the drive the previous frame left: done on the first frame that read above 0.75.
        float before = f.Body.mixing, seen = f.Body.mixing;
        bool done = false;
        for (int i = 0; i < 60 && !done; i++)
        {
            f.Run.Step();
            if (!f.Blender.isBlending)
            {
                done = true;
                Assert.True(seen > 0.75f && before <= 0.75f, $"completed on a frame that read {seen} after {before}");
            }
            before = seen;
            seen = f.Body.mixing;
        }
        Assert.True(done, "the poured liquid did not complete once the blades ran");
        // The press's spin-up was still under way: completion ends it, and the blades stay still through the pour.
        for (int i = 0; i < 40; i++)
        {
            f.Run.Step();
            Assert.True(f.Body.mixing <= 0f, $"the blades ran on after completion ({f.Body.mixing})");
        }
        Assert.False(f.Body.isMixing);
    }

    [Fact]
    public void ALiquidLyingOnTheIngredientLayerIsTakenAndPoured()
    {
        using var f = new BlenderFixture();
        // Loose pieces lie on BlendingObj, so this checks that the grab also finds a body on the
        // other layer.
        PourOil(f, "Ingredient");
        Assert.True(f.Blender.hasPoured, "the finger could not take the liquid");
        Assert.Equal(1f, f.Body.level, 3);
    }

    /// <summary>A liquid on the given layer brought to the blender and steered over the opening until it has poured.</summary>
    private static void PourOil(BlenderFixture f, string layer)
    {
        // No loose pieces: a liquid is dragged as a whole, by the ingredient's own body.
        var oil = f.Spawn("Oil", 0, SubstanceType.Liquid);
        oil.SceneObject.Layer = Layers.NameToLayer(layer);
        f.Level.PlaceCorrectTool(oil);
        f.Run.RunSeconds(1.6f);
        // The pointer is left down here too; the caller releases it before starting the blades.
        f.SteerOverTheOpening(oil.GetComponent<RigidBody>()!, () => f.Blender.hasPoured);
    }

    [Fact]
    public void UnblendedUsesStandAndAddUpThenOneBlendPoursEverything()
    {
        using var f = new BlenderFixture();
        // With the blend step off, a use ends when its pieces are in and the finger is lifted, and
        // the jar stays at its spot with the contents.
        f.SetBlendStep(false);
        var first = f.Spawn("Red", 1, liquid: BlenderFixture.Liquid("#ff0000", "#ff0000"));
        f.Level.PlaceCorrectTool(first);
        f.Run.RunSeconds(1.6f);
        DropAllIn(f);
        f.Run.Pointer.Release();
        // Together with the 0.3 seconds below this brackets the booking: it comes between 1.9 and
        // 2.2 seconds after the lift.
        f.Run.RunSeconds(1.9f);
        Assert.Empty(f.Booked);
        f.Run.RunSeconds(0.3f);
        Assert.Equal(new[] { first }, f.Booked);
        Assert.True(f.Blender.noLastBlend);
        var standing = f.Body.Transform.Position;

        var second = f.Spawn("Blue", 1, liquid: BlenderFixture.Liquid("#0000ff", "#0000ff"));
        f.Level.PlaceCorrectTool(second);
        // No step has run since the placing, so there can have been no slide.
        Assert.True(f.Blender.isBlending, "a standing blender opens at once");
        Assert.Equal(standing, f.Body.Transform.Position);
        // The shares add up: 0.5 from the first use and 0.5 from this one.
        Assert.Equal(1f, f.Blender.maxLevelFill, 4);
        // Never blended, the jar's level is still at the bottom: the new share starts there.
        Assert.Equal(0f, f.Blender.startLiquidLevel, 4);
        // Equal shares of red (1, 0, 0) and blue (0, 0, 1) meet halfway.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), f.Blender.mixedBaseColor);
        DropAllIn(f);
        f.Run.Pointer.Release();
        f.Run.RunSeconds(2.2f);
        Assert.Equal(2, f.Booked.Count);

        f.SetBlendStep(true);
        var third = f.Spawn("Green", 1, liquid: BlenderFixture.Liquid("#00ff00", "#00ff00"));
        f.Level.PlaceCorrectTool(third);
        // A third share of 0.5 on top: the sum is not capped at 1.
        Assert.Equal(1.5f, f.Blender.maxLevelFill, 4);
        DropAllIn(f);
        f.Run.Pointer.Release();
        f.Run.Step();
        f.Run.Pointer.Press(new Vector2(10f, 10f));
        f.Run.RunSeconds(4f);
        f.Run.Pointer.Release();
        // Time for the pour and for the body's slide back to its parking place, after which the
        // sums start again from zero.
        f.Run.RunSeconds(5f);
        Assert.Equal(3, f.Booked.Count);
        Assert.Equal(0f, f.Blender.maxLevelFill);
        Assert.False(f.Blender.noLastBlend);
        Assert.Equal(BlenderFixture.Spot.X + 16f, f.Body.Transform.Position.X, 3);
    }

    [Fact]
    public void TheTipStaysLeftOfAndAboveTheDropPointWithinReachAndTipsFullyThere()
    {
        using var f = new BlenderFixture();
        var bowl = f.Spawn("Bowl", 0);
        // A group is tipped in from its container instead of being dragged in piece by piece.
        bowl.ingredientIsGroup = true;
        f.Level.PlaceCorrectTool(bowl);
        f.Run.RunSeconds(2.2f);
        Assert.True(f.Blender.canRotateContainer);
        var box = f.Blender.container!;
        var drop = f.Blender.ingredientDropInPositionGroup!.Position;
        // The container moves with the finger from where it was taken: half a unit left and up, then back.
        var start = box.Position;
        f.Run.Pointer.Press(f.ScreenAt(start));
        f.Run.Step();
        f.Run.Pointer.MoveTo(f.ScreenAt(start + new Vector3(-0.5f, 0.5f, 0f)));
        f.Run.RunSeconds(0.05f);
        Assert.True(Vector3.Distance(start + new Vector3(-0.5f, 0.5f, 0f), box.Position) < 0.02f, $"{box.Position} left the finger");
        f.Run.Pointer.Release();
        f.Run.Step();
        f.Run.Pointer.Press(new Vector2(400f, 300f));
        f.Run.Step();
        // Far right and down: clamped to the drop point's x and height.
        for (int i = 0; i < 40; i++)
        {
            // The pointer runs far past the screen's lower edge (y is negative from the twelfth
            // round), so the limits, not the finger, must stop the container.
            f.Run.Pointer.MoveTo(new Vector2(400f + i * 30f, 300f - i * 30f));
            f.Run.Step();
            Assert.True(box.Position.X <= drop.X + 1e-3f && box.Position.Y >= drop.Y - 1e-3f, $"{box.Position}");
            Assert.True(Vector3.Distance(box.Position, drop) <= BlenderController.TipReach + 1e-3f);
        }
        Assert.True(f.Blender.isDropped);
        // Held there, it turns at a pour's pace to the full tip.
        float early = QuaternionUtil.ToEuler(box.Rotation).Z;
        f.Run.RunSeconds(0.5f);
        float angle = QuaternionUtil.ToEuler(box.Rotation).Z;
        // The tip turns towards negative z, which reads here as falling from 360: a turn of -90
        // gives 270 and the full -160 gives 200. A larger early value therefore means less tipped.
        Assert.True(early > angle + 1f, $"tipped to {early} at once");
        Assert.Equal(360f - 160f, angle, 0);
    }

    [Fact]
    public void AddFromCuttingTakesTheBoardsPiecesAndBlends()
    {
        using var f = new BlenderFixture();
        var fruit = f.Spawn("Fruit", 0);
        // Board and pieces are built bare, without blender parts: AddFromCutting itself has to add
        // what blending needs.
        var board = new SceneObject("Board").AddComponent<RigidBody>();
        board.IsKinematic = true;
        var pieces = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var piece = new SceneObject("Piece" + i);
            piece.Transform.Position = new Vector3(i, 8f, 0f);
            pieces.Add(piece);
        }
        f.Blender.AddFromCutting(fruit, board, pieces, 1f, 1f);
        f.Run.RunSeconds(1.1f);
        // The first stage is over by now: the board stands at the container's mark and the pieces
        // belong to the blender, but blending has not opened yet.
        Assert.Equal(f.Blender.containerPosition!.Position, board.Position);
        Assert.All(pieces, p => Assert.Same(f.Blender.Transform, p.Transform.Parent));
        Assert.All(pieces, p => Assert.NotNull(p.GetComponent<BlenderIngredient>()));
        Assert.False(f.Blender.isBlending);
        f.Run.RunSeconds(1.5f);
        Assert.True(f.Blender.isBlending);
        // Nothing has to be dragged in on this path, so the test goes straight to the blades.
        f.Run.Pointer.Release();
        f.Run.Step();
        f.Run.Pointer.Press(new Vector2(10f, 10f));
        f.Run.RunSeconds(3.5f);
        f.Run.Pointer.Release();
        f.Run.RunSeconds(3.5f);
        Assert.Equal(new[] { fruit }, f.Booked);
    }

    [Fact]
    public void SharesOfNothingStartAtTheBottomAndAZeroScaleGivesNoHeight()
    {
        using var f = new BlenderFixture();
        var nothing = f.Spawn("Air", 1);
        nothing.blenderLiquidLevel = 0f;
        f.Blender.ingredientToBlend = nothing;
        // A leftover level, so the zero below must come from the call and not from a fresh body.
        f.Body.level = 0.4f;
        f.Blender.SetMaxLiquidFill();
        Assert.Equal(0f, f.Blender.startLiquidLevel);
        Assert.Equal(0f, f.Body.level);
        f.Blender.SetBlenderInsideMaterial();
        // The fixture's liquid has 2.5 here. A height worked out from a zero scale must come out
        // as 0, not as infinity or NaN.
        f.Body.blenderMat!.SetFloat(InsideBlender.LevelAdjustMulProperty, 0f);
        Assert.Equal(0f, f.Blender.heightDiff);
    }

    [Fact]
    public void TheJarsCopiesGoOnceNeitherWornNorReadAndAllGoWithTheBlender()
    {
        using var f = new BlenderFixture();
        var copies = new List<Material>();
        foreach (var name in new[] { "First", "Second", "Third" })
        {
            f.Blender.ingredientToBlend = f.Spawn(name, 1);
            f.Blender.SetBlenderInsideMaterial();
            copies.Add(f.Body.blenderMat!);
        }
        // Liveness is read after a step, so a destroy that waits for the frame's end has been
        // carried out.
        f.Run.Step();
        // The first is still read as the colours the blend starts from; the second was replaced by the third.
        Assert.Same(copies[0], f.Blender.currentBlenderMat);
        Assert.Equal(new[] { true, false, true }, copies.Select(m => m.IsAlive));

        // A finished blend lets go of its start: the next ingredient's look is the only copy left.
        f.Blender.currentBlenderMat = null;
        f.Blender.ingredientToBlend = f.Spawn("Fourth", 1);
        f.Blender.SetBlenderInsideMaterial();
        var fourth = f.Body.blenderMat!;
        f.Run.Step();
        // The first is no longer read and the third is no longer worn, since the fourth took its
        // place on the body.
        Assert.All(copies, m => Assert.False(m.IsAlive));

        EngineObject.Destroy(f.Blender.SceneObject);
        f.Run.Step();
        Assert.False(fourth.IsAlive);
    }

    /// <summary>
    /// Each row spoils one field and leaves the other at its default, so the same assertions fit
    /// all four. NaN needs its own row because it compares false with any bound.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, "completionSpeed")]
    [InlineData(-2f, 0.5f, "completionSpeed")]
    [InlineData(1f, -0.25f, "blenderLiquidLevel")]
    [InlineData(float.NaN, 0.5f, "completionSpeed")]
    public void BadTuningIsLoggedAndReadAsItsDefault(float completionSpeed, float share, string field)
    {
        using var f = new BlenderFixture();
        var odd = f.Spawn("Odd", 1);
        odd.completionSpeed = completionSpeed;
        odd.blenderLiquidLevel = share;
        f.Level.PlaceCorrectTool(odd);
        // The default is written back into the ingredient, during the placing itself: no step has
        // run since.
        Assert.Equal(1f, odd.completionSpeed);
        Assert.Equal(0.5f, odd.blenderLiquidLevel);
        Assert.Equal(0.5f, f.Blender.maxLevelFill);
        Assert.Contains(f.Run.Logs, l => l.Message.Contains(field) && l.Message.Contains("Odd"));
    }

    [Fact]
    public void AnIngredientWithoutItsBlenderLookIsReportedAtOnce()
    {
        using var f = new BlenderFixture();
        var bare = f.Spawn("Bare", 1);
        bare.blenderMaterial = null;
        f.Level.PlaceCorrectTool(bare);
        // Booked within the placing call, without a slide or a blend, so the missing look does not
        // hold the level up.
        Assert.Equal(new[] { bare }, f.Booked);
        Assert.Contains(f.Run.Logs, l => l.Message.Contains("blenderMaterial"));
    }

    [Fact]
    public void DisablingMidBlendStopsTheHapticsAndTheTimedSteps()
    {
        var (f, _) = Loaded(1);
        using var _f = f;
        DropAllIn(f);
        f.Run.Pointer.Release();
        f.Run.Step();
        f.Run.Pointer.Press(new Vector2(10f, 10f));
        f.Run.RunSeconds(0.6f);
        Assert.True(f.Blender.BlendHapticOn);
        f.Blender.Enabled = false;
        // Checked without a step in between: disabling must stop the haptics itself, as no later
        // frame of the component would do it.
        Assert.False(f.Blender.BlendHapticOn);
    }

    [Fact]
    public void HoldingTheBladesOnAllocatesNothingPerFrame()
    {
        var (f, _) = Loaded(3);
        using var _f = f;
        // The desktop's stand-in vibrator writes a line per vibration: the blender's own code is measured here.
        PlayerData.VibrateEnabled = false;
        DropAllIn(f);
        f.Run.Pointer.Release();
        f.Run.Step();
        f.Run.Pointer.Press(new Vector2(10f, 10f));
        f.Run.RunSeconds(0.7f);
        // Guards the measurement: with the blades still, zero bytes would prove nothing. The check
        // after it does the same for a blend that ended meanwhile.
        Assert.True(f.Body.isMixing && f.Blender.isBlending);
        // The pieces shrink in sixteen steps (a new size rebuilds a collider); the windows between are quiet.
        long bytes = AllocationMeter.Steady(() => f.Run.Frames(4));
        Assert.True(f.Blender.isBlending, "the blend ended before it was measured");
        Assert.True(bytes == 0, $"4 frames of blending allocated {bytes} bytes once steady");
    }

    [Fact]
    public void PressingAndLettingGoOfTheBladesAllocatesNothing()
    {
        var (f, _) = Loaded(3);
        using var _f = f;
        // The desktop's stand-ins (a line per vibration, a warning per clip the fixture lacks) stay out of it.
        PlayerData.VibrateEnabled = false;
        PlayerData.SoundEnabled = false;
        DropAllIn(f);
        f.Run.Pointer.Release();
        f.Run.Step();
        void PressAndLetGo()
        {
            f.Run.Pointer.Press(new Vector2(10f, 10f));
            f.Run.Frames(3);
            f.Run.Pointer.Release();
            f.Run.Frames(3);
        }
        // An unmeasured round first, which also shows that three held frames are enough to get the
        // blades going.
        PressAndLetGo();
        Assert.True(f.Body.isOn > 0f, "the blades never ran");
        long bytes = AllocationMeter.Steady(PressAndLetGo);
        Assert.True(f.Blender.isBlending, "the blend ended before it was measured");
        Assert.True(bytes == 0, $"a press and a release of the blades allocated {bytes} bytes");
    }

    [Fact]
    public void APieceLetGoOverTheOpeningGlidesInAndFallsWithoutAllocating()
    {
        var (f, _) = Loaded(3);
        using var _f = f;
        PlayerData.VibrateEnabled = false;
        PlayerData.SoundEnabled = false;
        // Returns the bytes of the release and the 0.3 seconds after it; the drag is kept out by
        // leaving the pointer down until the meter runs.
        long LetGoOverTheMiddle(RigidBody piece)
        {
            var target = f.Drop + new Vector3(0f, 2f, 0f);
            target.Z = piece.Position.Z;
            f.Drag(piece, target - piece.Position, 12, release: false);
            return AllocationMeter.Bytes(() =>
            {
                f.Run.Pointer.Release();
                f.Run.RunSeconds(0.3f);
            });
        }
        LetGoOverTheMiddle(f.Blender.objsToBlend[0]); // the first piece's part starts once for its type
        // The first piece has left the list by now, so the front is a different one.
        var second = f.Blender.objsToBlend[0];
        long bytes = LetGoOverTheMiddle(second);
        Assert.True(bytes == 0, $"a piece's glide in and fall allocated {bytes} bytes");
        Assert.Contains(second, f.Blender.addedObjs);
        Assert.False(second.IsKinematic);
        Assert.True(MathF.Abs(second.Position.X - f.Drop.X) < 0.3f, $"{second.Position} fell off the middle");
    }

    [Fact]
    public void ATippedContainersDropGlidesAndLiftAllocateNothing()
    {
        // A use before the one measured: what the pieces' parts do the first time they start.
        Tip(measured: false);
        Tip(measured: true);
    }

    /// <summary>
    /// Plays one whole tip in a fixture of its own. The unmeasured call takes the same path, so
    /// first-time costs fall there, and it returns before the byte count and the end state are
    /// checked.
    /// </summary>
    private static void Tip(bool measured)
    {
        using var f = new BlenderFixture();
        PlayerData.VibrateEnabled = false;
        PlayerData.SoundEnabled = false;
        // Found, the silenced manager plays nothing; missing, it would log at the fall's sound and each landing.
        new SceneObject("SoundManager").AddComponent<SoundManager>();
        var box = f.Spawn("Tray", 4);
        box.ingredientIsGroup = true;
        // Spawn gives the pieces only colliders; kinematic bodies let them ride on the tray
        // without falling.
        foreach (var piece in box.blendingGOs) piece.AddComponent<RigidBody>().IsKinematic = true;
        f.Level.PlaceCorrectTool(box);
        f.Run.RunSeconds(2.2f);
        var body = f.Blender.container!;
        // A copy, so the checks at the end do not depend on what the blender does with its own
        // list.
        var pieces = f.Blender.pieces.ToArray();
        Assert.Equal(4, pieces.Length);
        f.Run.Pointer.Press(f.ScreenAt(body.Position));
        f.Run.Step();
        // Dragged right and down onto the drop point, one step a frame, until the pieces go.
        long bytes = 0;
        for (int i = 0; i < 40 && !f.Blender.isDropped; i++)
        {
            f.Run.Pointer.MoveTo(new Vector2(400f + i * 30f, 300f - i * 30f));
            long frame = AllocationMeter.Bytes(() => f.Run.Step());
            // Only the frame in which the pieces go is counted; the dragging frames before it are
            // metered but left out.
            if (f.Blender.isDropped) bytes += frame;
        }
        Assert.True(f.Blender.isDropped);
        // Taken at the drop, as the lift is checked against it: 10 units straight up from here.
        var dropped = body.Position;
        // The glides in; then, past the fall's sound and the lid (the sound manager's and the camera's calls, which
        // this fixture lacks), the lift away and the pieces' landing.
        bytes += AllocationMeter.Bytes(() => f.Run.RunSeconds(0.25f));
        f.Run.RunSeconds(0.85f);
        Assert.False(f.Blender.canRotateContainer);
        bytes += AllocationMeter.Bytes(() => f.Run.RunSeconds(2.1f));
        if (!measured) return;
        Assert.True(bytes == 0, $"the drop, the glides and the lift allocated {bytes} bytes");
        Assert.All(pieces, p =>
        {
            Assert.Same(f.Blender.Transform, p.Transform.Parent);
            var bit = p.GetComponent<BlenderIngredient>()!;
            Assert.True(bit.Enabled);
            Assert.Equal(p.Transform.LocalScale, bit.scale);
            Assert.True(p.GetComponent<ObjectSoundController>()!.isCollisionObject);
        });
        Assert.Equal(dropped.Y + 10f, body.Position.Y, 2);
        Assert.All(body.SceneObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));
    }
}
