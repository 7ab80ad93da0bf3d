/*
 * Builds a figure's makeover objects as JSON and writes the mesh and material files they use below
 * a content root. The tables at the top drive the work: WriteItemMaterials puts their material
 * paths into the catalogue's entries, and Dress turns the hair and clothes rows into child objects
 * plus one MakeOverClient component that refers to them by path. AddMakeupSlots instead edits the
 * material file the head already uses. The catalogue and figure nodes are changed in place and are
 * not saved here. Both methods take names and values from the same rows, so they can run in either
 * order.
 */
using System.Text.Json.Nodes;

namespace Glossworks.Tools.MakeoverSet;

/// <summary>
/// The makeover's items as objects on a figure: hair pieces on the head, a top and a bottom in place of the
/// figure's one dress, jewels at the ears and neck; and the materials the catalogue's items put on them.
/// </summary>
internal sealed class Wardrobe
{
    /// <summary>
    /// Relative to root and with forward slashes, as the same text also starts the references that
    /// Mesh returns for the JSON.
    /// </summary>
    private const string Meshes = "Makeover/Meshes";
    private const string Materials = "Makeover/Materials";
    private readonly string root;

    public Wardrobe(string root) => this.root = root;

    /// <summary>
    /// Must stay above Hair: static fields are initialised in textual order, so a Zero declared
    /// below would still be null when the Hair rows take it.
    /// </summary>
    private static readonly float[] Zero = { 0f, 0f, 0f };

    // Hair item name → object, mesh, position on the head, rotation, and its colour: the colour its icon shows
    // (tools/ContentArt), which for each avatar's own style is her portrait's hair.
    private static readonly (string item, string obj, JsonObject mesh, float[] at, float[] rot, string color)[] Hair =
    {
        ("Bob", "Hair_Bob", RoundedBox(8.4f, 4.6f, 5.2f, 1.8f), new[] { 0f, -1.6f, -0.9f }, Zero, "#f2cf7a"),
        ("LongWaves", "Hair_LongWaves", RoundedBox(8.2f, 9f, 3.4f, 1.6f), new[] { 0f, -3.2f, -1.6f }, Zero, "#7a4a36"),
        ("Bun", "Hair_Bun", Sphere(1.9f), new[] { 0f, 3.9f, -1.6f }, Zero, "#b5523a"),
        ("Curls", "Hair_Curls", Sphere(2.6f), new[] { 0f, -2.4f, -1.6f }, Zero, "#2e2230"),
        ("Pixie", "Hair_Pixie", Capsule(1.2f, 7f), new[] { -0.6f, 3.4f, 1.6f }, new[] { 0f, 0f, 70f }, "#e9a3c2"),
        ("Ponytail", "Hair_Ponytail", Capsule(1.3f, 6.5f), new[] { 0f, -0.4f, -4.4f }, new[] { 18f, 0f, 0f }, "#d9a066"),
    };

    // Clothes item name → top colour, bottom colour, whether the bottom is a long skirt.
    private static readonly (string item, string top, string bottom, bool gown)[] Clothes =
    {
        ("Denim", "#f4f1ea", "#4a6fa5", false),
        ("SummerDress", "#ffd166", "#ffb347", false),
        ("Blazer", "#2f3e5c", "#1f2a40", false),
        ("Gown", "#b8325a", "#9c2350", true),
        ("Knit", "#c9a0dc", "#6d5a72", false),
    };

    // Makeup item name → eyes, lips, blush, eyeliner; each colour's alpha is how strongly it shows.
    private static readonly (string item, string eyes, string lips, string blush, string liner)[] Makeup =
    {
        ("Natural", "#c9a27e66", "#d98a8a80", "#f2a1a155", "#3a2a2066"),
        ("Rosy", "#e8a0b8aa", "#e0607ecc", "#ff8fa388", "#5a2a3a88"),
        ("Smoky", "#4a4a58dd", "#9c4a5acc", "#c0808066", "#101018ee"),
        ("Glam", "#d4af37cc", "#c0143cee", "#ff6f7f99", "#000000ee"),
        ("Pastel", "#a0d8efaa", "#f7a8c4bb", "#ffc0cb88", "#7a90c088"),
    };

    /// <summary>
    /// A table row without a catalogue entry still gets its material file, since the value is built
    /// before Set looks for the name.
    /// </summary>
    public void WriteItemMaterials(JsonNode catalogue)
    {
        foreach (var (item, _, _, _, _, color) in Hair)
            Set(catalogue["makeOverHair"], item, "material", Lit($"Hair{item}", color, 0.45f));
        foreach (var (item, top, bottom, _) in Clothes)
        {
            Set(catalogue["makeOverClothes"], item, "topMaterial", Lit($"Top{item}", top, 0.25f));
            Set(catalogue["makeOverClothes"], item, "bottomMaterial", Lit($"Bottom{item}", bottom, 0.2f));
        }
        foreach (var (item, eyes, lips, blush, liner) in Makeup)
        {
            // _ApplyMakeup is 1 here, while AddMakeupSlots gives a face 0 if it has no value yet.
            var m = new JsonObject
            {
                ["shader"] = "Level/Face",
                ["colors"] = new JsonObject { ["_ColEyes"] = eyes, ["_ColLips"] = lips, ["_ColBlush"] = blush, ["_ColEyeliner"] = liner },
                ["floats"] = new JsonObject { ["_ApplyMakeup"] = 1f },
            };
            Set(catalogue["makeOverMakeup"], item, "makeupMat", Material($"Makeup{item}", m));
        }
    }

    /// <summary>
    /// Changes every entry with the name, duplicates included, and does nothing when there is none.
    /// The list itself must exist: a missing one throws. Writing a field of an entry is allowed
    /// inside the loop because the array being walked stays the same.
    /// </summary>
    private static void Set(JsonNode? list, string item, string field, string value)
    {
        foreach (var entry in list!.AsArray())
            if (entry?["name"]?.GetValue<string>() == item) entry[field] = value;
    }

    /// <summary>Replaces the figure's hair style, dress and earlier makeover objects by the whole wardrobe, the look shown.</summary>
    public void Dress(JsonNode figure, JsonNode? look)
    {
        // Without a look the first table row is shown, here Bob and below Denim. A name that is
        // not in the table shows no item of that kind, and for hair the crown then keeps the
        // materials it had.
        string hairShown = look?["hair"]?["name"]?.GetValue<string>() ?? Hair[0].item;
        string clothesShown = look?["clothes"]?["name"]?.GetValue<string>() ?? Clothes[0].item;
        bool jewelsShown = look?["jewlery"]?.GetValue<bool>() ?? false;

        var children = figure["children"]!.AsArray();
        // The figure needs a child named Head with a children array of its own; otherwise this
        // throws before anything is changed or written.
        var head = children.First(c => c?["name"]?.GetValue<string>() == "Head")!;
        var headChildren = head["children"]!.AsArray();
        // The figure's own style pieces give way to the hair objects; the crown and fringe stay as the base.
        RemoveWhere(headChildren, n => n is "Back" or "Bun" or "Curl" or "Tail" || n.StartsWith("Hair_") || n.StartsWith("Jewellery_"));
        // Clearing the same prefixes that are added below lets Dress run again on its own result
        // without doubling objects.
        RemoveWhere(children, n => n == "Dress" || n.StartsWith("Top_") || n.StartsWith("Bottom_") || n.StartsWith("Jewellery_"));

        var hairRefs = new JsonArray();
        foreach (var (item, obj, mesh, at, rot, color) in Hair)
        {
            string material = Lit($"Hair{item}", color, 0.45f);
            // All styles are added and those not shown are merely inactive, so the component can
            // refer to each of them.
            headChildren.Add(Prop(obj, Mesh($"Hair{item}", mesh), material, at, rot, null, item == hairShown));
            hairRefs.Add(Ref($"Head/{obj}"));
            // The crown under every style is worn in the style's colour (the makeover recolours it with each pick).
            if (item == hairShown) CrownRenderer(headChildren)["materials"] = new JsonArray(material);
        }
        var tops = new JsonArray();
        var bottoms = new JsonArray();
        // Profile points are radius and height. Both ends lie at radius 0, which closes the shape
        // on its axis. The top starts at height 8 and the skirts end at 8.2 and 8.4, so they
        // overlap at the waist and leave no gap.
        string topMesh = Mesh("Top", Lathe((0f, 8f), (4.7f, 8f), (3.7f, 14f), (4.4f, 18.6f), (3.3f, 20.4f), (0f, 20.8f)));
        string bottomMesh = Mesh("Bottom", Lathe((0f, 0f), (5.2f, 0f), (4.6f, 8.2f), (0f, 8.2f)));
        string gownMesh = Mesh("GownSkirt", Lathe((0f, 0f), (6.4f, 0f), (5.2f, 4f), (4.2f, 8.4f), (0f, 8.4f)));
        foreach (var (item, top, bottom, gown) in Clothes)
        {
            // Top and bottom of an item share this flag, and both lists grow in the same pass, so
            // index i in either is row i of Clothes.
            bool shown = item == clothesShown;
            children.Add(Prop($"Top_{item}", topMesh, Lit($"Top{item}", top, 0.25f), Zero, Zero, null, shown));
            children.Add(Prop($"Bottom_{item}", gown ? gownMesh : bottomMesh, Lit($"Bottom{item}", bottom, 0.2f), Zero, Zero, null, shown));
            tops.Add(Ref($"Top_{item}"));
            bottoms.Add(Ref($"Bottom_{item}"));
        }
        string pearl = Lit("Pearl", "#f8f4ec", 0.8f), gold = Lit("JewelGold", "#e6b422", 0.85f);
        string pearlMesh = Mesh("Pearl", Sphere(0.45f)), hoopMesh = Mesh("Hoop", Torus(0.8f, 0.12f));
        // Turns the hoops a quarter turn about x; the choker comes from the same torus generator
        // and is not turned.
        var hang = new[] { 90f, 0f, 0f };
        // The pair is mirrored in x. Its parts are always active, so the group's own flag switches
        // both at once and one reference covers the pair.
        headChildren.Add(Group("Jewellery_PearlEarrings", jewelsShown,
            Prop("Left", pearlMesh, pearl, new[] { 3.55f, -1.2f, 0.3f }, Zero, null, true),
            Prop("Right", pearlMesh, pearl, new[] { -3.55f, -1.2f, 0.3f }, Zero, null, true)));
        headChildren.Add(Group("Jewellery_GoldHoops", jewelsShown,
            Prop("Left", hoopMesh, gold, new[] { 3.6f, -1.9f, 0.2f }, hang, null, true),
            Prop("Right", hoopMesh, gold, new[] { -3.6f, -1.9f, 0.2f }, hang, null, true)));
        // The choker belongs to the figure, not the head, so its height of 21.4 is in the figure's
        // space, just over the top's end at 20.8, and its reference below has no Head/ part.
        children.Add(Prop("Jewellery_Choker", Mesh("Choker", Torus(1.4f, 0.22f)), gold, new[] { 0f, 21.4f, 0f }, Zero, null, jewelsShown));

        var components = figure["components"]!.AsArray();
        // Components are told apart by type, so the name test is switched off and the node test
        // does the work. An earlier MakeOverClient has to go, or a second run would leave two.
        RemoveWhere(components, _ => false, c => c?["type"]?.GetValue<string>() == "MakeOverClient");
        components.Add(new JsonObject
        {
            ["type"] = "MakeOverClient",
            ["hairMeshes"] = hairRefs,
            ["hairBase"] = new JsonArray(Ref("Head/Crown")),
            ["topClothesMeshes"] = tops,
            ["bottomClothesMeshes"] = bottoms,
            ["jewels"] = new JsonArray(Ref("Head/Jewellery_PearlEarrings"), Ref("Head/Jewellery_GoldHoops"), Ref("Jewellery_Choker")),
            ["headMr"] = Ref("Head"),
        });
    }

    /// <summary>The face material gets the makeup slots, unpainted, so a figure in a cooking level looks as before.</summary>
    public void AddMakeupSlots(JsonNode figure)
    {
        var head = figure["children"]!.AsArray().First(c => c?["name"]?.GetValue<string>() == "Head")!;
        var mr = head["components"]!.AsArray().First(c => c?["type"]?.GetValue<string>() == "MeshRenderer")!;
        // The slots go into the file of the renderer's first material, so whatever else uses that
        // material gets them too.
        string face = mr["materials"]![0]!.GetValue<string>();
        var path = Path.Combine(root, face + ".material.json");
        var m = Program.Load(path);
        var colors = m["colors"] as JsonObject ?? new JsonObject();
        // Fills only what is missing or null, so values already in the file survive and a second
        // call adds nothing.
        foreach (var p in new[] { "_ColEyes", "_ColLips", "_ColBlush", "_ColEyeliner" })
            colors[p] ??= "#00000000";
        // Needed when the object was created just above, as it is not part of the material until
        // it is assigned.
        m["colors"] = colors;
        var floats = m["floats"] as JsonObject ?? new JsonObject();
        floats["_ApplyMakeup"] ??= 0f;
        m["floats"] = floats;
        var textures = m["textures"] as JsonObject ?? new JsonObject();
        textures["_LipMaskTex"] ??= "textures/masks/LipMask";
        textures["_BlushMaskTex"] ??= "textures/masks/BlushMask";
        textures["_EyeMaskTex"] ??= "textures/masks/EyeShadowMask";
        m["textures"] = textures;
        Program.Save(path, m);
    }

    /// <summary>
    /// Dress relies on the crown outliving its clean-up: Crown is not among the names removed
    /// there. A head without one, or a crown without a MeshRenderer, throws.
    /// </summary>
    private static JsonNode CrownRenderer(JsonArray headChildren)
    {
        var crown = headChildren.First(c => c?["name"]?.GetValue<string>() == "Crown")!;
        return crown["components"]!.AsArray().First(c => c?["type"]?.GetValue<string>() == "MeshRenderer")!;
    }

    private static void RemoveWhere(JsonArray list, Func<string, bool> byName, Func<JsonNode?, bool>? byNode = null)
    {
        // Walks from the end, because RemoveAt shifts the later entries down and a forward loop
        // would skip the one after each removal.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var n = list[i];
            // A node without a name counts as the empty string and is not passed to byName; only
            // byNode can remove it.
            string name = n?["name"]?.GetValue<string>() ?? "";
            if ((name.Length > 0 && byName(name)) || (byNode != null && byNode(n))) list.RemoveAt(i);
        }
    }

    private static JsonObject Prop(string name, string mesh, string material, float[] at, float[] rot, float[]? scale, bool active)
    {
        var t = new JsonObject { ["position"] = Vec(at) };
        // Defaults are left out of the JSON: rotation when all three angles are 0, scale when
        // null, active when true. The ponytail's 18, 0, 0 is written, the bob's zeros are not.
        if (rot.Any(v => v != 0f)) t["rotation"] = Vec(rot);
        if (scale != null) t["scale"] = Vec(scale);
        var o = new JsonObject { ["name"] = name };
        if (!active) o["active"] = false;
        o["transform"] = t;
        o["components"] = new JsonArray(
            new JsonObject { ["type"] = "MeshFilter", ["sharedMesh"] = mesh },
            new JsonObject { ["type"] = "MeshRenderer", ["materials"] = new JsonArray(material) });
        return o;
    }

    /// <summary>
    /// Each part must be newly made, since a JsonNode can have just one parent.
    /// </summary>
    private static JsonObject Group(string name, bool active, params JsonObject[] parts)
    {
        var o = new JsonObject { ["name"] = name };
        if (!active) o["active"] = false;
        o["children"] = new JsonArray(parts.Select(p => (JsonNode?)p).ToArray());
        return o;
    }

    /// <summary>
    /// Makes fresh nodes on each call, so the shared Zero can serve many objects without one node
    /// getting two parents.
    /// </summary>
    private static JsonArray Vec(float[] v) => new(v.Select(x => (JsonNode?)JsonValue.Create(x)).ToArray());

    private static JsonObject Ref(string path) => new() { ["$ref"] = path };

    private string Mesh(string name, JsonObject generator)
    {
        // Save gets a copy because the Hair generators sit in a static table and are used again on
        // the next Dress.
        Program.Save(Path.Combine(root, Meshes, name + ".mesh.json"), generator.DeepClone());
        // The reference leaves out root and the file ending: the bob's mesh is
        // Makeover/Meshes/HairBob.
        return $"{Meshes}/{name}";
    }

    private string Lit(string name, string color, float gloss) => Material(name, new JsonObject
    {
        ["shader"] = "Standard",
        ["colors"] = new JsonObject { ["_BaseColor"] = color },
        ["floats"] = new JsonObject { ["_BaseGlossiness"] = gloss },
    });

    /// <summary>
    /// The name alone decides the file, so two different materials must not share one. HairBob is
    /// written by both Dress and WriteItemMaterials, with equal content.
    /// </summary>
    private string Material(string name, JsonObject m)
    {
        Program.Save(Path.Combine(root, Materials, name + ".material.json"), m);
        return $"{Materials}/{name}";
    }

    private static JsonObject Sphere(float r) => new() { ["generator"] = "sphere", ["radius"] = r, ["segments"] = 16, ["rings"] = 10 };

    private static JsonObject Capsule(float r, float h) => new() { ["generator"] = "capsule", ["radius"] = r, ["height"] = h, ["segments"] = 12, ["capRings"] = 3 };

    private static JsonObject Torus(float major, float minor) =>
        new() { ["generator"] = "torus", ["majorRadius"] = major, ["minorRadius"] = minor, ["segments"] = 20, ["tubeSegments"] = 6 };

    private static JsonObject RoundedBox(float x, float y, float z, float r) =>
        new() { ["generator"] = "roundedBox", ["size"] = new JsonArray(x, y, z), ["radius"] = r, ["segments"] = 3 };

    /// <summary>
    /// The points keep the order they are given in, each as a radius and height pair.
    /// </summary>
    private static JsonObject Lathe(params (float r, float y)[] profile) => new()
    {
        ["generator"] = "lathe",
        ["segments"] = 28,
        ["profile"] = new JsonArray(profile.Select(p => (JsonNode?)new JsonArray(p.r, p.y)).ToArray()),
    };
}
