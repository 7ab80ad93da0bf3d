using System.Numerics;
using static Glossworks.Tools.ContentKit.Node;

namespace Glossworks.Tools.KitchenSet;

/// <summary>
/// Writes the blender (<c>Stations/BlenderController.template.json</c>) with its meshes, materials, lid and pour
/// clips and controller (<c>Stations/Blender/</c>). The controller stands on the blender's spot; its body rests
/// off the table to the right until a use slides it in. Inside the body a pivot carries everything the pour
/// tips: base, glass jar, the liquid (a closed lathe drawn by "Liquid/Fill"), blades, lid and the four particle
/// systems. The transforms the station measures against stand in the controller's frame.
/// </summary>
public sealed class BlenderStation
{
    private const string Folder = "Stations/Blender";
    private readonly ContentSet set = new(Folder);

    // Jar (pivot frame): the glass from the base's top to the rim; the liquid's origin is its inner bottom.
    private const float BaseTop = 2.6f, JarTop = 8.6f, InnerBottom = 2.8f, Rim = 1.95f;
    // Lid off, it lies flat on the counter in front of the jar and to its left (the bowl's side), clear of the
    // base's corner and in both blender views; on the way it lifts off the rim first.
    private static readonly Vector3 LidOnCounter = V(-4.7f, 0.18f, -4f);
    private const float LidLift = 1.2f;
    // The drop point stands this far above the rim, over the jar's axis.
    private const float DropAbove = 1.2f;

    public void Save(string contentRoot)
    {
        Json.Save(Path.Combine(contentRoot, "Stations/BlenderController.template.json"), Build().ToJson());
        set.Save(contentRoot);
        SaveAnimations(contentRoot);
    }

    private Node Build()
    {
        var root = new Node("BlenderController", KitchenLayout.BlenderSpot);
        root.With(new Json.Obj
        {
            { "type", "BlenderController" },
            { "insideBlender", Ref("Blender") },
            { "blenderAnim", Ref("Blender") },
            { "insideRenderer", Ref("Blender/Pivot/Liquid") },
            { "mask", new List<string> { "BlendingObj" } },
            { "ingredientPosition", Ref("IngredientPosition") },
            { "containerPosition", Ref("ContainerPosition") },
            { "ingredientDropInPosition", Ref("IngredientDropInPosition") },
            { "openingHalfWidth", Rim },
            { "openingDepth", DropAbove },
            { "ingredientDropInPositionGroup", Ref("IngredientDropInPositionGroup") },
            { "bottomBlender", Ref("Blender/Pivot/BottomBlender") },
            { "pourPosition", Ref("Blender/Pivot/PourPosition") },
            { "toggleCurve", Keys((0f, 0f, 0f, 0f), (1f, 1f, 0f, 0f)) },
            { "pourFX", Ref("Blender/Pivot/PourFX") },
        });
        // Left of the jar on the table, in line with it, so dragged pieces travel in the jar's plane.
        root.Add(new Node("IngredientPosition", V(-7, 0, 0)));
        // Where the cutting board is carried: above and left of the opening, tilting towards it.
        root.Add(new Node("ContainerPosition", V(-7, 8, -2)));
        root.Add(new Node("IngredientDropInPosition", V(0, JarTop + DropAbove, 0)));
        root.Add(new Node("IngredientDropInPositionGroup", V(-1.2f, JarTop + 2.6f, 0)));
        root.Add(Body());
        return root;
    }

    private Node Body()
    {
        var body = new Node("Blender");
        body.With(new Json.Obj { { "type", "Animator" }, { "controller", $"{Folder}/Animations/Blender" } });
        // The walls below move with this body, so their contacts reach InsideBlender on the body's own object.
        body.With(new Json.Obj { { "type", "RigidBody" }, { "isKinematic", true } });
        body.With(new Json.Obj
        {
            { "type", "InsideBlender" },
            { "blenderMat", set.Material("JarLiquid", LiquidLook()) },
            { "insideFX", Ref("Blender/Pivot/InsideFX") },
            { "insideBaseFX", Ref("Blender/Pivot/InsideBaseFX") },
            { "blenderDebris", Ref("Blender/Pivot/BlenderDebris") },
            { "blenderLevelCurve", Keys((0f, 0f, 1f, 1f), (1f, 1f, 1f, 1f)) },
            { "Blades", Ref("Blender/Pivot/Blades") },
            { "lid", Ref("Blender/Pivot/Lid") },
        });
        var pivot = body.Add(new Node("Pivot"));

        var plastic = set.Lit("BlenderPlastic", "#ffd6e4", 0.45f);
        var trim = set.Lit("BlenderTrim", "#ff8fb3", 0.5f);
        var steel = set.Lit("BlenderSteel", "#dfe6ee", 0.85f, 0.75f);
        pivot.Add(new Node("Base", V(0, BaseTop / 2, 0)).With(MeshFilter(set.RoundedBox("BlenderBase", V(4.6f, BaseTop, 4.6f), 0.6f, 3))).With(MeshRenderer(plastic)));
        pivot.Add(new Node("Dial", V(0, 1.2f, -2.32f), V(90, 0, 0)).With(MeshFilter(set.Cylinder("BlenderDial", 0.45f, 0.2f, 16))).With(MeshRenderer(trim)));
        // Below the liquid's bottom: inside the jar it would hide the liquid's back faces, which draw its surface.
        pivot.Add(new Node("Collar", V(0, BaseTop, 0)).With(MeshFilter(set.Cylinder("BlenderCollar", 2.15f, 0.3f, 28))).With(MeshRenderer(trim)));

        // The liquid first, then the glass around it (transparent, drawn after).
        pivot.Add(new Node("Liquid", V(0, InnerBottom, 0)) { Layer = "Liquid" }
            .With(MeshFilter(set.Mesh("BlenderLiquid", new Json.Obj
            {
                { "generator", "lathe" }, { "segments", 28 }, { "closed", true },
                { "profile", new List<Vector2> { new(0, 0), new(1.55f, 0), new(Rim - 0.08f, JarTop - InnerBottom - 0.1f), new(0, JarTop - InnerBottom - 0.1f) } },
            })))
            .With(MeshRenderer(set.Material("JarLiquidStart", LiquidLook()))));
        pivot.Add(new Node("Jar", V(0, BaseTop, 0))
            .With(MeshFilter(set.Mesh("BlenderJar", new Json.Obj
            {
                { "generator", "lathe" }, { "segments", 28 }, { "closed", false },
                { "profile", new List<Vector2> { new(0, 0.05f), new(1.7f, 0.05f), new(Rim + 0.05f, JarTop - BaseTop), new(Rim + 0.2f, JarTop - BaseTop + 0.15f) } },
            })))
            .With(MeshRenderer(set.Glass("BlenderGlass", "#eaf6ff55", 0.9f))));
        // Walls the pieces rest against: a floor and six staves around the inside, on "Bowl".
        var walls = pivot.Add(new Node("Walls", V(0, InnerBottom, 0)));
        walls.Add(new Node("Floor", V(0, -0.1f, 0)) { Layer = "Bowl" }.With(new Json.Obj { { "type", "BoxCollider" }, { "size", V(3.2f, 0.2f, 3.2f) } }));
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f * MathF.PI / 180f;
            var at = V(MathF.Sin(a) * (Rim + 0.05f), 3f, MathF.Cos(a) * (Rim + 0.05f));
            walls.Add(new Node("Stave" + i, at, V(0, i * 60, 0)) { Layer = "Bowl" }.With(new Json.Obj { { "type", "BoxCollider" }, { "size", V(2.4f, 6f, 0.2f) } }));
        }

        var blades = pivot.Add(new Node("Blades", V(0, InnerBottom + 0.25f, 0)));
        blades.Add(new Node("Hub").With(MeshFilter(set.Cylinder("BladeHub", 0.25f, 0.4f, 12))).With(MeshRenderer(steel)));
        blades.Add(new Node("Blade", default, V(0, 0, 12)).With(MeshFilter(set.Box("BladeBar", V(2.2f, 0.06f, 0.35f)))).With(MeshRenderer(steel)));
        blades.Add(new Node("Blade2", default, V(0, 90, -12)).With(MeshFilter(set.Box("BladeBar", V(2.2f, 0.06f, 0.35f)))).With(MeshRenderer(steel)));

        var lid = pivot.Add(new Node("Lid", V(0, JarTop + 0.1f, 0)));
        lid.Add(new Node("Cap").With(MeshFilter(set.Cylinder("BlenderLid", Rim + 0.25f, 0.35f, 28))).With(MeshRenderer(trim)));
        lid.Add(new Node("Knob", V(0, 0.35f, 0)).With(MeshFilter(set.Cylinder("BlenderKnob", 0.5f, 0.35f, 16))).With(MeshRenderer(plastic)));

        pivot.Add(new Node("BottomBlender", V(0, InnerBottom, 0)));
        pivot.Add(new Node("PourPosition", V(-Rim - 0.2f, JarTop, 0)));
        pivot.Add(Particles("InsideFX", V(0, InnerBottom + 0.6f, 0), 0.14f, 0.6f, 2.5f, 1.2f));
        pivot.Add(Particles("InsideBaseFX", V(0, InnerBottom + 0.2f, 0), 0.1f, 0.5f, 3.5f, 1.5f));
        pivot.Add(Particles("BlenderDebris", V(0, InnerBottom + 0.4f, 0), 0.22f, 0.7f, 4f, 1f));
        pivot.Add(Stream());
        return body;
    }

    private static Json.Obj LiquidLook() => new()
    {
        { "shader", "Liquid/Fill" },
        { "colors", new Json.Obj { { "_BaseColor", "#ffc2d4" }, { "_IngredientColor1", "#ffe4ec" }, { "_ResultColor", "#ff9fbd" } } },
        { "floats", new Json.Obj { { "_Cull", 0f }, { "_Level", 0f }, { "_LevelAdjustMul", 3.5f }, { "_StepVal", 2.5f } } },
    };

    /// <summary>Swirling drops inside the jar, coloured and run by the body while the blades turn.</summary>
    private static Node Particles(string name, Vector3 at, float size, float life, float speed, float radius) => new Node(name, at)
        .With(new Json.Obj
        {
            { "type", "ParticleSystem" },
            { "looping", true },
            { "playOnEnable", false },
            { "emissionEnabled", false },
            { "startLifetime", new List<float> { life * 0.6f, life } },
            { "startSpeed", new List<float> { speed * 0.5f, speed } },
            { "startSize", new List<float> { size * 0.6f, size } },
            { "gravityScale", 0.6f },
            { "simulationSpace", "Local" },
            { "maxParticles", 200 },
            { "rateOverTime", 0f },
            { "shape", new Json.Obj { { "kind", "Sphere" }, { "radius", radius } } },
            { "alphaOverLifetime", new List<object> { new List<float> { 0, 1 }, new List<float> { 1, 0 } } },
        })
        .With(new Json.Obj { { "type", "ParticleRenderer" } });

    /// <summary>The stream from the spout into the bowl: in the world, falling.</summary>
    private static Node Stream() => new Node("PourFX", V(-Rim - 0.3f, JarTop, 0))
        .With(new Json.Obj
        {
            { "type", "ParticleSystem" },
            { "looping", true },
            { "playOnEnable", false },
            { "emissionEnabled", false },
            { "startLifetime", new List<float> { 0.6f, 0.9f } },
            { "startSpeed", new List<float> { 0.5f, 1.5f } },
            { "startSize", new List<float> { 0.35f, 0.6f } },
            { "gravityScale", 2f },
            { "simulationSpace", "World" },
            { "maxParticles", 300 },
            { "rateOverTime", 120f },
            { "shape", new Json.Obj { { "kind", "Sphere" }, { "radius", 0.2f } } },
        })
        .With(new Json.Obj { { "type", "ParticleRenderer" } });

    // Lid off: lifted off the rim and laid on the counter beside the jar; on: back. The pour: the pivot rises over the bowl (to the left), tips and returns.
    private static void SaveAnimations(string root)
    {
        var dir = Path.Combine(root, Folder, "Animations");
        float top = JarTop + 0.1f;
        Json.Save(Path.Combine(dir, "BlenderIdle.clip.json"), new Json.Obj
        {
            { "length", 1f }, { "loop", true },
            { "curves", new List<Json.Obj> { Curve("Pivot/Lid", "position.y", F(0, top), F(1, top)), Curve("Pivot/Lid", "position.x", F(0, 0), F(1, 0)), Curve("Pivot/Lid", "position.z", F(0, 0), F(1, 0)) } },
        });
        Json.Save(Path.Combine(dir, "BlenderRemoveLid.clip.json"), new Json.Obj
        {
            { "length", 0.6f }, { "loop", false },
            { "curves", new List<Json.Obj>
                {
                    Curve("Pivot/Lid", "position.y", F(0, top), F(0.2f, top + LidLift), F(0.6f, LidOnCounter.Y)),
                    Curve("Pivot/Lid", "position.x", F(0, 0), F(0.2f, LidOnCounter.X * 0.3f), F(0.6f, LidOnCounter.X)),
                    Curve("Pivot/Lid", "position.z", F(0, 0), F(0.2f, LidOnCounter.Z * 0.3f), F(0.6f, LidOnCounter.Z)),
                    Curve("Pivot/Lid", "rotation.z", F(0, 0), F(0.3f, 20), F(0.6f, 0)),
                } },
            { "events", new List<Json.Obj> { new() { { "time", 0f }, { "function", "LidOpenSound" } } } },
        });
        Json.Save(Path.Combine(dir, "BlenderAddLid.clip.json"), new Json.Obj
        {
            { "length", 0.6f }, { "loop", false },
            { "curves", new List<Json.Obj>
                {
                    Curve("Pivot/Lid", "position.y", F(0, LidOnCounter.Y), F(0.4f, top + LidLift), F(0.6f, top)),
                    Curve("Pivot/Lid", "position.x", F(0, LidOnCounter.X), F(0.4f, LidOnCounter.X * 0.3f), F(0.6f, 0)),
                    Curve("Pivot/Lid", "position.z", F(0, LidOnCounter.Z), F(0.4f, LidOnCounter.Z * 0.3f), F(0.6f, 0)),
                    Curve("Pivot/Lid", "rotation.z", F(0, 0), F(0.3f, 20), F(0.6f, 0)),
                } },
            { "events", new List<Json.Obj> { new() { { "time", 0.55f }, { "function", "LidCloseSound" } } } },
        });
        Json.Save(Path.Combine(dir, "BlenderPourIntoBowl.clip.json"), new Json.Obj
        {
            { "length", 3f }, { "loop", false },
            { "curves", new List<Json.Obj>
                {
                    Curve("Pivot", "position.x", F(0, 0), F(0.9f, -7f), F(2.3f, -7f), F(3f, 0)),
                    Curve("Pivot", "position.y", F(0, 0), F(0.9f, 6f), F(2.3f, 6f), F(3f, 0)),
                    Curve("Pivot", "rotation.z", F(0, 0), F(0.9f, 20), F(1.6f, 115), F(2.3f, 115), F(3f, 0)),
                    Curve("Pivot/Lid", "position.y", F(0, top), F(3f, top)),
                } },
        });
        var states = new[] { "Idle", "RemoveLid", "AddLid", "PourIntoBowl" };
        Json.Save(Path.Combine(dir, "Blender.controller.json"), new Json.Obj
        {
            { "entry", "Idle" },
            { "states", states.Select(s => new Json.Obj { { "name", s }, { "clip", $"{Folder}/Animations/Blender{s}" } }).ToList() },
            { "transitions", new List<Json.Obj>() },
        });
    }

    private static Json.Obj Curve(string path, string property, params object[] keys) =>
        new() { { "path", path }, { "property", property }, { "curve", keys.ToList() } };

    private static Json.Obj Keys(params (float time, float value, float inTangent, float outTangent)[] keys) => new()
    {
        { "keys", keys.Select(k => (object)new Json.Obj { { "time", k.time }, { "value", k.value }, { "inTangent", k.inTangent }, { "outTangent", k.outTangent } }).ToList() },
    };

    private static float[] F(float t, float v) => new[] { t, v, 0f, 0f };

    private static Json.Obj Ref(string path) => new() { { "$ref", path } };
}
