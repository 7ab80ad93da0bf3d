/*
 * Gives each physics test a world of its own, since xUnit builds a new instance of the test class
 * per test and disposes it afterwards. The constructor writes the layer table and then starts the
 * runner on that content, and the helpers create objects for the test to step. Frame time equals
 * the physics step, so counts of steps convert directly to time: 50 are one second.
 */
using System.Numerics;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Physics;

/// <summary>A headless world with the game's layers and helpers to put physics objects in it.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected const float Step = 0.02f;

    private readonly TestContent content = new();

    /// <summary>
    /// The argument is pasted unchanged into the JSON, so it must be an array of pairs of names
    /// from the table below.
    /// </summary>
    protected PhysicsFixture(string ignoreCollisions = """[["Liquid", "Ingredient"]]""")
    {
        content.Write("layers.json", $$"""
            {
              "layers": { "0": "Default", "2": "IgnoreRaycast", "8": "Ingredient", "10": "Bowl", "11": "Liquid",
                          "16": "Cut", "17": "CutArea", "19": "Trigger" },
              "ignoreCollisions": {{ignoreCollisions}}
            }
            """);
        // Comes after the write, so that layers.json is already there when the runner starts on
        // this root.
        Run = new HeadlessRunner(content.Root) { FrameTime = Step };
    }

    protected HeadlessRunner Run { get; }

    protected void WriteContent(string path, string text) => content.Write(path, text);

    protected static int Layer(string name) => Layers.NameToLayer(name);

    /// <summary>Frames of exactly one physics step each.</summary>
    protected void Steps(int count) => Run.Frames(count, Step);

    protected static SceneObject Ground(float topY = 0f, string layer = "Default")
    {
        var o = new SceneObject("Ground") { Layer = Layers.NameToLayer(layer) };
        // The box is 1 high and centred on its object, so its centre goes half a unit below the
        // wanted surface.
        o.Transform.Position = new Vector3(0, topY - 0.5f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return o;
    }

    protected static RigidBody Ball(Vector3 position, float radius = 0.5f, string layer = "Default", string name = "Ball")
    {
        var o = new SceneObject(name) { Layer = Layers.NameToLayer(layer) };
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o.AddComponent<RigidBody>();
    }

    protected static RigidBody Crate(Vector3 position, Vector3 size, string layer = "Default", string name = "Crate")
    {
        var o = new SceneObject(name) { Layer = Layers.NameToLayer(layer) };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o.AddComponent<RigidBody>();
    }

    public void Dispose()
    {
        // The runner goes first, as it was started on the content's root.
        Run.Dispose();
        content.Dispose();
    }
}
