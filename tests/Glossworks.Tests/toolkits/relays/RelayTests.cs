/*
 * Drops a ball onto or through a box and checks the events that come out. The relay components
 * pass physics callbacks on as one event with a phase, in 3D and 2D and for both triggers and
 * contacts, and the phases list records them in order of arrival. Trigger3D is tested beside them:
 * it raises its own event with the phase, the other collider and itself, and its EnsureCollider
 * settles which collider an object keeps. The layer table written at construction gives the layer
 * named Trigger that one of those tests looks up.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Tests.toolkits;

namespace Glossworks.Tests.toolkits.relays;

public class RelayTests : KitWorld
{
    /// <summary>
    /// Filled by the relay handlers that BuildScene attaches. xUnit makes a new instance for each
    /// case, so the list starts empty every time.
    /// </summary>
    private readonly List<RelayEventType> phases = new();

    public RelayTests() : base(0.02f, c => c.Write("layers.json", """{ "layers": { "0": "Default", "19": "Trigger" } }""")) { }

    private static SceneObject Ball3D(Vector3 at)
    {
        // With radius 0.25 and a start at height 1.5, the ball begins clear of the box, whose top
        // is at 0.5. Enter is therefore caused by the fall and not by an overlap at the start.
        var ball = new SceneObject("Ball");
        ball.Transform.Position = at;
        ball.AddComponent<RigidBody>();
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        // Heard by the ball too, with nobody listening: it must stay silent.
        ball.AddComponent<CollisionRelay>();
        ball.AddComponent<TriggerRelay>();
        return ball;
    }

    private static SceneObject Ball2D(Vector2 at)
    {
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(at, 0f);
        ball.AddComponent<RigidBody2D>();
        ball.AddComponent<CircleCollider2D>().Radius = 0.25f;
        ball.AddComponent<Collision2DRelay>();
        ball.AddComponent<Trigger2DRelay>();
        return ball;
    }

    /// <summary>A ball falls onto (or through) a relay's object, then is switched off.</summary>
    private SceneObject BuildScene(string kind)
    {
        var box = new SceneObject("Box");
        switch (kind)
        {
            case "trigger 3D":
                var mesh = box.AddComponent<MeshCollider>();
                // The mesh is in place before Trigger3D is added below, because Trigger3D takes up
                // the collider it finds and makes it convex and a trigger.
                mesh.Mesh = MeshGenerators.Box(Vector3.One);
                box.AddComponent<TriggerRelay>().onTriggerEvent += (_, phase) => phases.Add(phase);
                box.AddComponent<Trigger3D>(); // makes the mesh a convex trigger
                return Ball3D(new Vector3(0f, 1.5f, 0f));
            case "contact 3D":
                // The box is 4 wide, so the ball lands and stays on it. Contact then lasts until
                // the ball is switched off, whereas a trigger lets it fall through.
                box.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
                box.AddComponent<CollisionRelay>().onCollisionEvent += (_, phase) => phases.Add(phase);
                return Ball3D(new Vector3(0f, 1.5f, 0f));
            case "trigger 2D":
                box.AddComponent<BoxCollider2D>().IsTrigger = true;
                box.AddComponent<Trigger2DRelay>().onTrigger2DEvent += (_, phase) => phases.Add(phase);
                return Ball2D(new Vector2(0f, 1.5f));
            // The "contact 2D" case, reached by default, so a misspelt kind would land here as
            // well.
            default:
                box.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 1f);
                box.AddComponent<Collision2DRelay>().onCollision2DEvent += (_, phase) => phases.Add(phase);
                return Ball2D(new Vector2(0f, 1.5f));
        }
    }

    [Theory]
    [InlineData("trigger 3D")]
    [InlineData("contact 3D")]
    [InlineData("trigger 2D")]
    [InlineData("contact 2D")]
    public void ARelayForwardsEnterStayAndExitOnce(string kind)
    {
        var ball = BuildScene(kind);
        run.RunSeconds(1.5f);
        // A resting ball never leaves by itself, so switching it off is what ends the contact and
        // brings the Exit. For a ball that has already fallen through a trigger it must not add a
        // second one. The frames that follow give a late event time to arrive.
        ball.SetActive(false);
        run.Frames(3);

        Assert.Equal(RelayEventType.Enter, phases[0]);
        Assert.Equal(RelayEventType.Exit, phases[^1]);
        Assert.Single(phases, p => p == RelayEventType.Enter);
        Assert.Single(phases, p => p == RelayEventType.Exit);
        Assert.Contains(RelayEventType.Stay, phases);
        // The ball carries relays with no subscribers, so this also shows that an event without
        // listeners raises no warning.
        Assert.Empty(run.LogsAtLeast(LogLevel.Warning));
    }

    [Fact]
    public void ATrigger3DNamesThePhaseTheOtherColliderAndItself()
    {
        var box = new SceneObject("Volume");
        box.AddComponent<MeshCollider>().Mesh = MeshGenerators.Box(Vector3.One);
        var trigger = box.AddComponent<Trigger3D>();
        // Read straight after AddComponent, before any step: the collider is already set up by
        // then.
        Assert.True(((MeshCollider)trigger.col!).Convex);
        Assert.True(trigger.col!.IsTrigger);
        var heard = new List<(Trigger3D.EventType, string, Trigger3D)>();
        trigger.onTriggerEvent += (phase, other, sender) => heard.Add((phase, other.SceneObject.Name, sender));

        Ball3D(new Vector3(0f, 1.5f, 0f));
        run.RunSeconds(1.5f);
        // The first event names the ball as the other party and the trigger itself as sender,
        // which lets one handler serve several volumes.
        Assert.Equal((Trigger3D.EventType.Enter, "Ball", trigger), heard[0]);
        Assert.Equal(Trigger3D.EventType.Exit, heard[^1].Item1);
        Assert.Contains(heard, h => h.Item1 == Trigger3D.EventType.Stay);
    }

    [Fact]
    public void EnsureColliderKeepsTheMeshColliderAsAConvexTriggerOnTheTriggerLayer()
    {
        var obj = new SceneObject("Zone");
        var box = obj.AddComponent<BoxCollider>();
        var mesh = obj.AddComponent<MeshCollider>();
        mesh.Mesh = MeshGenerators.Box(Vector3.One);
        var trigger = obj.AddComponent<Trigger3D>();

        // Asking for a MeshCollider keeps the existing one, makes it a convex trigger, moves the
        // object to the Trigger layer and drops the box. The removal is checked after a step.
        var kept = trigger.EnsureCollider<MeshCollider>();
        run.Step();
        Assert.Same(mesh, kept);
        Assert.True(kept.Convex);
        Assert.True(kept.IsTrigger);
        Assert.Equal("Trigger", Layers.LayerToName(obj.Layer));
        Assert.False(box.IsAlive);
        Assert.Equal(new Collider[] { mesh }, obj.GetComponents<Collider>());
    }

    [Fact]
    public void EnsureColliderAddsTheAskedKindAndLeavesOtherKindsAsTheyWere()
    {
        var bare = new SceneObject("Bare");
        var added = bare.AddComponent<Trigger3D>().EnsureCollider<SphereCollider>();
        Assert.Same(added, bare.GetComponent<SphereCollider>());
        // The trigger flag and the layer change belong to the mesh case: a sphere added on request
        // stays solid and the object stays on layer 0.
        Assert.False(added.IsTrigger);
        Assert.Equal(0, bare.Layer);

        var boxed = new SceneObject("Boxed");
        var first = boxed.AddComponent<BoxCollider>();
        var second = boxed.AddComponent<BoxCollider>();
        // With two colliders of the asked kind the first is kept and the second removed, so the
        // object ends up with one.
        var kept = boxed.AddComponent<Trigger3D>().EnsureCollider<BoxCollider>();
        run.Step();
        Assert.Same(first, kept);
        Assert.False(second.IsAlive);
        Assert.False(kept.IsTrigger);
    }
}
