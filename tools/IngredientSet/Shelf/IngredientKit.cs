using System.Numerics;
using static Glossworks.Tools.ContentKit.Node;

namespace Glossworks.Tools.IngredientSet;

/// <summary>
/// The shapes the ingredients are made of: glass jars, shakers, bottles and pots with their content inside,
/// and turned fruit. Every piece stands on y = 0 with its pivot on the table, about 3 units tall (a bowl is 10
/// across). Pieces named "Content" show the ingredient's own colour; the level recolours them.
/// </summary>
public sealed class IngredientKit
{
        public const string ContentName = "Content";

    public readonly ContentSet Set = new("Ingredients");

    /// <summary>A point of a turned profile: (distance from the axis, height).</summary>
    public static Vector2 P(float r, float y) => new(r, y);

    public static Node Part(Node parent, string name, string mesh, string material, Vector3 position = default, Vector3 rotation = default, Vector3? scale = null) =>
        parent.Add(new Node(name, position, rotation, scale).With(MeshFilter(mesh)).With(MeshRenderer(material)));

    // ---- materials shared by many ingredients ------------------------------------------------------------

    public string Glass => Set.Glass("Glass", "#f2faff5c", 0.9f);
    public string Metal => Set.Lit("Metal", "#d9dde6", 0.85f, 0.7f);
    public string Gold => Set.Lit("GoldCap", "#f4cf73", 0.8f, 0.6f);
    public string Cork => Set.Lit("Cork", "#c99a6b", 0.15f);
    public string Wood => Set.Lit("Wood", "#d7a877", 0.2f);
    public string Leaf => Set.Lit("Leaf", "#6fbf5a", 0.35f);
    public string Paper(string name, string color) => Set.Lit("Label" + name, color, 0.1f);

    /// <summary>The authored look of an ingredient's content, the same colours as its style texture.</summary>
    public string ContentMaterial(string ingredient, string color, float gloss, bool glitter = false) =>
        Set.Lit(ingredient + "Content", color, gloss, 0f, null, glitter);

    // ---- containers ----------------------------------------------------------------------------------------

    /// <summary>A round glass jar with the content nearly filling it, a lid and a label.</summary>
    public void Jar(Node root, string content, string lid, string label, float fill = 0.75f)
    {
        Part(root, "Jar", Set.Lathe("JarGlass", 28, P(0, 0), P(1.05f, 0), P(1.2f, 0.2f), P(1.2f, 2.1f), P(1.0f, 2.35f), P(1.0f, 2.6f), P(0, 2.6f)), Glass);
        float h = 2.1f * fill;
        Part(root, ContentName, Set.Lathe("JarContent" + (int)(fill * 100), 24, P(0, 0.05f), P(1.0f, 0.05f), P(1.1f, 0.25f), P(1.1f, h), P(0, h + 0.08f)), content);
        Part(root, "Lid", Set.Lathe("JarLid", 28, P(0, 2.55f), P(1.1f, 2.55f), P(1.12f, 2.6f), P(1.12f, 3.0f), P(1.0f, 3.08f), P(0, 3.1f)), lid);
        Part(root, "Label", Set.Lathe("JarLabel", 28, P(1.215f, 0.7f), P(1.215f, 1.6f)), label);
    }

    /// <summary>A tall shaker: a glass body showing the powder, a domed cap with holes on top.</summary>
    public void Shaker(Node root, string content, string cap, string label)
    {
        Part(root, "Shaker", Set.Lathe("ShakerGlass", 24, P(0, 0), P(0.72f, 0), P(0.8f, 0.15f), P(0.8f, 2.6f), P(0.72f, 2.75f), P(0, 2.75f)), Glass);
        Part(root, ContentName, Set.Lathe("ShakerContent", 20, P(0, 0.05f), P(0.7f, 0.05f), P(0.74f, 0.2f), P(0.74f, 1.9f), P(0.45f, 2.0f), P(0, 2.05f)), content);
        Part(root, "Cap", Set.Lathe("ShakerCap", 24, P(0, 2.6f), P(0.84f, 2.6f), P(0.86f, 3.05f), P(0.7f, 3.35f), P(0.35f, 3.5f), P(0, 3.52f)), cap);
        Part(root, "Holes", Set.Cylinder("ShakerHoles", 0.07f, 0.04f, 8), Set.Lit("Hole", "#4b4654", 0.1f), V(0.2f, 3.5f, 0.1f));
        Part(root, "Holes2", Set.Cylinder("ShakerHoles", 0.07f, 0.04f, 8), Set.Lit("Hole", "#4b4654", 0.1f), V(-0.18f, 3.5f, 0.14f));
        Part(root, "Holes3", Set.Cylinder("ShakerHoles", 0.07f, 0.04f, 8), Set.Lit("Hole", "#4b4654", 0.1f), V(0.02f, 3.5f, -0.22f));
        Part(root, "Label", Set.Lathe("ShakerLabel", 24, P(0.815f, 0.6f), P(0.815f, 1.5f)), label);
    }

    /// <summary>A bottle with a long neck and a stopper, the liquid inside.</summary>
    public void Bottle(Node root, string content, string stopper, string label)
    {
        Part(root, "Bottle", Set.Lathe("BottleGlass", 24, P(0, 0), P(0.85f, 0), P(0.95f, 0.15f), P(0.95f, 2.0f), P(0.7f, 2.55f), P(0.36f, 2.8f), P(0.36f, 3.45f), P(0, 3.45f)), Glass);
        Part(root, ContentName, Set.Lathe("BottleContent", 20, P(0, 0.05f), P(0.85f, 0.05f), P(0.88f, 0.2f), P(0.88f, 1.75f), P(0, 1.8f)), content);
        Part(root, "Stopper", Set.Lathe("BottleStopper", 16, P(0, 3.3f), P(0.3f, 3.3f), P(0.34f, 3.85f), P(0, 3.9f)), stopper);
        Part(root, "Label", Set.Lathe("BottleLabel", 24, P(0.965f, 0.55f), P(0.965f, 1.45f)), label);
    }

    /// <summary>A squat pot (yoghurt, coconut oil) with a foil or screw lid.</summary>
    public void Pot(Node root, string content, string? lid, string label)
    {
        Part(root, "Pot", Set.Lathe("PotBody", 28, P(0, 0), P(0.95f, 0), P(1.3f, 1.9f), P(1.38f, 2.0f), P(0, 2.0f)), label);
        Part(root, ContentName, Set.Lathe("PotContent", 28, P(0, 1.9f), P(1.25f, 1.9f), P(1.28f, 1.98f), P(0, 2.04f)), content);
        if (lid != null) Part(root, "Lid", Set.Cylinder("PotLid", 1.42f, 0.08f, 28), lid, V(0.25f, 2.08f, 0.2f), V(0, 0, -4));
    }

    /// <summary>
    /// A loose heap of the content (oats, clay) lying on the table, "height" of its width: what is dropped into the
    /// bowl goes in whole and stays there, so it brings no vessel with it.
    /// </summary>
    public void Heap(Node root, string content, string mesh, float height)
    {
        const float radius = 1.2f;
        // Sunk a fifth of its height into the table, so it sits rather than balances.
        Part(root, ContentName, Set.Sphere(mesh, radius, 20, 10), content, V(0, radius * height * 0.8f, 0), default, V(1, height, 0.9f));
    }
}
