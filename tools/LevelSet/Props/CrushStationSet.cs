using System.Numerics;
using static Glossworks.Tools.ContentKit.Node;
using static Glossworks.Tools.LevelSet.Parts;

namespace Glossworks.Tools.LevelSet;

/// <summary>
/// The crush station every level carries (<c>LevelParts/LevelBase</c>, child <c>CrushStation</c>): a stone mortar
/// in the tapped mortar's shape and a pestle over it, on the table behind the bowl and left of the blender, where the
/// <c>Blender</c> marker sees it. Its stroke takes the pestle's head from 1.2 above the fruit down onto it.
/// </summary>
public sealed class CrushStationSet
{
    private readonly ContentSet set;

    public CrushStationSet(ContentSet set) => this.set = set;

    /// <summary>
    /// Behind the bowl's right, clear of the blender (13, 0, 2), the bowl and the melting stand; nothing on the table
    /// hides it. Far enough back that the bowl, dragged over to the container at depth 0, passes in front of it, and
    /// that the knife waiting at the board's right is seen clear of it from the cutting view.
    /// </summary>
    public static readonly Vector3 Spot = V(9.5f, 0, 13f);

    private const float MortarScale = 0.6f;
    private const float InnerFloor = 0.6f * MortarScale;

    public Node Build()
    {
        var root = new Node("CrushStation", Spot);
        // Paths run from the level template's root.
        root.With(new Json.Obj
        {
            { "type", "CrushController" },
            { "crushPosition", Ref("CrushStation/CrushPosition") },
            { "pestle", Ref("CrushStation/Pestle") },
            { "mortarRenderer", Ref("CrushStation/Mortar") },
            { "strokeDepth", 1.2f },
            { "crushStrokes", 5 },
        });
        var stone = set.Lit("CrushStone", "#cbbfe3", 0.3f);
        var band = set.Lit("MortarBand", "#b7a5ea", 0.4f);
        // The same turned shape as the tapped mortar, smaller and in a stone finish.
        var body = set.Lathe("MortarBody", 32, new(0, 0), new(3.2f, 0), new(3.6f, 0.25f), new(4.3f, 0.7f), new(4.7f, 1.6f), new(4.8f, 3.2f), new(4.7f, 3.9f),
            new(4.4f, 4.05f), new(4.1f, 3.9f), new(4.02f, 3.4f), new(4.0f, 1.2f), new(3.7f, 0.72f), new(0, 0.6f));
        Prop(root, "Mortar", body, stone, default, default, V(MortarScale, MortarScale, MortarScale));
        Prop(root, "Band", set.Torus("MortarBand", 4.78f, 0.18f, 32, 6), band, V(0, 2.4f * MortarScale, 0), default, V(MortarScale, MortarScale, MortarScale));
        root.Add(new Node("CrushPosition", V(0, InnerFloor, 0)));

        var pestle = root.Add(new Node("Pestle", V(0.4f, 3.6f, 0.2f), V(0, 0, -14)));
        Prop(pestle, "Head", set.Sphere("CrushPestleHead", 0.62f, 18, 10), stone, V(0, 0.55f, 0), default, V(1, 0.9f, 1));
        Prop(pestle, "Handle", set.Capsule("CrushPestleHandle", 0.34f, 3.4f, 14, 4), stone, V(0, 2.4f, 0));
        return root;
    }
}
