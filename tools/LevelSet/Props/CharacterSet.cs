using System.Numerics;
using static Glossworks.Tools.ContentKit.Node;
using static Glossworks.Tools.LevelSet.Parts;

namespace Glossworks.Tools.LevelSet;

/// <summary>
/// The player's avatars (<c>Avatars/*</c>) and the clients (<c>Clients/*</c>): a standing figure whose head shows
/// its face picture (<c>textures/faces/NAME</c>) projected from the front, so the masks' layout lies on it; the
/// face's painting regions, where the apply tool and the container go, and the poses of each product kind.
/// The figure's feet are at its origin and it faces +z (the level turns it to the camera).
/// </summary>
public sealed class CharacterSet
{
    private readonly ContentSet set;
    private readonly Clips clips;

    public CharacterSet(ContentSet set, Clips clips)
    {
        this.set = set;
        this.clips = clips;
    }

    public enum Hair { Long, Bob, Bun, Curls, Ponytail }

    public sealed record Look(string Name, string Folder, string Skin, string HairColor, Hair Style, string Shirt);

    // The same people as the portraits drawn by tools/ContentArt.
    public static readonly Look[] People =
    {
        new("Ava", "Avatars", "#f8d9c4", "#7a4a36", Hair.Long, "#ffb3c7"),
        new("Mia", "Avatars", "#fde6d8", "#f2cf7a", Hair.Bob, "#a9d8ff"),
        new("Zoe", "Avatars", "#b9805f", "#2e2230", Hair.Curls, "#c8f0c4"),
        new("Lena", "Avatars", "#f4cdb6", "#b5523a", Hair.Bun, "#e2ccff"),
        new("Nora", "Clients", "#fbe0cf", "#d9a066", Hair.Ponytail, "#ffd59e"),
        new("Rita", "Clients", "#8d5b45", "#1f1720", Hair.Bun, "#ff9fb4"),
    };

    public const float HeadY = 25.5f, HeadRadius = 3.6f, HeadStretch = 1.15f;

    /// <summary>The pose trigger of each product kind and how the head moves in it.</summary>
    private static readonly (string trigger, Vector3 tilt)[] Poses =
    {
        ("ApplyEyeShadow", V(-8, 0, 6)), ("PoseLips", V(-4, -10, -4)), ("Pose", V(2, 14, 4)), ("ApplyFaceMask", V(-6, 0, 0)),
    };

    public IEnumerable<(string path, Node node)> Build()
    {
        var controller = Controller();
        foreach (var p in People) yield return ($"{p.Folder}/{p.Name}", Figure(p.Name, p, controller, $"textures/faces/{p.Name}"));
    }

    /// <summary>The head's front projection: the face ellipse of the mask layout (centre (128, 136) of 256, radii 92 and 112) over the head.</summary>
    public static (Vector2 min, Vector2 max) FaceProjection()
    {
        float r = HeadRadius;
        const float cu = 0.5f, hu = 92f / 256f, cv = 1f - 136f / 256f, hv = 112f / 256f;
        return (new Vector2(r * cu / hu, -r * cv / hv), new Vector2(-r * cu / hu, r * (1 - cv) / hv));
    }

    /// <summary>A point of the picture (pixels of 256, y down) on the front of the head, in the head's own space.</summary>
    public static Vector3 OnFace(float px, float py, float lift = 0f)
    {
        var (min, max) = FaceProjection();
        float x = min.X + (px / 256f) * (max.X - min.X), y = min.Y + (1 - py / 256f) * (max.Y - min.Y);
        float z = MathF.Sqrt(MathF.Max(0.5f, HeadRadius * HeadRadius - x * x - y * y));
        return V(x, y, z + lift);
    }

    /// <summary>A figure; <paramref name="at"/> is its path inside the template being written (empty at the root).</summary>
    public Node Figure(string name, Look look, string controller, string? faceTexture, string at = "")
    {
        Json.Obj R(string path) => Ref(at.Length == 0 ? path : path == "." ? at : $"{at}/{path}");
        var root = new Node(name) { Layer = "Face" };
        var skin = set.Lit($"Skin{look.Name}", look.Skin, 0.3f);
        var shirt = set.Lit($"Shirt{look.Name}", look.Shirt, 0.25f);
        var hair = set.Lit($"Hair{look.Name}", look.HairColor, 0.45f);

        Prop(root, "Dress", set.Lathe("Dress", 28, new(0, 0), new(5.2f, 0), new(4.6f, 8), new(3.6f, 14), new(4.3f, 18.6f), new(3.2f, 20.4f), new(0, 20.8f)), shirt);
        Prop(root, "ArmLeft", set.Capsule("Arm", 1.1f, 10, 10, 3), skin, V(4.6f, 14.2f, 0.4f), V(0, 0, 12));
        Prop(root, "ArmRight", set.Capsule("Arm", 1.1f, 10, 10, 3), skin, V(-4.6f, 14.2f, 0.4f), V(0, 0, -12));
        Prop(root, "Neck", set.Cylinder("Neck", 1.25f, 3.4f, 14), skin, V(0, 21.6f, 0));

        var (min, max) = FaceProjection();
        var headMesh = set.Projected("Head", new Json.Obj { { "generator", "sphere" }, { "radius", HeadRadius }, { "segments", 32 }, { "rings", 20 } }, "xy", min, max);
        var head = Prop(root, "Head", headMesh, FaceMaterial(look.Name, faceTexture), V(0, HeadY, 0), default, V(1, HeadStretch, 1));
        head.Layer = "Face";
        // A convex hull: the head sways every frame, and moving a triangle collider re-sorts every triangle.
        head.With(new Json.Obj { { "type", "MeshCollider" }, { "mesh", headMesh }, { "convex", true } });
        Prop(head, "EarLeft", set.Sphere("Ear", 0.8f, 10, 6), skin, V(3.45f, -0.2f, 0), default, V(0.5f, 1, 0.8f));
        Prop(head, "EarRight", set.Sphere("Ear", 0.8f, 10, 6), skin, V(-3.45f, -0.2f, 0), default, V(0.5f, 1, 0.8f));
        HairOn(head, look.Style, hair);
        Regions(head);

        // Where the level hangs the apply tool and the full container: beside the face, towards the camera.
        root.Add(new Node("ToolPosition", V(-4.2f, 23.2f, 3.2f), V(0, 0, -20)));
        root.Add(new Node("ContainerPosition", V(3.4f, 19.6f, 4.2f)));

        root.Components.Add(new Json.Obj
        {
            { "type", "MakeupApplication" },
            { "containerPosition", R("ContainerPosition") },
            { "toolPosition", R("ToolPosition") },
            { "faceRenderers", new List<Json.Obj> { R("Head") } },
            { "influencerAnimator", R(".") },
            { "faceRenderer", R("Head") },
            { "allFaceColliders", RegionNames.Select(r => R($"Head/FaceRegions/{r.name}")).ToList() },
            { "applyPositionMap", "textures/masks/FaceRegions" },
        });
        root.Components.Add(Animator(controller));
        return root;
    }

    /// <summary>The face's own look before the product: the face shader over its picture, no product showing.</summary>
    private string FaceMaterial(string who, string? texture)
    {
        var m = new Json.Obj { { "shader", FaceShader }, { "floats", new Json.Obj { { "_Progress", 0f }, { "_UseGlitter", 0f } } } };
        if (texture != null) m["textures"] = new Json.Obj { { "_BeforeTex", texture }, { "_MainTex", texture } };
        return set.Material($"Face{who}", m);
    }

    public const string FaceShader = "Level/Face";

    private static readonly (string name, float px, float py, float radius)[] RegionNames =
    {
        ("EyeLeft", 90, 112, 0.8f), ("EyeRight", 166, 112, 0.8f), ("Lips", 128, 186, 0.9f),
        ("CheekLeft", 76, 156, 0.9f), ("CheekRight", 180, 156, 0.9f), ("Forehead", 128, 60, 1.1f),
    };

    private static void Regions(Node head)
    {
        var regions = head.Add(new Node("FaceRegions"));
        foreach (var (name, px, py, radius) in RegionNames)
        {
            var n = regions.Add(new Node(name, OnFace(px, py, -0.2f)) { Layer = "FaceCollider" });
            n.With(new Json.Obj { { "type", "SphereCollider" }, { "radius", radius }, { "isTrigger", true } });
            n.With(new Json.Obj { { "type", "FaceCollider" } });
        }
    }

    private void HairOn(Node head, Hair style, string hair)
    {
        // The crown covers the top and the back of the head; the face stays clear in front.
        var crown = set.Sphere("HairCrown", 3.9f, 40, 24);
        Prop(head, "Crown", crown, hair, V(0, 0.95f, -1.15f), default, V(1.04f, 1.02f, 1.05f));
        switch (style)
        {
            case Hair.Long:
                Prop(head, "Back", set.RoundedBox("HairLong", V(8.2f, 9, 3.4f), 1.6f, 3), hair, V(0, -3.2f, -1.6f));
                break;
            case Hair.Bob:
                Prop(head, "Back", set.RoundedBox("HairBob", V(8.4f, 4.6f, 5.2f), 1.8f, 3), hair, V(0, -1.6f, -0.9f));
                break;
            case Hair.Bun:
                Prop(head, "Bun", set.Sphere("HairBun", 1.9f, 16, 10), hair, V(0, 3.9f, -1.6f));
                break;
            case Hair.Curls:
                foreach (var (x, y) in new[] { (-3.6f, -1.2f), (3.6f, -1.2f), (-3.2f, -3.2f), (3.2f, -3.2f), (0, -2.6f) })
                    Prop(head, "Curl", set.Sphere("HairCurl", 1.7f, 12, 8), hair, V(x, y, -1.4f));
                break;
            case Hair.Ponytail:
                Prop(head, "Tail", set.Capsule("HairTail", 1.3f, 6.5f, 12, 3), hair, V(0, -0.4f, -4.4f), V(18, 0, 0));
                break;
        }
    }

    /// <summary>
    /// One controller for every figure: a calm idle, the four poses (each raises the face's "_Progress" so the
    /// product shows, then holds) and the lip-gloss play.
    /// </summary>
    private string Controller()
    {
        var idle = clips.Clip("FigureIdle", 4f, true, Clips.Vector("Head", "rotation", (0, Vector3.Zero), (2, V(0, 3, 1.5f)), (4, Vector3.Zero)));
        var states = new List<(string, string)> { ("Idle", idle) };
        var triggers = new List<(string, string)>();
        foreach (var (trigger, tilt) in Poses)
        {
            var tracks = Clips.Vector("Head", "rotation", (0, Vector3.Zero), (0.6f, tilt), (3.6f, tilt), (4.2f, Vector3.Zero)).ToList();
            tracks.Add(new Clips.Track("Head", "material._Progress", new[] { (0f, 0f), (0.5f, 0f), (2.6f, 1f), (4.2f, 1f) }, Component: "MeshRenderer"));
            states.Add((trigger, clips.Clip("Figure" + trigger, 4.2f, false, tracks)));
            triggers.Add((trigger, trigger));
        }
        states.Add(("InfluencerLipGloss", clips.Clip("FigureLipGloss", 2f, false, Clips.Vector("Head", "rotation", (0, Vector3.Zero), (1, V(-6, -8, 0)), (2, Vector3.Zero)))));
        return clips.Controller("Figure", "Idle", states, back: new[] { "InfluencerLipGloss" }, triggers: triggers);
    }
}
