/*
 * Turns the LevelDesigns tables into content: one shared base template, a template for each
 * cooking level that builds on it, new props in the bonus level files, and the funnel that puts
 * levels in order. Program calls LevelBase first, then Level for each cooking design, PatchBonus
 * for each bonus entry, and Funnel last. LevelBase needs an instance because it draws on the
 * ContentSet and CharacterSet; the other methods are static and work from the tables or from a
 * file on disk. Only PatchBonus saves its own result; the rest hand theirs back to the caller.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Glossworks.Tools.KitchenSet;
using static Glossworks.Tools.ContentKit.Node;
using static Glossworks.Tools.LevelSet.Parts;

namespace Glossworks.Tools.LevelSet;

/// <summary>
/// Writes <c>LevelParts/LevelBase</c> (the table's markers, matching the kitchen, and a placeholder face), the
/// cooking level templates of <see cref="LevelDesigns"/>, the props of the bonus levels, and the main funnel.
/// </summary>
public sealed class LevelWriter
{
    /// <summary>
    /// Meshes and materials made for the base gather in this shared set, which Program saves only
    /// after LevelBase has run.
    /// </summary>
    private readonly ContentSet set;
    private readonly CharacterSet characters;

    public LevelWriter(ContentSet set, CharacterSet characters)
    {
        this.set = set;
        this.characters = characters;
    }

    // Table spots by group size: in front of the bowl, clear of twice the bowl's reach (a shake's).
    public static readonly Vector3[][] Spots =
    {
        new[] { V(-6.5f, 0, -8) },
        new[] { V(-6.5f, 0, -8), V(6.5f, 0, -8) },
        new[] { V(-7.5f, 0, -6.5f), V(0, 0, -10.2f), V(7.5f, 0, -6.5f) },
    };

    /// <summary>
    /// Builds the node tree, then the components that point into it. Each Ref is a path from the
    /// root without the root's own name, so renaming or moving a node here means changing its Ref
    /// too.
    /// </summary>
    public Node LevelBase(string figureController)
    {
        var root = new Node("LevelBase");
        root.Add(new Node("Ingredients"));
        var spots = root.Add(new Node("IngredientSpots"));
        // Needs a name for each row of Spots; the ingredientPositions paths read the same array.
        string[] groupNames = { "One", "Two", "Three" };
        for (int n = 0; n < Spots.Length; n++)
        {
            var g = spots.Add(new Node(groupNames[n]));
            // Spot names count from 1, to agree with Enumerable.Range(1, ...) below: the second
            // row gives Two/Spot1 and Two/Spot2.
            for (int i = 0; i < Spots[n].Length; i++) g.Add(new Node($"Spot{i + 1}", Spots[n][i]));
        }
        root.Add(new Node("BowlHome", KitchenLayout.BowlHome));
        root.Add(new Node("BowlOffsidePosition", KitchenLayout.BowlAside));
        root.Add(new Node("ContainerSlot", KitchenLayout.ContainerSpot));
        var shadow = root.Add(new Node("BowlShadow", V(0, 0.03f, 0)));
        // The disc is 0.02 thick about its middle, so at 0.03 it spans y 0.02 to 0.04, clear of
        // the plane y = 0. Its radius of 5.6 reaches past the widest bowl's 5.05.
        Prop(shadow, "Disc", set.Cylinder("ShadowDisc", 5.6f, 0.02f, 36), set.Glass("BowlShadow", "#8a6a8c30", unlit: true));

        var face = characters.Figure("Face", CharacterSet.People[0], figureController, $"textures/faces/{CharacterSet.People[0].Name}", at: "Face");
        face.Position = KitchenLayout.AvatarSpot;
        face.Rotation = V(0, 180, 0);
        root.Add(face);
        root.Add(new CrushStationSet(set).Build());

        root.Components.Add(new Json.Obj
        {
            { "type", "Level" },
            { "face", Ref("Face") },
            { "makeupApplication", Ref("Face") },
            { "ingredientPosition", Ref("Ingredients") },
            { "ingredientPositions", Spots.Select((s, n) => new Json.Obj
                { { "transforms", Enumerable.Range(1, s.Length).Select(i => Ref($"IngredientSpots/{groupNames[n]}/Spot{i}")).ToList() } }).ToList() },
            { "ingredientBowlPosition", Ref("BowlHome") },
            { "ingredientBowlOffsidePosition", Ref("BowlOffsidePosition") },
            { "ingredientContainerPosition", Ref("ContainerSlot") },
            { "bowlShadow", Ref("BowlShadow") },
            { "crushController", Ref("CrushStation") },
        });
        // From the blender's low views the avatar behind the table would tower over the counter.
        root.Components.Add(new Json.Obj { { "type", "FaceOutOfViews" }, { "views", new List<object> { "Blender", "Blender_Blending" } } });
        return root;
    }

    public static Json.Obj Level(LevelDesign d)
    {
        var setups = new List<Json.Obj>();
        foreach (var g in d.Groups)
            for (int i = 0; i < g.Ingredients.Length; i++)
            {
                // The flag is true for all but the last ingredient of a group, so three
                // ingredients give true, true, false. That false is what marks the end of a group
                // in the flat list.
                var setup = new Json.Obj { { "ingredientType", g.Ingredients[i] }, { "groupWithNextIngredient", i < g.Ingredients.Length - 1 } };
                // Unblended may be null. The match is by ingredient, so one used twice in its
                // group gets the key both times.
                if (g.Unblended?.Contains(g.Ingredients[i]) == true) setup["blendAndPutInBowl"] = false;
                setups.Add(setup);
            }
        // One settings object per group, in the order the groups were flattened above; a mix
        // action of "None" is expressed by leaving its key out.
        var settings = d.Groups.Select(g =>
        {
            var s = new Json.Obj { { "mixStepCount", g.Mix } };
            if (g.Before != "None") s["beforeMixAction"] = g.Before;
            if (g.After != "None") s["afterMixAction"] = g.After;
            s["liquidLevel"] = g.Liquid;
            s["textureName"] = g.Texture;
            return s;
        }).ToList();
        // The rewards all derive from one figure: a Reward of 100 gives 120 followers, 90 likes,
        // 25 currency and 40 experience.
        var request = new Json.Obj
        {
            { "clientAvatar", $"textures/clients/{d.Client}" },
            { "followerRewardAmount", d.Reward + 20 },
            { "likesRewardAmount", d.Reward - 10 },
            { "currencyRewardAmount", d.Reward / 4 },
            { "bodyPartIcon", $"textures/icons/Body{d.ProductName}" },
            { "makeUpIcon", $"textures/icons/Product{d.Kind}" },
            { "experienceGain", 30 + d.Reward / 10 },
        };
        if (d.Sponsor)
        {
            request["sponsor"] = true;
            request["sponserName"] = d.SponsorName;
        }
        request["clientFlavourText"] = d.Request;
        var level = new Json.Obj { { "type", "Level" }, { "saveName", d.Name } };
        foreach (var (k, v) in Props(d.Kind, d.Bowl, d.Container, d.Tool, d.ProductName)) level[k] = v;
        level["ingredientSetups"] = setups;
        level["ingredientGroupSettings"] = settings;
        level["clientRequestInfo"] = request;
        // The component holds the design's data but no marker references, which stay in LevelBase.
        // Program's file name and Funnel's path use the same d.Name.
        return new Json.Obj { { "template", "LevelParts/LevelBase" }, { "name", d.Name }, { "components", new List<Json.Obj> { level } } };
    }

    /// <summary>
    /// Shared so that cooking and bonus levels get the same keys. Values must be strings, because
    /// PatchBonus casts each one.
    /// </summary>
    private static IEnumerable<(string, object)> Props(string kind, string bowl, string container, string tool, string product)
    {
        yield return ("makeupApplicationType", kind);
        yield return ("bowlName", bowl);
        yield return ("containerName", container);
        yield return ("applyToolName", tool);
        yield return ("productName", product);
    }

    /// <summary>The bonus levels keep their authored groups; their props and product are set here. Returns the product's name.</summary>
    public static string PatchBonus(string root, string path, string kind, string bowl, string container, string tool)
    {
        var file = Path.Combine(root, path + ".template.json");
        var doc = JsonNode.Parse(File.ReadAllText(file))!;
        // Throws if there is no Level component, which stops the run before this file is saved
        // over.
        var level = doc["components"]!.AsArray().First(c => (string?)c!["type"] == "Level")!.AsObject();
        var last = level["ingredientGroupSettings"]!.AsArray().Last()!;
        // A kind of Blush whose last group has the texture Rose gives BlushRose. The texture is
        // not changed here, so running again gives the same name.
        string product = kind + (string?)last["textureName"];
        foreach (var (k, v) in Props(kind, bowl, container, tool, product)) level[k] = JsonValue.Create((string)v);
        Catalogues.Save(file, doc);
        return product;
    }

    public static Json.Obj Funnel()
    {
        var entries = new List<Json.Obj>();
        // Counts the cooking levels placed so far, while i counts funnel slots.
        int next = 0;
        int total = LevelDesigns.Cooking.Length + LevelDesigns.Specials.Length;
        for (int i = 0; i < total; i++)
        {
            // A special's index is its slot in the finished funnel: with five cooking levels and
            // one special at 2, the slots hold cooking 0 and 1, the special, then cooking 2, 3 and
            // 4. Indexes must be distinct and below total, or the loop runs out of cooking levels
            // and throws.
            var special = LevelDesigns.Specials.FirstOrDefault(s => s.index == i);
            if (special.path != null)
            {
                entries.Add(new Json.Obj { { "obj", special.path } });
                continue;
            }
            var d = LevelDesigns.Cooking[next++];
            var e = new Json.Obj { { "obj", $"Levels/{d.Name}" } };
            // The first entry for this level name wins; without one, the default has a null
            // ingredient and the unlock keys are left out.
            var unlock = LevelDesigns.Unlocks.FirstOrDefault(u => u.level == d.Name);
            if (unlock.ingredient != null)
            {
                e["shouldUnlockItem"] = true;
                e["unlockItemSprite"] = $"textures/ingredients/{unlock.ingredient}";
                e["ingredientToUnlock"] = $"Ingredients/{unlock.ingredient}";
            }
            entries.Add(e);
        }
        return new Json.Obj { { "type", "LevelFunnel" }, { "levels", entries } };
    }
}
