using System.Numerics;
using static Glossworks.Tools.ContentKit.Node;
using static Glossworks.Tools.IngredientSet.IngredientKit;

namespace Glossworks.Tools.IngredientSet;

/// <summary>
/// What the stepped ingredients carry beyond their shape: the tool a step works with (the yoghurt's spoon, the
/// honey's dipper), the bit templates their dropper throws (each a body, a sphere collider and its stamp size,
/// shaped and coloured as what falls), a little effect, and the shapes of the aloe tube and the serum dropper.
/// </summary>
public sealed class SteppedParts
{
    private readonly IngredientKit kit;

    public SteppedParts(IngredientKit kit) => this.kit = kit;

    /// <summary>The honey dipper's place in its jar and its lean there (degrees about z), which its clips come back to.</summary>
    public static readonly Vector3 DipperRest = V(0.45f, 3.4f, 0);

    public const float DipperLean = -18f;

    private ContentSet Set => kit.Set;

    /// <summary>The aloe tube and the serum dropper: their pieces under <paramref name="body"/>; returns the content paths below it.</summary>
    public List<string> Shape(string name, Node body, string content)
    {
        var s = Set;
        switch (name)
        {
            case "AloeGel":
            {
                // Standing on its cap, nozzle down; a flattened twin shows once it is squeezed empty.
                Part(body, "Cap", s.Cylinder("TubeCap", 0.45f, 0.6f, 18), s.Lit("AloeCap", "#5fae6e", 0.5f), V(0, 0.3f, 0));
                var full = Part(body, "TubeFull", s.Lathe("TubeFull", 20, P(0, 0.6f), P(0.62f, 0.65f), P(0.95f, 1.6f), P(0.9f, 2.8f), P(0.7f, 3.2f), P(0, 3.25f)), s.Lit("AloeTube", "#e9f7e4", 0.45f));
                Part(full, ContentName, s.Lathe("TubeLabel", 20, P(0.96f, 1.5f), P(0.96f, 2.3f)), content);
                var flat = Part(body, "TubeFlat", s.Lathe("TubeFull", 20, P(0, 0.6f), P(0.62f, 0.65f), P(0.95f, 1.6f), P(0.9f, 2.8f), P(0.7f, 3.2f), P(0, 3.25f)),
                    s.Lit("AloeTube", "#e9f7e4", 0.45f), default, default, V(1.2f, 0.92f, 0.35f));
                flat.Active = false;
                Part(body, "Crimp", s.Box("TubeCrimp", V(1.5f, 0.25f, 0.3f)), s.Lit("AloeCap", "#5fae6e", 0.5f), V(0, 3.3f, 0));
                return new List<string> { $"TubeFull/{ContentName}" };
            }
            case "RosehipSerum":
            {
                // A glass pipette in its little stand, serum showing in the glass, a rubber bulb on top.
                Part(body, "Stand", s.Lathe("PipetteStand", 20, P(0, 0), P(0.8f, 0), P(0.8f, 0.35f), P(0.3f, 0.45f), P(0, 0.45f)), kit.Gold);
                Part(body, "Glass", s.Lathe("PipetteGlass", 16, P(0, 0.05f), P(0.12f, 0.05f), P(0.3f, 0.8f), P(0.3f, 2.6f), P(0, 2.6f)), kit.Glass);
                Part(body, ContentName, s.Lathe("PipetteSerum", 16, P(0, 0.1f), P(0.1f, 0.1f), P(0.25f, 0.8f), P(0.25f, 1.9f), P(0, 1.95f)), content);
                Part(body, "Bulb", s.Capsule("PipetteBulb", 0.42f, 1.3f, 16, 6), s.Lit("SerumBulb", "#e0557f", 0.5f), V(0, 3.1f, 0));
                return new List<string> { ContentName };
            }
            default:
                throw new InvalidOperationException("no stepped shape for " + name);
        }
    }

    /// <summary>Adds the tools, bits and effects of a stepped ingredient and fills in its components.</summary>
    public void Equip(IngredientShelf.Entry e, Node root, Json.Obj ingredient, Json.Obj animator)
    {
        var s = Set;
        var dropper = new Json.Obj { { "type", "IngredientMaterialDropper" } };
        string bit;
        switch (e.Name)
        {
            case "Yoghurt":
            {
                var spoon = root.Add(new Node("Spoon", V(1.3f, 3.0f, 0)));
                Part(spoon, "Handle", s.Capsule("SpoonHandle", 0.12f, 2.2f, 10, 4), s.Lit("Spoon", "#d9dde6", 0.85f, 0.7f), V(0.9f, 0.6f, 0), V(0, 0, 60));
                Part(spoon, "Bowl", s.Sphere("SpoonBowl", 0.42f, 16, 8), s.Lit("Spoon", "#d9dde6", 0.85f, 0.7f), default, default, V(1, 0.35f, 0.8f));
                bit = Bit(spoon, "Dollop", V(0, 0.22f, 0), s.Sphere("Dollop", 0.36f, 16, 8), s.Lit("YoghurtDollop", "#fbf3e4", 0.6f), 0.36f, V(1, 0.7f, 1), 1.4f);
                spoon.Children[^1].Active = false;
                Puff(root, "Puff", V(1.4f, 0.4f, -0.2f), "#fffaf0");
                animator["customVFX"] = new List<object> { new Json.Obj { { "$ref", "Puff" } } };
                break;
            }
            case "Honey":
            {
                // The dipper leans out of the jar; the swipe's first phase drags it back into place.
                var dipper = root.Add(new Node("Dipper", DipperRest, V(0, 0, DipperLean)));
                Part(dipper, "Stick", s.Cylinder("DipperStick", 0.08f, 2.4f, 8), kit.Wood);
                var head = Part(dipper, "DipperHead", s.Lathe("DipperHead", 16, P(0, 0), P(0.28f, 0.05f), P(0.3f, 0.5f), P(0.18f, 0.6f), P(0, 0.62f)), kit.Wood, V(0, -1.3f, 0));
                bit = Bit(head, "Drip", V(0, -0.15f, 0), s.Sphere("HoneyDrip", 0.22f, 12, 8), s.Lit("HoneyDrip", "#f5b642", 0.9f), 0.22f, V(1, 1.3f, 1), 0.8f);
                ingredient["toolPivot"] = new Json.Obj { { "$ref", "Dipper" } };
                break;
            }
            case "AloeGel":
            {
                var body = root.Children.First(c => c.Name == IngredientMotion.BodyName);
                bit = Bit(body, "Gel", V(0, -0.3f, 0), s.Sphere("GelDollop", 0.3f, 14, 8), s.Glass("AloeGel", "#a8dca0d0", 0.9f), 0.3f, V(1, 0.8f, 1), 1.1f);
                animator["stepObjects"] = new List<object> { new Json.Obj { { "$ref", "Body/TubeFull" } }, new Json.Obj { { "$ref", "Body/TubeFlat" } } };
                break;
            }
            case "RosehipSerum":
            {
                var body = root.Children.First(c => c.Name == IngredientMotion.BodyName);
                bit = Bit(body, "Drop", V(0, -0.15f, 0), s.Sphere("SerumDrop", 0.2f, 12, 8), s.Lit("SerumDrop", "#ff9f7a", 0.9f), 0.2f, V(1, 1.25f, 1), 0.7f);
                ingredient["animStepMoveXLimit"] = V2(-3f, 3f);
                ingredient["animStepMoveYLimit"] = V2(4f, 8f);
                ingredient["moveAxis"] = "Y";
                break;
            }
            default:
                throw new InvalidOperationException("no stepped parts for " + e.Name);
        }
        dropper["rbs"] = new List<object> { new Json.Obj { { "$ref", bit } } };
        root.With(dropper);
    }

    private static Vector2 V2(float x, float y) => new(x, y);

    /// <summary>A bit template: kinematic under its ingredient, on "IngredientMaterial"; returns its path from the root.</summary>
    private static string Bit(Node parent, string name, Vector3 at, string mesh, string material, float radius, Vector3 scale, float stamp)
    {
        var node = parent.Add(new Node(name, at, default, scale) { Layer = "IngredientMaterial" }
            .With(MeshFilter(mesh)).With(MeshRenderer(material))
            .With(new Json.Obj { { "type", "SphereCollider" }, { "radius", radius } })
            .With(new Json.Obj { { "type", "RigidBody" }, { "isKinematic", true }, { "mass", 0.1f } })
            .With(new Json.Obj { { "type", "IngredientMaterial" }, { "size", stamp } }));
        return PathOf(parent) + name;
    }

    // Parents are added before their children, so the path is found by walking down from any known root.
    private static string PathOf(Node parent) => parent.Name switch
    {
        "Spoon" => "Spoon/",
        "DipperHead" => "Dipper/DipperHead/",
        IngredientMotion.BodyName => IngredientMotion.BodyName + "/",
        _ => throw new InvalidOperationException("no path for " + parent.Name),
    };

    /// <summary>A small burst a clip plays through the animation layer's effects.</summary>
    private static void Puff(Node root, string name, Vector3 at, string colour) => root.Add(new Node(name, at)
        .With(new Json.Obj
        {
            { "type", "ParticleSystem" }, { "duration", 0.4f }, { "looping", false }, { "playOnEnable", false },
            { "startLifetime", new List<float> { 0.25f, 0.5f } }, { "startSpeed", new List<float> { 0.6f, 1.6f } },
            { "startSize", new List<float> { 0.12f, 0.28f } }, { "startColor", colour }, { "simulationSpace", "World" },
            { "maxParticles", 24 }, { "rateOverTime", 0f },
            { "bursts", new List<object> { new Json.Obj { { "time", 0f }, { "count", 10 } } } },
            { "shape", new Json.Obj { { "kind", "Sphere" }, { "radius", 0.2f }, { "randomDirection", true } } },
            { "alphaOverLifetime", new List<object> { new List<float> { 0, 1 }, new List<float> { 1, 0 } } },
        })
        .With(new Json.Obj { { "type", "ParticleRenderer" } })
        .With(new Json.Obj { { "type", "ParticleController" } }));
}
