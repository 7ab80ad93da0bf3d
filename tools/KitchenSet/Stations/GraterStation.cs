using System.Numerics;
using static Glossworks.Tools.ContentKit.Node;

namespace Glossworks.Tools.KitchenSet;

/// <summary>
/// Writes the grater station (<c>Stations/GratingController.template.json</c>) with its meshes and materials
/// under <c>Stations/Grater</c>, and the shavings (<c>Stations/GraterShavings.template.json</c>). The station's
/// origin is the level's; the box grater stands upright on the table behind the bowl at rest and lies on its
/// side across the bowl's rim to work, its rasp face up. The grater's own origin is the middle of that face, so
/// its height is the plane the ingredient is rubbed on; the face spans what the rubbing may reach
/// (x ±1.7, z −3 to −1.25) plus an ingredient's half width.
/// </summary>
public sealed class GraterStation
{
    private readonly ContentSet set = new("Stations/Grater");

    // Lying, the box runs along x from rim to rim; it is as deep (z) as the face and this tall (y) below it.
    private const float Length = 9.8f, Depth = 4.9f, Height = 1.8f, Wall = 0.1f;
    private const float RimHeight = 4.45f;

    public static readonly Vector3 WorkingPosition = V(0, RimHeight + Height, -2.125f);
    public static readonly Vector3 RestPosition = V(-8.5f, Length / 2, 5.5f), RestRotation = V(0, 20, -90);

    public void Save(string contentRoot)
    {
        Json.Save(Path.Combine(contentRoot, "Stations/GratingController.template.json"), Build().ToJson());
        Json.Save(Path.Combine(contentRoot, "Stations/GraterShavings.template.json"), Shavings().ToJson());
        set.Save(contentRoot);
    }

    private Node Build()
    {
        var root = new Node("GratingController");
        root.With(new Json.Obj
        {
            { "type", "GratingController" },
            { "graterRb", Ref("Grater") },
            { "graterStartPosition", Ref("GraterStartPosition") },
            { "ingredientStartPosition", Ref("IngredientStartPosition") },
            { "gratedParticles", "Stations/GraterShavings" },
            { "grateMaterial", GrateMaterial() },
            { "particlesScale", 0.375f },
            { "levelStop", 0.8f },
        });
        root.Add(new Node("GraterStartPosition", WorkingPosition));
        root.Add(new Node("IngredientStartPosition", WorkingPosition));
        root.Add(Grater());
        return root;
    }

    /// <summary>The teeth: they take the colour of what is being grated.</summary>
    private string GrateMaterial() => set.Material("GraterTeeth", new Json.Obj
    {
        { "shader", "Stations/Grated" },
        { "colors", new Json.Obj { { "_Color", "#c9ced8" }, { "_ParticleColor", "#c9ced8" } } },
        { "floats", new Json.Obj { { "_Level", 0f }, { "_BaseGlossiness", 0.6f } } },
    });

    private Node Grater()
    {
        var steel = set.Lit("GraterSteel", "#dfe4ec", 0.85f, 0.7f);
        var inside = set.Lit("GraterInside", "#9aa1ad", 0.4f, 0.5f);
        var handle = set.Lit("GraterHandle", "#ff8fb3", 0.4f);
        var grater = new Node("Grater", RestPosition, RestRotation) { Layer = "Cut" };
        grater.With(new Json.Obj { { "type", "RigidBody" }, { "isKinematic", true } });
        grater.With(new Json.Obj { { "type", "BoxCollider" }, { "center", V(0, -Height / 2, 0) }, { "size", V(Length, Height, Depth) } });

        grater.Add(Part("Face", set.Box("GraterFace", V(Length, Wall, Depth)), steel, V(0, -Wall / 2, 0)));
        grater.Add(Part("Bottom", set.Box("GraterFace", V(Length, Wall, Depth)), inside, V(0, -Height + Wall / 2, 0)));
        grater.Add(Part("Front", set.Box("GraterSide", V(Length, Height, Wall)), steel, V(0, -Height / 2, -Depth / 2 + Wall / 2)));
        grater.Add(Part("Back", set.Box("GraterSide", V(Length, Height, Wall)), steel, V(0, -Height / 2, Depth / 2 - Wall / 2)));
        // Rasp teeth in rows across the face.
        string tooth = set.RoundedBox("GraterTooth", V(0.55f, 0.09f, 0.22f), 0.04f, 1);
        string teeth = GrateMaterial();
        for (int row = 0; row < 5; row++)
            for (int col = 0; col < 9; col++)
                grater.Add(Part($"Tooth{row}{col}", tooth, teeth, V(-3.6f + col * 0.9f + (row % 2) * 0.45f, 0.02f, -1.8f + row * 0.9f)));
        // Upright the handle is on top: the box's −x end.
        var grip = grater.Add(Part("Handle", set.RoundedBox("GraterHandle", V(0.9f, 0.7f, 3.2f), 0.3f, 3), handle, V(-Length / 2 - 0.45f, -Height / 2, 0)));
        grip.Add(Part("Cap", set.Cylinder("GraterCap", 0.22f, 0.74f, 12), steel, V(0.5f, 0, 0), V(0, 0, 90)));
        return grater;
    }

    /// <summary>Curls shed at the rubbed face: they spill over the grater and fall into the bowl.</summary>
    private Node Shavings()
    {
        // Lit white, tinted by each curl's colour (the grated ingredient's "_ParticleColor").
        var curl = set.Lit("Shaving", "#ffffff", 0.3f);
        return new Node("GraterShavings")
            .With(new Json.Obj
            {
                { "type", "ParticleSystem" },
                { "duration", 1f },
                { "looping", true },
                { "playOnEnable", true },
                { "startLifetime", new List<float> { 0.9f, 1.2f } },
                { "startSpeed", new List<float> { 4f, 9f } },
                { "startSize", new List<float> { 1.6f, 2.6f } },
                { "startRotation", new List<float> { 0f, 360f } },
                { "rotationSpeed", new List<float> { -360f, 360f } },
                { "gravityScale", 1.1f },
                { "simulationSpace", "World" },
                { "maxParticles", 160 },
                { "rateOverTime", 70f },
                { "shape", new Json.Obj { { "kind", "Cone" }, { "angle", 70f }, { "radius", 2f } } },
                { "sizeOverLifetime", new List<object> { new List<float> { 0, 1 }, new List<float> { 1, 0.6f } } },
            })
            .With(new Json.Obj
            {
                { "type", "ParticleRenderer" }, { "mode", "Mesh" },
                { "mesh", set.Torus("ShavingCurl", 0.32f, 0.11f, 7, 4) }, { "materials", new List<string> { curl } },
            });
    }

    private static Node Part(string name, string mesh, string material, Vector3 position, Vector3 rotation = default) =>
        new Node(name, position, rotation).With(MeshFilter(mesh)).With(MeshRenderer(material));

    private static Json.Obj Ref(string path) => new() { { "$ref", path } };
}
