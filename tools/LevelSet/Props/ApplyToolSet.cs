/*
 * Models three hand tools as node trees of simple meshes and yields each with the content path it
 * is saved under. Build is an iterator, so meshes and materials enter the shared ContentSet only
 * as the caller walks the result. Program does that walk, writing each tree as a template, before
 * it saves the set.
 */
using static Glossworks.Tools.ContentKit.Node;
using static Glossworks.Tools.LevelSet.Parts;

namespace Glossworks.Tools.LevelSet;

/// <summary>
/// The apply tools hung beside the face (<c>ApplyTools/*</c>): a brush with its cap, a sponge on a handle with a
/// lid, a spatula in a sleeve. Each points up along +y from a grip at its origin.
/// </summary>
public sealed class ApplyToolSet
{
    private readonly ContentSet set;

    public ApplyToolSet(ContentSet set) => this.set = set;

    public IEnumerable<(string path, Node node)> Build()
    {
        // BowlSet asks the same set for Gold with the same values, so change both together.
        var gold = set.Lit("Gold", "#ffdc85", 0.7f);

        var brush = new Node("Brush");
        Prop(brush, "Handle", set.Capsule("BrushHandle", 0.32f, 5.2f, 10, 3), set.Lit("ToolPink", "#f7a9c0", 0.5f), V(0, 1.6f, 0));
        // Spans y 3.85 to 4.75, so the bristles, starting at 4.7, sink slightly into it and leave
        // no gap.
        Prop(brush, "Ferrule", set.Cylinder("BrushFerrule", 0.36f, 0.9f, 12), gold, V(0, 4.3f, 0));
        Prop(brush, "Bristles", set.Lathe("BrushBristles", 14, new(0, 0), new(0.38f, 0), new(0.6f, 0.8f), new(0.45f, 1.5f), new(0, 1.8f)), set.Lit("Bristle", "#fff1e6", 0.2f), V(0, 4.7f, 0));
        // The profile runs from 0 to 1.8, so the cap spans y -1.9 to -0.1, wholly below the
        // origin.
        Prop(brush, "Cap", set.Lathe("BrushCap", 12, new(0, 0), new(0.45f, 0), new(0.45f, 1.6f), new(0.3f, 1.8f), new(0, 1.8f)), gold, V(0, -1.9f, 0));
        yield return ("ApplyTools/Brush", brush);

        var sponge = new Node("Sponge");
        Prop(sponge, "Handle", set.Capsule("SpongeHandle", 0.35f, 4.2f, 10, 3), set.Lit("ToolMint", "#a8e6cf", 0.5f), V(0, 1.2f, 0));
        // The scale makes the puff a quarter taller than it is wide and a fifth thinner from front
        // to back.
        Prop(sponge, "Puff", set.Sphere("SpongePuff", 1.3f, 16, 10), set.Lit("Puff", "#ffe0d4", 0.1f), V(0, 4.2f, 0), default, V(1, 1.25f, 0.8f));
        Prop(sponge, "Lid", set.Cylinder("SpongeLid", 0.55f, 0.7f, 12), gold, V(0, -1.2f, 0));
        yield return ("ApplyTools/Sponge", sponge);

        var spatula = new Node("Spatula");
        Prop(spatula, "Grip", set.Capsule("SpatulaGrip", 0.34f, 3.6f, 10, 3), set.Lit("ToolLavender", "#d2c2f5", 0.5f), V(0, 0.9f, 0));
        Prop(spatula, "Blade", set.RoundedBox("SpatulaBlade", V(1.4f, 3.2f, 0.22f), 0.1f, 2), set.Lit("Blade", "#fdf7ff", 0.6f), V(0, 4.1f, 0));
        Prop(spatula, "Sleeve", set.RoundedBox("SpatulaSleeve", V(1.0f, 1.4f, 0.8f), 0.2f, 2), gold, V(0, -1.0f, 0));
        yield return ("ApplyTools/Spatula", spatula);
    }
}
