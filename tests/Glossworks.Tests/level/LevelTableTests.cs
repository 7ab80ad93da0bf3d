/*
 * Plays a finger on the level's table and checks which ingredients are picked up, act on the bowl,
 * get reported complete and glide home. TableFixture supplies the level, the bowl at the origin
 * and Booked, the list of reported ingredients. Pointer changes take effect as frames are stepped,
 * so tests alternate pointer calls with steps or use the fixture's helpers. Distances are world
 * units on the x-z plane, apart from the tap's travel, which is a share of the screen height.
 * Several tests turn on state that ingredients share, such as touchedIngredient and
 * ingredientStartPos.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tests.level;

public class LevelTableTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of the class for each case, so every case gets its
    /// own table.
    /// </summary>
    private readonly TableFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Leaves out height, so only the place on the table counts.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    // A press at the ingredient, a drag of `travel` screen heights spread over `frames` frames, then the release.
    private void PressDragRelease(Ingredient ingredient, float travel, int frames)
    {
        var start = f.ScreenAt(ingredient.Transform.Position);
        f.Run.Pointer.Press(start);
        f.Run.Step();
        float pixels = travel * f.Run.World.Screen.Height;
        // The press used the first frame, so frames - 1 moves remain and the last lands on the
        // full travel: with 3 frames the pointer goes to half and then to all of it.
        for (int i = 1; i < frames; i++)
        {
            f.Run.Pointer.MoveTo(start + new Vector2(0, pixels * i / (frames - 1)));
            f.Run.Step();
        }
        f.Release();
    }

    [Theory]
    // A tap (under 5 % of the screen height, under 0.4 s of dragging) puts a tap ingredient in; otherwise it goes home.
    [InlineData(BowlAction.DropIn, 0.04f, 20, true)]
    [InlineData(BowlAction.DropIn, 0.06f, 20, false)]
    [InlineData(BowlAction.DropIn, 0.0f, 27, false)]
    [InlineData(BowlAction.Blend, 0.04f, 20, true)]
    [InlineData(BowlAction.Hold, 0.0f, 3, false)]
    [InlineData(BowlAction.Shake, 0.0f, 3, false)]
    public void ATapReachesTheBowlOnlyForTapActionsAndOnlyWhenShortAndStill(BowlAction action, float travel, int frames, bool reached)
    {
        var a = f.Spawn("A", action, 5, -3);
        f.Spawn("B", BowlAction.DropIn, -5, -3);
        var spot = a.Transform.Position;
        PressDragRelease(a, travel, frames);

        // The two tap actions show success differently: a drop-in is reported at once, while a
        // blend only starts its animation.
        if (action == BowlAction.DropIn) Assert.Equal(reached, f.Booked.Contains(a));
        if (action == BowlAction.Blend) Assert.Equal(reached, f.Level.playingOtherAnimation);
        if (reached) return;
        // A failed tap starts a glide home that must be over within 0.3 s and end on the table at
        // the spot where the ingredient was spawned.
        Assert.True(a.isReturningToStartPos);
        f.Run.RunSeconds(0.3f);
        Assert.False(a.isReturningToStartPos);
        Assert.Equal(spot.X, a.Transform.Position.X, 3);
        Assert.Equal(0f, a.Transform.Position.Y, 3);
        Assert.Equal(spot.Z, a.Transform.Position.Z, 3);
        Assert.Empty(f.Booked);
    }

    [Theory]
    [InlineData(BowlAction.Shake, 1.5f, true)]
    [InlineData(BowlAction.Shake, 2.5f, false)]
    [InlineData(BowlAction.Hold, 0.5f, true)]
    [InlineData(BowlAction.Hold, 1.5f, false)]
    public void AShakeReachesTwiceAsFarAsAHold(BowlAction action, float distance, bool acting)
    {
        var a = f.Spawn("A", action, 6, 0);
        f.Press(a);
        // The bowl is at the origin, so x is the distance to it. At 1.5 a shake acts and a hold
        // does not, which puts the limit of a hold below 1.5 and that of a shake between 1.5 and
        // 2.5.
        f.HoldAt(distance, 0, 30);
        bool active = action == BowlAction.Shake ? a.IsShaking : a.IsHolding;
        Assert.Equal(acting, active);
        if (action == BowlAction.Shake && acting)
            Assert.True(a.Transform.Position.X < 5.5f, "a shaken ingredient follows the pointer");

        // Out of reach again: the action stops and the ingredient follows the pointer over the table.
        f.HoldAt(4, 0, 10);
        // Leaving the bowl's reach stops the action without completing it, even though the finger
        // is still down.
        Assert.False(a.IsShaking || a.IsHolding);
        Assert.False(a.isCompleted);
    }

    [Fact]
    public void AHoldCompletingUnderTheFingerIsReportedOnceAndASecondPickUpKeepsItsIngredient()
    {
        var a = f.Spawn("A", BowlAction.Hold, 4, -2);
        var b = f.Spawn("B", BowlAction.DropIn, -4, -2);
        var aSpot = a.Transform.Position;
        f.Press(a);
        f.Run.Pointer.MoveTo(f.ScreenAt(0.3f, 0));
        Assert.True(f.Run.RunUntil(() => a.isCompleted, 3f));
        f.Run.Step(); // the table sees the finished hold and lets go of it
        Assert.Null(f.Level.touchedIngredient);
        // Letting go and reporting are separate steps: the ingredient is complete and out of the
        // hand, but its report is still to come.
        Assert.Empty(f.Booked);

        // Within the 0.25 s before the report, B is picked up and held away from the bowl.
        f.Run.Pointer.Release();
        f.Run.Step();
        f.Press(b);
        f.HoldAt(-3, -3, 3);
        Assert.Same(b, f.Level.touchedIngredient);
        Assert.Empty(f.Booked); // not before its 0.25 s

        // Twenty more frames carry the time past the 0.25 s delay while B is still held.
        f.HoldAt(-3, -3, 20);
        Assert.Equal(new[] { a }, f.Booked);
        // A's late report must not clear the touched ingredient, which is B by now, or send B
        // home.
        Assert.Same(b, f.Level.touchedIngredient);
        Assert.False(b.isReturningToStartPos);
        // Thirty further frames would show a second report of A.
        f.HoldAt(-3, -3, 30);
        Assert.Equal(new[] { a }, f.Booked);
        // B was picked up after A, so a return to the last pick-up's start position would land A
        // on B's spot.
        Assert.True(Flat(a.Transform.Position, aSpot) < 1e-3f, $"A went to {a.Transform.Position}, not its own spot {aSpot}");
        Assert.Equal(0f, a.Transform.Position.Y, 3);
    }

    [Fact]
    public void ASecondReportIsLoggedAndNotBooked()
    {
        var a = f.Spawn("A", BowlAction.Grate, 4, 0);
        f.Spawn("B", BowlAction.DropIn, -4, 0);
        f.Level.CompleteIngredientAndLerpItBackToStartPos(a);
        // Cleared so that the warning found below can only come from the second call.
        f.Run.ClearLogs();
        f.Level.CompleteIngredientAndLerpItBackToStartPos(a);
        Assert.Equal(new[] { a }, f.Booked);
        Assert.Contains(f.Run.LogsAtLeast(LogLevel.Warning), l => l.Message.Contains("reported complete again"));
        // The repeat must not queue the ingredient for disabling a second time either.
        Assert.Single(f.Level.toDisableOnNewIngredients);
    }

    // Switched off under way, the level still lands the glide: its ingredient would stay returning for good.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStationIngredientNeverPickedUpGoesBackToItsOwnSpot(bool levelSwitchedOffUnderWay)
    {
        f.Spawn("B", BowlAction.DropIn, -4, -2);
        var a = f.Spawn("A", BowlAction.Grate, 4, 3);
        // Points the shared start position at B's spot, as if B had been picked up last; A must
        // still land on its own (4, 0, 3).
        f.Level.ingredientStartPos = new Vector3(-4, 0, -2);
        f.Level.CompleteIngredientAndLerpItBackToStartPos(a);
        // One frame gets the glide under way before the level is switched off.
        f.Run.Frames(1);
        if (levelSwitchedOffUnderWay) f.Level.Enabled = false;
        f.Run.RunSeconds(0.3f);
        Assert.False(a.isReturningToStartPos);
        Assert.True(Flat(a.Transform.Position, new Vector3(4, 0, 3)) < 1e-3f);
    }

    [Theory]
    [InlineData(BowlAction.Grate, true)]
    [InlineData(BowlAction.Blend, true)]
    [InlineData(BowlAction.Cutting, true)]
    [InlineData(BowlAction.DropIn, false)]
    [InlineData(BowlAction.Hold, false)]
    public void AStationFirstGroupIsDispatchedAtSpawn(BowlAction action, bool station)
    {
        // The board starts 8 units to the side and half a unit up, so the check below can tell
        // whether it keeps its height while gliding.
        var cutter = new SceneObject("CuttingStation").AddComponent<PlayerControllerCutting>();
        cutter.Transform.Position = new Vector3(8, 0.5f, 0);
        f.Level.cutController = cutter;
        var a = f.Spawn("A", action, 4, 0);
        f.Level.PlaceCorrectTool(a);

        // Station actions start without a touch: the ingredient counts as touched and the table as
        // busy. For the others all three values stay unset.
        Assert.Equal(station, Glossworks.Level.snappedToControllerOnStart);
        Assert.Equal(station, f.Level.playingOtherAnimation);
        Assert.Equal(station ? a : null, f.Level.touchedIngredient);

        // Long enough for both the bowl's and the board's glide to finish.
        f.Run.RunSeconds(2.2f);
        var bowlAt = f.Bowl.Transform.Position;
        if (action == BowlAction.Cutting)
        {
            Assert.True(Vector3.Distance(bowlAt, new Vector3(-14, 0, 0)) < 1e-3f, $"bowl at {bowlAt}");
            // The board glided over the bowl's home at its own height.
            Assert.True(Vector3.Distance(cutter.Transform.Position, new Vector3(0, 0.5f, 0)) < 1e-3f, $"board at {cutter.Transform.Position}");
        }
        else
        {
            Assert.Equal(Vector3.Zero, bowlAt);
        }
    }

    [Fact]
    public void EveryCuttingIngredientMovesTheBowlAsideUnlessItIsThere()
    {
        var first = f.Spawn("A", BowlAction.Cutting, 4, -2);
        var second = f.Spawn("B", BowlAction.Cutting, -4, -2);
        f.Level.PlaceCorrectTool(first);
        f.Run.RunSeconds(1f);
        // A restart here would leave the new glide only the 1.2 s that follow.
        f.Level.CutIngredient(first); // already on its way aside: the glide is not restarted
        f.Run.RunSeconds(1.2f);
        Assert.True(Vector3.Distance(f.Bowl.Transform.Position, new Vector3(-14, 0, 0)) < 1e-3f);

        f.Level.MoveBowlToStartPosition(1f);
        f.Run.RunSeconds(1.2f);
        // Dispatching the first ingredient left the table busy with it, so both fields are cleared
        // by hand to let the next press pick something up.
        f.Level.playingOtherAnimation = false;
        f.Level.touchedIngredient = null;
        Assert.Equal(Vector3.Zero, f.Bowl.Transform.Position);

        // The second cutting ingredient reached by a tap needs the bowl's place too.
        f.Press(second);
        f.Release();
        f.Run.RunSeconds(2.2f);
        Assert.True(Vector3.Distance(f.Bowl.Transform.Position, new Vector3(-14, 0, 0)) < 1e-3f, $"bowl at {f.Bowl.Transform.Position}");
    }

    [Fact]
    public void ALongFrameBringsAHeldIngredientOverTheBowlWithoutOvershoot()
    {
        // At 0.6 the ingredient is already within a hold's reach, and the low completion speed
        // keeps half a second from finishing it.
        var a = f.Spawn("A", BowlAction.Hold, 0.6f, 0, i => i.completionSpeed = 0.1f);
        f.Run.Pointer.Press(f.ScreenAt(a.Transform.Position));
        f.Run.Step(0.5f);
        Assert.True(a.IsHolding);
        // One 0.5 s frame must end exactly over the bowl; a step not limited to the remaining
        // distance would pass zero.
        Assert.Equal(0f, a.Transform.Position.X, 4);
    }

    [Fact]
    public void ADropInFallsIntoTheBowlAndIsBookedAtOnce()
    {
        var a = f.Spawn("A", BowlAction.DropIn, 4, 0, i => i.SceneObject.AddComponent<RigidBody>());
        f.Spawn("B", BowlAction.DropIn, -4, 0);
        f.Press(a);
        // A single frame over the bowl is enough, and the report comes without the delay of a
        // hold.
        f.HoldAt(0.2f, 0, 1);
        Assert.Equal(new[] { a }, f.Booked);
        Assert.Null(f.Level.touchedIngredient);
        f.Run.RunSeconds(0.3f);
        var body = a.GetComponent<RigidBody>()!;
        // The body is handed to physics, so it has to be non-kinematic and already moving.
        Assert.False(body.IsKinematic);
        Assert.True(body.Velocity.Length() > 0f);
        Assert.False(float.IsNaN(a.Transform.Position.X));
    }

    [Fact]
    public void APressOverNothingOrOnAHomingOrFinishedIngredientPicksNothingUp()
    {
        var a = f.Spawn("A", BowlAction.DropIn, 4, 0);
        f.Run.Pointer.Press(f.ScreenAt(-6, 6));
        f.Run.Step();
        Assert.Null(f.Level.touchedIngredient);
        f.Release();

        // Set by hand to stand for an ingredient on its way home, and reset below so that the last
        // check depends on completion alone.
        a.isReturningToStartPos = true;
        f.Press(a);
        Assert.Null(f.Level.touchedIngredient);
        f.Release();
        a.isReturningToStartPos = false;

        a.AddedIngredient();
        f.Press(a);
        Assert.Null(f.Level.touchedIngredient);
    }
}
