using System.Numerics;
using static Glossworks.Tools.ContentKit.Node;
using static Glossworks.Tools.LevelSet.Parts;

namespace Glossworks.Tools.LevelSet;

/// <summary>
/// The product containers (<c>Containers/*</c>) and the catalogue's stand-in content (<c>LevelProps/FluidJar</c>).
/// Each stands on its foot at its origin with its lid on top, its content ("FluidJar") inside, and a "BowlPivot"
/// behind it (+z) where the bowl waits; the animator's "RemoveLid" lifts the lid off and sets it on the table.
/// </summary>
public sealed class ContainerSet
{
    private readonly ContentSet set;
    private readonly Clips clips;

    public ContainerSet(ContentSet set, Clips clips)
    {
        this.set = set;
        this.clips = clips;
    }

    /// <summary>A container: its look, inner radius and height, the product kinds, the pour axis.</summary>
    public sealed record Kind(string Name, string Body, string Lid, float Radius, float Height, string[] Products, bool DepthPour, string Shape);

    /// <summary>The pour point's offset from the slot: shorter than the bowls' pour distance, so a locked pour goes on.</summary>
    public const float PourReach = 1.2f;

    // Where the lid is set down: in front of the container and to its left, clear of the bowl waiting at the
    // pivot and of the bowl's path over to the container.
    private static readonly Vector3 LidOnTable = V(-4.2f, 0.03f, -5.8f);

    public static readonly Kind[] Kinds =
    {
        new("LipstickTube", "#fff3ee", "#ffdc85", 2.1f, 2.8f, new[] { "Lips" }, false, "pot"),
        new("EyeshadowPalette", "#f3efff", "#b39ceb", 2.9f, 1.3f, new[] { "Eyes" }, true, "pan"),
        new("BlushCompact", "#fff1e8", "#ffdc85", 2.7f, 1.2f, new[] { "Cheeks" }, false, "pan"),
        new("MaskJar", "#f4fbf7", "#a8e6cf", 2.6f, 3.1f, new[] { "Face" }, false, "jar"),
        new("GoldJar", "#ffe3a3", "#ffdc85", 2.3f, 2.9f, new[] { "Eyes", "Lips", "Cheeks", "Face" }, true, "jar"),
    };

    public string ContentMaterial => set.Material("Content", new Json.Obj
    {
        { "shader", "Standard" },
        { "colors", new Json.Obj { { "_BaseColor", "#ffc2d4" }, { "_SparkleColor", "#fff6d8" } } },
        { "floats", new Json.Obj { { "_BaseGlossiness", 0.75f }, { "_GlitterDensity", 8f } } },
    });

    public IEnumerable<(string path, Node node)> Build()
    {
        var content = ContentMaterial;
        var jar = new Node("FluidJar").With(MeshFilter(ContentMesh(2f))).With(MeshRenderer(content));
        jar.Active = false;
        yield return ("LevelProps/FluidJar", jar);
        foreach (var k in Kinds) yield return ($"Containers/{k.Name}", Container(k, content));
    }

    private string ContentMesh(float radius) =>
        set.Lathe($"Content{radius:0.0}".Replace('.', '_'), 28, new(0, -0.4f), new(radius, -0.4f), new(radius, 0.1f), new(radius * 0.7f, 0.28f), new(0, 0.32f));

    private Node Container(Kind k, string content)
    {
        var root = new Node(k.Name) { Layer = "Container" };
        var body = set.Lit($"{k.Name}Body", k.Body, 0.6f);
        var lidLook = k.Lid == "#ffdc85" ? set.Lit("Gold", "#ffdc85", 0.7f) : set.Lit($"{k.Name}Lid", k.Lid, 0.6f);
        float r = k.Radius, h = k.Height, wall = 0.35f, R = r + wall;
        var shell = set.Lathe($"{k.Name}Shell", 32, new(0, 0), new(R - 0.2f, 0), new(R, 0.2f), new(R, h - 0.15f), new(R - 0.12f, h), new(r + 0.05f, h), new(r, h - 0.15f), new(r, 0.4f), new(0, 0.4f));
        Prop(root, "Shell", shell, body).With(MeshCollider(shell));
        if (k.Shape == "jar") Prop(root, "Band", set.Torus($"{k.Name}Band", R + 0.02f, 0.14f, 32, 6), set.Lit("Gold", "#ffdc85", 0.7f), V(0, h * 0.35f, 0));

        var lid = root.Add(new Node("Lid", V(0, h, 0)));
        float lidH = k.Shape == "pan" ? 0.5f : 0.9f;
        Prop(lid, "Cap", set.Lathe($"{k.Name}Cap", 32, new(0, 0), new(R + 0.08f, 0), new(R + 0.08f, lidH), new(R - 0.3f, lidH + 0.25f), new(0, lidH + 0.3f)), lidLook);
        if (k.Shape == "jar") Prop(lid, "Knob", set.Sphere("LidKnob", 0.6f, 12, 7), set.Lit("Gold", "#ffdc85", 0.7f), V(0, lidH + 0.5f, 0));

        var fluid = root.Add(new Node("FluidJar", V(0, 0.4f, 0)).With(MeshFilter(ContentMesh(r - 0.02f))).With(MeshRenderer(content)));
        fluid.Active = false;
        // The bowl arrives to the left of the slot, far enough that its rim stays clear of the widest container
        // and of the lid set down in front, so the player drags it over before the pour locks.
        root.Add(new Node("BowlPivot", V(-10f, 0, 6.41f)));

        var removeLid = clips.Clip($"{k.Name}RemoveLid", 0.9f, false,
            Clips.Vector("Lid", "position", (0, V(0, h, 0)), (0.3f, V(0, h + 3, 0)), (0.9f, LidOnTable))
                .Concat(Clips.Vector("Lid", "rotation", (0, Vector3.Zero), (0.5f, V(0, 0, 25)), (0.9f, Vector3.Zero))));
        var idle = clips.Clip($"{k.Name}Idle", 0.1f, false, Clips.Vector("Lid", "position", (0, V(0, h, 0)), (0.1f, V(0, h, 0))));
        root.With(Animator(clips.Controller(k.Name, "Idle", new[] { ("Idle", idle), ("RemoveLid", removeLid) })));

        // A depth pour drags the bowl towards the camera; an upward one lifts it.
        root.Components.Insert(0, new Json.Obj
        {
            { "type", "IngredientContainer" },
            { "bowlPivot", Ref("BowlPivot") },
            { "contentRenderer", Ref("FluidJar") },
            { "lid", Ref("Lid") },
            { "moveAxis", k.DepthPour ? "Z" : "Y" },
            { "xMoveLimits", new Vector2(-1, 1) },
            { "zMoveLimits", new Vector2(-4, 4) },
            { "pourPos", new Vector2(0, PourReach) },
            { "fluidLevels", new Vector2(0.3f, h - 0.35f) },
            { "fluidScaleCurve", Curve((0, 0.92f), (1, 1)) },
            { "fluidMaxScale", 1f },
            { "selectIcon", $"textures/containers/{k.Name}" },
            { "compatibleApplicationTypes", k.Products.ToList() },
        });
        return root;
    }
}
