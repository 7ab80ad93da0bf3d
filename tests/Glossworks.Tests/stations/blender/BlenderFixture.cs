using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;
using Glossworks.Tests.level;

namespace Glossworks.Tests.stations.blender;

/// <summary>
/// A level with a blender built here like the template (controller with its marks, a body with a liquid
/// renderer and the pour's two points) and a camera looking along +z at it, so drags run in the jar's plane.
/// </summary>
public sealed class BlenderFixture : IDisposable
{
    public static readonly Vector3 Spot = new(6f, 0f, 0f);
    public static readonly Vector3 DropLocal = new(0f, 6f, 0f);

    private readonly TableFixture table;
    public readonly HeadlessRunner Run;
    public readonly Glossworks.Level Level;
    public readonly BlenderController Blender;
    public readonly InsideBlender Body;
    public List<Ingredient> Booked => table.Booked;

    public BlenderFixture()
    {
        table = new TableFixture(content => content
            .Write("layers.json", """{ "layers": { "0": "Default", "8": "Ingredient", "10": "Bowl", "12": "BlendingObj" }, "ignoreCollisions": [["Ingredient", "BlendingObj"]] }""")
            // The tip's ease and its settings, as the game's content has them (missing, each frame would log it).
            .Write("GameSettings.asset.json", "{}")
            .Write("CurveManager.asset.json", """
                { "curves": [{ "name": "EaseOut", "curve": { "keys": [
                  { "time": 0, "value": 0, "inTangent": 2, "outTangent": 2 }, { "time": 1, "value": 1, "inTangent": 0, "outTangent": 0 } ] } }] }
                """));
        Run = table.Run;
        Level = table.Level;
        GameState.isPlaying = true;
        var cam = table.Camera.Transform;
        cam.Position = new Vector3(3f, 4f, -30f);
        cam.Rotation = Quaternion.Identity;

        var root = new SceneObject("BlenderController");
        root.SetActive(false);
        root.Transform.SetParent(Level.Transform, false);
        root.Transform.Position = Spot;
        Blender = root.AddComponent<BlenderController>();
        Blender.ingredientPosition = Mark(root, "IngredientPosition", new Vector3(-4f, 1f, 0f));
        Blender.containerPosition = Mark(root, "ContainerPosition", new Vector3(-2f, 3f, 0f));
        Blender.ingredientDropInPosition = Mark(root, "Drop", DropLocal);
        Blender.ingredientDropInPositionGroup = Mark(root, "DropGroup", new Vector3(-1f, 7f, 0f));
        var bodyObject = new SceneObject("Blender");
        bodyObject.Transform.SetParent(root.Transform, false);
        Body = bodyObject.AddComponent<InsideBlender>();
        Blender.insideBlender = Body;
        var liquid = new SceneObject("Liquid");
        liquid.Transform.SetParent(bodyObject.Transform, false);
        liquid.AddComponent<MeshFilter>().SharedMesh = MeshGenerators.Box(Vector3.One);
        Blender.insideRenderer = liquid.AddComponent<MeshRenderer>();
        Blender.bottomBlender = Mark(bodyObject, "Bottom", new Vector3(0f, 0.5f, 0f));
        Blender.pourPosition = Mark(bodyObject, "Pour", new Vector3(-1f, 5f, 0f));
        // The jar's floor, on "Bowl" as the template's: pieces that go in come to rest on it.
        var floor = new SceneObject("JarFloor") { Layer = Layers.NameToLayer("Bowl") };
        floor.Transform.SetParent(bodyObject.Transform, false);
        floor.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.2f, 3f);
        root.SetActive(true);
        Level.blenderController = Blender;
        Run.Step();
    }

    private static Transform Mark(SceneObject parent, string name, Vector3 local)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent.Transform, false);
        t.LocalPosition = local;
        return t;
    }

    public Vector3 Drop => Blender.ingredientDropInPosition!.Position;

    public static Material Liquid(string baseColor, string result)
    {
        var m = new Material("Liquid/Fill", "Liquid");
        m.SetColor(InsideBlender.BaseColorProperty, Color.FromHex(baseColor));
        m.SetColor(InsideBlender.IngredientColorProperty, Color.FromHex(baseColor));
        m.SetColor(InsideBlender.ResultColorProperty, Color.FromHex(result));
        m.SetFloat(InsideBlender.LevelAdjustMulProperty, 2.5f);
        return m;
    }

    /// <summary>A <c>Blend</c> ingredient on the table with <paramref name="pieces"/> loose pieces on "BlendingObj".</summary>
    public Ingredient Spawn(string name, int pieces, SubstanceType substance = SubstanceType.Solid, Material? liquid = null)
    {
        return table.Spawn(name, BowlAction.Blend, -2f, 0f, i =>
        {
            i.substanceType = substance;
            i.blenderMaterial = liquid ?? Liquid("#ff0000", "#0000ff");
            for (int k = 0; k < pieces; k++)
            {
                var piece = new SceneObject(name + "Piece" + k) { Layer = Layers.NameToLayer("BlendingObj") };
                piece.Transform.SetParent(i.Transform, false);
                piece.Transform.LocalPosition = new Vector3(k * 0.8f - 0.4f, 0.5f, 0f);
                piece.AddComponent<SphereCollider>().Radius = 0.3f;
                i.blendingGOs.Add(piece);
            }
        });
    }

    public Vector2 ScreenAt(Vector3 world)
    {
        var s = table.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses on the body and moves the pointer by the given world offset in the body's plane, over a few frames.</summary>
    public void Drag(RigidBody body, Vector3 by, int frames = 10, bool release = true)
    {
        var from = ScreenAt(body.Position);
        var to = ScreenAt(body.Position + by);
        Run.Pointer.Press(from);
        Run.Step();
        for (int f = 1; f <= frames; f++)
        {
            Run.Pointer.MoveTo(Vector2.Lerp(from, to, f / (float)frames));
            Run.Step();
        }
        if (!release) return;
        Run.Pointer.Release();
        Run.Step();
    }

    /// <summary>Each use reads the level's current setup: the next one blends or is left standing.</summary>
    /// <summary>Presses on the body and steers it, by what the screen shows, over the opening; the pointer stays down.</summary>
    public void SteerOverTheOpening(RigidBody body, Func<bool> done, int maxFrames = 90)
    {
        if (Input.PointerHeld)
        {
            Run.Pointer.Release();
            Run.Step();
        }
        var p = ScreenAt(body.Position);
        Run.Pointer.Press(p);
        Run.Step();
        // A piece in front may take the press: steer the one held.
        var held = Blender.grabbedObj ?? body;
        for (int f = 0; f < maxFrames && !done(); f++)
        {
            p += (ScreenAt(Drop) - ScreenAt(held.Position)) * 0.5f;
            Run.Pointer.MoveTo(p);
            Run.Step();
        }
    }

    public void SetBlendStep(bool blend)
    {
        Level.ingredientSetups.Clear();
        Level.ingredientSetups.Add(new Glossworks.Level.IngredientSetup { blendAndPutInBowl = blend });
        Level.currentIngredientSetupIdx = 0;
    }

    public void Dispose() => table.Dispose();
}
