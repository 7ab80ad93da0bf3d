/*
 * Checks that physics components described in JSON templates reach the simulation with the right
 * values. Each test writes a template into the fixture's temporary content, loads it by its path
 * without the extension, instantiates it and steps the world. Field values are read from the
 * copies, while resting positions show that the values take effect.
 */
using System.Numerics;

namespace Glossworks.Engine.Tests.Physics;

public class PhysicsContentTests : PhysicsFixture
{
    /// <summary>
    /// The sphere's centre is one radius above the origin, so a resting piece has its origin at
    /// ground height. The sensor has no body of its own and must attach to its parent's.
    /// </summary>
    private const string Piece = """
        {
          "name": "Piece",
          "layer": "Cut",
          "components": [
            { "type": "RigidBody", "mass": 2, "drag": 5, "angularDrag": 20, "interpolate": true, "freeze": "PositionZ, RotationX" },
            { "type": "SphereCollider", "radius": 0.25, "center": [0, 0.25, 0] }
          ],
          "children": [
            { "name": "Sensor", "components": [{ "type": "BoxCollider", "size": [2, 2, 2], "isTrigger": true }] }
          ]
        }
        """;

    [Fact]
    public void TemplatesBindPhysicsFieldsAndEveryCopyGetsItsOwnBody()
    {
        WriteContent("Props/Piece.template.json", Piece);
        Ground();
        var template = Run.World.Content.LoadTemplate("Props/Piece")!;
        // Checked before any copy is made, so a field that fails to bind shows up here.
        Assert.Empty(Run.LogsAtLeast(LogLevel.Warning));
        var a = EngineObject.Instantiate(template, new Vector3(-2, 3, 0), Quaternion.Identity).GetComponent<RigidBody>()!;
        var b = EngineObject.Instantiate(template, new Vector3(2, 6, 0), Quaternion.Identity).GetComponent<RigidBody>()!;
        Assert.Equal(2f, a.Mass);
        Assert.Equal(5f, a.Drag);
        Assert.Equal(20f, b.AngularDrag);
        Assert.True(b.Interpolate);
        Assert.Equal(FrozenAxes.PositionZ | FrozenAxes.RotationX, b.Freeze);
        Assert.True(b.GetComponentInChildren<BoxCollider>()!.IsTrigger);

        // An impulse of 10 on a mass of 2 would give 5 units per second along Z; the frozen axis
        // must absorb it.
        a.AddImpulse(new Vector3(0, 0, 10));
        Run.RunSeconds(4f);
        // A solid sensor, reaching 1 unit below the origin, would hold the piece up at y = 1.
        Assert.Equal(0f, a.Transform.Position.Y, 1); // the sphere's bottom (centre 0.25 up) rests on the ground
        Assert.Equal(0f, b.Transform.Position.Y, 1);
        Assert.Equal(0f, a.Transform.Position.Z, 3);
        Assert.Equal(2, Run.World.GetSystem<PhysicsWorld3D>().Bodies.Count); // the template itself never runs
        Assert.Same(b, b.GetComponentInChildren<BoxCollider>()!.AttachedBody);
    }

    [Fact]
    public void BadValuesInContentAreLoggedAndReplaced()
    {
        WriteContent("Props/Bad.template.json", """
            { "name": "Bad", "components": [ { "type": "RigidBody", "mass": -3, "drag": -1 }, { "type": "MeshCollider" } ] }
            """);
        var copy = EngineObject.Instantiate(Run.World.Content.LoadTemplate("Props/Bad")!);
        var rb = copy.GetComponent<RigidBody>()!;
        // The warnings and replaced values are read only after the world has run with the copy in
        // it.
        Steps(2);
        Assert.Equal(1f, rb.Mass);
        Assert.Equal(0f, rb.Drag);
        var warnings = Run.LogsAtLeast(LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Contains(warnings, m => m.Contains("RigidBody on 'Bad': mass must be a positive number (was -3)"));
        Assert.Contains(warnings, m => m.Contains("MeshCollider on 'Bad': has no mesh"));
        // A collider without a mesh must not stop its body from being simulated.
        Assert.True(copy.Transform.Position.Y < 0, "it still falls");
    }
}
