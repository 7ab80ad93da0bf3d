/*
 * Steps a moving object frame by frame and checks its cycle of rise, wait, return and wait under
 * each kind of trigger, along with gravity, revival and spin. NewMover builds the object inactive,
 * lets the test adjust it, then activates it. Run records the state after each frame, and Spans
 * folds that record into runs of equal states, whose lengths are the durations in frames. With a
 * step of 0.02 s, 25 frames make the 0.5 s of a default rise.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.toolkits.objects;

public class ObjectMovementControllerTests
{
    private const float Step = 0.02f; // one physics step a frame

    private static ObjectMovementController NewMover(Action<ObjectMovementController> setup)
    {
        var obj = new SceneObject("Mover");
        obj.SetActive(false);
        obj.AddComponent<BoxCollider2D>();
        var mover = obj.AddComponent<ObjectMovementController>();
        mover.useMovement = true;
        mover.moveToPosition = new Vector3(0, 2, 0);
        // Runs after the defaults above, so a test can override them, and before activation, so
        // start-up sees the final values.
        setup(mover);
        obj.SetActive(true);
        return mover;
    }

    // The state of each frame until the given number of frames has run.
    private static List<ObjectMovementController.MovementState> Run(HeadlessRunner run, ObjectMovementController m, int frames)
    {
        var states = new List<ObjectMovementController.MovementState>();
        for (int i = 0; i < frames; i++)
        {
            run.Step(Step);
            states.Add(m.currentState);
        }
        return states;
    }

    /// <summary>
    /// Run-length encodes the states: Up, Up, Wait, Up becomes (Up, 2), (Wait, 1), (Up, 1). An
    /// empty list gives no spans, and the last span may be cut short by the end of the recording.
    /// </summary>
    private static List<(ObjectMovementController.MovementState state, int frames)> Spans(List<ObjectMovementController.MovementState> states)
    {
        var spans = new List<(ObjectMovementController.MovementState, int)>();
        foreach (var s in states)
        {
            if (spans.Count > 0 && spans[^1].Item1 == s) spans[^1] = (s, spans[^1].Item2 + 1);
            else spans.Add((s, 1));
        }
        return spans;
    }

    [Fact]
    public void AMovingObjectRisesWaitsAndComesBackOnItsOwnClock()
    {
        using var run = new HeadlessRunner();
        var m = NewMover(x =>
        {
            x.movmentTrigger = ObjectMovementController.MovementTrigger.Moving;
            // This is the pause after the upward move, so it shows up as the length of
            // MoveDownWait, the state held at the top.
            x.moveUpWait = 0.2f;
        });
        var top = 0f;
        var states = new List<ObjectMovementController.MovementState>();
        // 25 frames up, 10 waiting and 25 down leave about 20 of the 80 for the lower wait and the
        // start of a second rise, which the fifth span needs.
        for (int i = 0; i < 80; i++)
        {
            run.Step(Step);
            states.Add(m.currentState);
            // Overwritten on each frame of the upper wait, so it ends as the height at the last of
            // them.
            if (m.currentState == ObjectMovementController.MovementState.MoveDownWait) top = m.rb2d!.Position.Y;
        }
        var spans = Spans(states);
        Assert.Equal(new[]
        {
            ObjectMovementController.MovementState.MoveUp, ObjectMovementController.MovementState.MoveDownWait,
            ObjectMovementController.MovementState.MoveDown, ObjectMovementController.MovementState.MoveUpWait,
            ObjectMovementController.MovementState.MoveUp,
        }, spans.Take(5).Select(s => s.state));
        Assert.InRange(spans[0].frames, 24, 27);  // 0.5 s up (the first frame may hold two steps)
        Assert.InRange(spans[1].frames, 10, 12);  // 0.2 s wait
        Assert.InRange(spans[2].frames, 25, 27);  // 0.5 s back
        Assert.Equal(2f, top, 4);
    }

    [Fact]
    public void WithoutWaitsTheObjectTurnsBackOnTheNextStep()
    {
        using var run = new HeadlessRunner();
        var m = NewMover(x => x.movmentTrigger = ObjectMovementController.MovementTrigger.Moving);
        // A rise, a wait, a return and a wait take about 25 + 1 + 25 + 1 = 52 frames, so 60 are
        // enough for the fourth span to exist.
        var spans = Spans(Run(run, m, 60));
        Assert.Equal(ObjectMovementController.MovementState.MoveDownWait, spans[1].state);
        Assert.Equal(1, spans[1].frames);
        Assert.Equal(1, spans[3].frames);
    }

    [Fact]
    public void AProximityObjectRisesOnceWhenThePlayerComesNearAndStaysUp()
    {
        using var run = new HeadlessRunner();
        var m = NewMover(x => x.movmentTrigger = ObjectMovementController.MovementTrigger.Proximity);
        var zone = m.proximityTrigger!;
        // The zone stands at the move's target, 2 above the object, and not at the object's own
        // position.
        Assert.Equal(new Vector3(0, 2, 0), zone.Transform.Position);
        Assert.Equal("Trigger", Layers.LayerToName(zone.SceneObject.Layer));
        Run(run, m, 20);
        Assert.False(m.hasMoved);

        var player = new SceneObject("Player") { Tag = "Player" };
        // The zone's centre is 0.2 below the player's, so the two overlap, and zero gravity keeps
        // the player there.
        player.Transform.Position = new Vector3(0, 2.2f, 0);
        player.AddComponent<CircleCollider2D>().Radius = 0.2f;
        player.AddComponent<RigidBody2D>().GravityScale = 0f;
        // 100 frames are 2 s, four times the rise, so an object that turned back would have left
        // the top long before the final height check.
        Run(run, m, 100);

        Assert.True(m.hasMoved);
        // hasMoved stays set as a record of the move, while movementActivated drops once the rise
        // is over; the zone is switched off so it cannot fire again.
        Assert.False(m.movementActivated);
        Assert.False(zone.SceneObject.ActiveSelf);
        Assert.Equal(2f, m.rb2d!.Position.Y, 4);
    }

    [Fact]
    public void OnlyThePlayerSetsOffTheZone()
    {
        using var run = new HeadlessRunner();
        var m = NewMover(x => x.movmentTrigger = ObjectMovementController.MovementTrigger.Proximity);
        var other = new SceneObject("Ball");
        // The ball sits at the zone's centre with a collider and body like the player's, which
        // leaves the missing Player tag to explain why nothing moves.
        other.Transform.Position = new Vector3(0, 2, 0);
        other.AddComponent<CircleCollider2D>().Radius = 0.2f;
        other.AddComponent<RigidBody2D>().GravityScale = 0f;
        Run(run, m, 20);
        Assert.False(m.hasMoved);
        Assert.True(m.proximityTrigger!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ReleasingTheInputHalfwayTakesTheObjectBackAtTheDownSpeed()
    {
        using var run = new HeadlessRunner();
        var m = NewMover(x =>
        {
            x.movmentTrigger = ObjectMovementController.MovementTrigger.CustomInput;
            x.moveDownDuration = 1f;
            x.customInputPressed = true;
        });
        Run(run, m, 13); // 0.26 s of 0.5 s up
        // stateTime is the share of the move completed, not seconds: 0.26 / 0.5 = 0.52.
        Assert.Equal(0.52f, m.stateTime, 3);
        m.customInputPressed = false;
        Run(run, m, 13); // 0.26 s of 1 s down
        // The share runs down from where the release caught it, now at the slower rate: 0.52 -
        // 0.26 / 1 = 0.26. Restarting from the top would give 0.74.
        Assert.Equal(0.26f, m.stateTime, 3);
        run.Step(Step);
        // The height is that same share of the 2-unit rise, compared to one decimal only.
        Assert.Equal(2f * m.stateTime, m.rb2d!.Position.Y, 1);
    }

    [Fact]
    public void AMovingStartUnderGravityFalls()
    {
        using var run = new HeadlessRunner();
        var m = NewMover(x =>
        {
            x.movmentTrigger = ObjectMovementController.MovementTrigger.Moving;
            x.useGravity = true;
            x.startVelocity = new Vector2(1, 0);
        });
        // In 1 s the start velocity carries the body about 1 unit along X. NewMover's upward
        // target of 2 is still set, so a height below -1 shows that gravity, not the planned move,
        // is in charge.
        Run(run, m, 50);
        Assert.Equal(BodyType2D.Dynamic, m.rb2d!.BodyType);
        Assert.Equal("Dynamic", Layers.LayerToName(m.SceneObject.Layer));
        Assert.True(m.rb2d.Position.Y < -1f, $"{m.rb2d.Position}");
        Assert.True(m.rb2d.Position.X > 0.5f, $"{m.rb2d.Position}");
    }

    [Fact]
    public void AReviveWithoutAZonePutsTheObjectBackAndStartsAgain()
    {
        using var run = new HeadlessRunner();
        var m = NewMover(x => x.movmentTrigger = ObjectMovementController.MovementTrigger.Moving);
        Run(run, m, 10);
        m.ReviveReset();
        // Read straight after the call with no step between, so the reset must place the body
        // itself and not leave it to the next frame.
        Assert.Equal(0f, m.rb2d!.Position.Y, 4);
        Assert.True(m.hasMoved && m.movementActivated);
        Assert.Equal(0f, m.stateTime);
        Assert.Equal(ObjectMovementController.MovementState.MoveUp, m.currentState);
    }

    [Fact]
    public void ASpinTurnsTheBodyAtItsSpeed()
    {
        using var run = new HeadlessRunner();
        var m = NewMover(x =>
        {
            x.movmentTrigger = ObjectMovementController.MovementTrigger.Moving;
            x.useMovement = false;
            x.useRotation = true;
            x.rotationSpeed = 90f;
        });
        Run(run, m, 25);
        // 25 frames of 0.02 s at 90 degrees a second give 0.5 * 90 = 45 degrees.
        Assert.Equal(45f, m.rotation, 2);
        Assert.Equal(new Vector2(0, 1), ObjectMovementController.Rotate(new Vector2(1, 0), 90f), new Vector2Comparer());
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-5f;
        /// <summary>
        /// Vectors within the tolerance count as equal and must therefore share a hash code; a
        /// constant is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
