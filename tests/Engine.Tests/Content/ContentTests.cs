/*
 * Checks how JSON templates and data assets become live objects: binding fields, resolving
 * references, copying, inheriting from another template and reporting bad input. Tests write files
 * into a temporary `TestContent`, then load through `Run.World.Content`; the first use of `Run`
 * creates the world. A loaded template is shared and does not run, and `EngineObject.Instantiate`
 * makes the running copies. The component type `Everything` has a field of each kind under test,
 * and `Full` is the document that fills them.
 */
using System.Numerics;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Content;

public class ContentTests : IDisposable
{
    private readonly TestContent content = new();
    private HeadlessRunner? runner;

    /// <summary>
    /// Made on first use, so that a test can write its files before the world reads its content.
    /// Later uses return the same runner.
    /// </summary>
    private HeadlessRunner Run => runner ??= new HeadlessRunner(content.Root);

    public void Dispose()
    {
        // The runner is null if a test never asked for it. It goes before the content folder it
        // reads from.
        runner?.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// References are paths from the jar, with "." for the jar itself, and the type of the field
    /// decides whether the object, its transform or one of its components is bound. They name
    /// children that come later in the text, so they can be resolved only once the whole tree
    /// exists.
    /// </summary>
    private const string Full = """
        {
          "name": "Jar",
          "layer": "Ingredient",
          "tag": "Player",
          "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2 },
          "components": [
            {
              "type": "Everything",
              "number": 7, "ratio": 0.5, "flag": true, "text": "hi", "flavour": "Honey",
              "offset": [1, 0, -1], "turn": [90, 0, 0], "tint": "#FF000080",
              "names": ["a", "b"], "values": [1, 2, 3],
              "portion": { "label": "s", "count": 2, "weights": [0.25] },
              "portions": [{ "label": "x" }, { "label": "y", "count": 9 }],
              "other": { "$ref": "Lid" },
              "sibling": { "$ref": "Lid/Knob" },
              "marker": { "$ref": "." },
              "friends": [{ "$ref": "Lid" }, { "$ref": "Lid/Knob" }],
              "settings": "Tuning",
              "prefab": "Props/Spoon",
              "hidden": 5
            }
          ],
          "children": [
            {
              "name": "Lid",
              "active": false,
              "components": [{ "type": "Everything", "number": 1 }],
              "children": [ { "name": "Knob", "components": [{ "type": "Everything", "number": 2 }] } ]
            }
          ]
        }
        """;

    /// <summary>
    /// The jar names the spoon template and the tuning asset, so the three files belong together;
    /// without the other two, loading the jar would log errors. Call it before loading.
    /// </summary>
    private void WriteFixture()
    {
        content.Write("Props/Jar.template.json", Full)
            .Write("Props/Spoon.template.json", """{ "name": "Spoon" }""")
            .Write("Tuning.asset.json", """{ "type": "Settings", "speed": 3, "tags": ["fast"] }""");
    }

    [Fact]
    public void TemplatesBindEveryKindOfField()
    {
        WriteFixture();
        var jar = Run.World.Content.LoadTemplate("Props/Jar")!;
        Assert.NotNull(jar);
        Assert.True(jar.IsTemplate);
        var e = jar.GetComponent<Everything>()!;
        Assert.Equal(7, e.number);
        Assert.Equal(0.5f, e.ratio);
        Assert.True(e.flag);
        Assert.Equal("hi", e.text);
        Assert.Equal(Flavour.Honey, e.flavour);
        Assert.Equal(new Vector3(1, 0, -1), e.offset);
        // Compared by angle, since rounding can make equal turns differ slightly in their parts.
        Assert.True(QuaternionUtil.Angle(QuaternionUtil.Euler(90, 0, 0), e.turn) < 0.01f);
        // The last two digits of "#FF000080" are the alpha: hex 80 is 128 out of 255.
        Assert.Equal(128 / 255f, e.tint.A, 3);
        Assert.Equal(new[] { "a", "b" }, e.names);
        Assert.Equal(new[] { 1, 2, 3 }, e.values);
        Assert.Equal(("s", 2, 0.25f), (e.portion.label, e.portion.count, e.portion.weights[0]));
        Assert.Equal(new[] { "x", "y" }, e.portions.Select(s => s.label));
        Assert.Equal(9, e.portions[1].count);
        Assert.Equal("Lid", e.other!.Name);
        Assert.Equal(2, e.sibling!.number);
        Assert.Same(jar.Transform, e.marker);
        Assert.Equal(new[] { 1, 2 }, e.friends.Select(f => f.number));
        Assert.Equal(3f, e.settings!.speed);
        Assert.Equal("Spoon", e.prefab!.Name);
        Assert.Equal(5, e.Hidden);
        // The JSON does not mention this field, and it must come through loading with its value
        // intact.
        Assert.Equal(42, e.notContent);
        Assert.Equal(8, jar.Layer);
        Assert.Equal("Player", jar.Tag);
        // A single number for the scale applies to the three axes.
        Assert.Equal(new Vector3(2, 2, 2), jar.Transform.LocalScale);
        Assert.False(jar.Transform.Find("Lid")!.SceneObject.ActiveSelf);
        // Shows that each key in the document found a field, since an unknown one would be logged
        // as an error.
        Assert.Empty(Run.LogsAtLeast(LogLevel.Warning));
        // Loaded once and shared.
        Assert.Same(jar, Run.World.Content.LoadTemplate("Props/Jar"));
        Assert.Same(e.settings, Resources.Load<Settings>("Tuning"));
    }

    [Fact]
    public void InstantiateCopiesDeepAndRemapsInnerReferences()
    {
        WriteFixture();
        // Asking for a component gives the one on the template's root. Instantiating it copies the
        // whole tree and returns the matching component of the copy.
        var template = Run.World.Content.Load<Everything>("Props/Jar")!;
        var copy = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.NotSame(template, copy);
        Assert.False(copy.SceneObject.IsTemplate);
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        // References into the tree point into the copy...
        Assert.Same(copy.Transform.Find("Lid")!.SceneObject, copy.other);
        Assert.Same(copy.Transform.Find("Lid/Knob")!.SceneObject.GetComponent<Everything>(), copy.sibling);
        Assert.Same(copy.Transform, copy.marker);
        Assert.Same(copy.sibling, copy.friends[1]);
        // ...references outside it stay shared...
        Assert.Same(template.settings, copy.settings);
        Assert.Same(template.prefab, copy.prefab);
        // ...and records and lists are copies.
        Assert.NotSame(template.portion, copy.portion);
        Assert.NotSame(template.names, copy.names);
        // Changing the copy and reading the template again proves that the two share no storage,
        // beyond their being different references.
        copy.portion.label = "changed";
        copy.names.Add("c");
        Assert.Equal("s", template.portion.label);
        Assert.Equal(2, template.names.Count);
        Assert.NotSame(template.values, copy.values);
        Assert.Equal(new[] { 1, 2, 3 }, copy.values);
        Assert.NotSame(template.portions[1], copy.portions[1]);
        Assert.Equal(9, copy.portions[1].count);
        Assert.Equal(5, copy.Hidden);
        // The inactive child stays inactive in the copy; the template never ran.
        Assert.False(copy.Transform.Find("Lid")!.SceneObject.ActiveInHierarchy);
        // There are three such components in the template and three in the copy. Only the copy's
        // root counts: the template is not part of the world, and the inactive Lid hides both
        // itself and the Knob under it.
        Assert.Single(Run.World.FindAll<Everything>());
    }

    [Fact]
    public void ListsAndArraysOfValuesAreCopiedWithoutAnAllocationPerItem()
    {
        // With 200 jars, small fixed costs are spread thin and the per-jar figure is steady.
        const int Jars = 200, Items = 64;
        SceneObject Shelf(int items)
        {
            var root = new SceneObject("Shelf");
            for (int i = 0; i < Jars; i++)
            {
                var jar = new SceneObject($"Jar{i}").AddComponent<Everything>();
                jar.Transform.SetParent(root.Transform, false);
                // An array and a list, so that both ways of copying values are measured.
                jar.values = new int[items];
                jar.portion.weights = Enumerable.Repeat(0.5f, items).ToList();
            }
            return root;
        }
        var empty = Shelf(0);
        var full = Shelf(Items);
        Run.Step();
        EngineObject.Instantiate(full); // the first copy of each type and list type finds its members
        // Copying the same tree with empty lists gives the cost of the objects and components
        // themselves, which the subtraction below removes.
        long emptyBytes = AllocationMeter.Bytes(() => EngineObject.Instantiate(empty));
        long fullBytes = AllocationMeter.Bytes(() => EngineObject.Instantiate(full));
        // The items' own room is 2 × 64 × 4 bytes a jar; a box per item would be 24 bytes more each.
        double perJar = (fullBytes - emptyBytes) / (double)Jars;
        // The items take 512 bytes and the limit is 1024, which leaves room for some overhead.
        // Boxing would add 128 × 24 = 3072 bytes and go well past it.
        Assert.True(perJar < 2 * (2 * Items * 4), $"64 ints and 64 floats cost {perJar:0} bytes a copied jar");
        // Being cheap is not enough: one jar is checked to have its values copied too.
        var copy = EngineObject.Instantiate(full).Transform.GetChild(3).SceneObject.GetComponent<Everything>()!;
        Assert.Equal(Items, copy.values.Length);
        Assert.All(copy.portion.weights, w => Assert.Equal(0.5f, w));
    }

    [Fact]
    public void InstantiatedCopiesRunCreationHooksAtOnce()
    {
        content.Write("Thing.template.json", """{ "components": [ { "type": "Glossworks.Engine.Tests.Core.Recorder", "label": "t" } ] }""");
        // The journal is static, so entries from other tests must go before anything is compared.
        Core.Recorder.Journal.Clear();
        var proto = Run.World.Content.LoadTemplate("Thing")!;
        // Loading a template runs no hooks, although its component exists.
        Assert.Empty(Core.Recorder.Journal);
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 10, 0);
        var copy = EngineObject.Instantiate(proto, parent.Transform);
        // Both hooks have run by the time `Instantiate` returns, creation first, with no frame
        // stepped.
        Assert.Equal(new[] { "t:Create", "t:Enable" }, Core.Recorder.Journal);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The template sits at its local origin and keeps that place under the parent, so the copy
        // ends up at the parent's position.
        Assert.Equal(new Vector3(0, 10, 0), copy.Transform.Position);
    }

    /// <summary>
    /// Holds a label, a document and part of the expected error. The numbers are picked at the
    /// edges: 4 lies between the members 3 and 5; 4294967299 is 2^32 + 3, which would pass as Honey
    /// if it were cut to 32 bits before the check; 9 has bit 8, which no topping uses; and 1e39 is
    /// beyond the largest float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, string, string> BadDocuments => new()
    {
        { "malformed JSON", """{ "components": [ { "type": "Everything", } """, "malformed JSON at line" },
        { "unknown field", """{ "components": [ { "type": "Everything", "nope": 1 } ] }""", "$.components[0].nope: Everything has no field 'nope'" },
        { "wrong value kind", """{ "components": [ { "type": "Everything", "number": "seven" } ] }""", "$.components[0].number: expected a number" },
        { "unknown enum member", """{ "components": [ { "type": "Everything", "flavour": "Mint" } ] }""", "$.components[0].flavour: 'Mint' is not a member of Flavour" },
        { "missing asset", """{ "components": [ { "type": "Everything", "settings": "Nowhere" } ] }""", "$.components[0].settings: no Settings named 'Nowhere'" },
        { "broken reference", """{ "components": [ { "type": "Everything", "other": { "$ref": "Ghost" } } ] }""", "$.components[0].other: no object at path 'Ghost'" },
        { "enum number outside its members", """{ "components": [ { "type": "Everything", "flavour": 4 } ] }""", "$.components[0].flavour: 4 is not a member of Flavour (Plain = 0, Honey = 3, Cocoa = 5)" },
        { "enum number past its type", """{ "components": [ { "type": "Everything", "flavour": 4294967299 } ] }""", "$.components[0].flavour: 4294967299 is not a member of Flavour" },
        { "flags outside the members' bits", """{ "components": [ { "type": "Everything", "toppings": 9 } ] }""", "$.components[0].toppings: 9 is not a member of Toppings" },
        { "float past its range", """{ "components": [ { "type": "Everything", "ratio": 1e39 } ] }""", "$.components[0].ratio: 1e39 does not fit in Single" },
        { "vector past the float range", """{ "components": [ { "type": "Everything", "offset": [0, 1e39, 0] } ] }""", "$.components[0].offset: 1e39 does not fit in a float" },
        { "component list of the wrong kind", """{ "components": { "type": "Everything" } }""", "$.components: expected an array" },
        { "unknown component", """{ "components": [ { "type": "NoSuchThing" } ] }""", "$.components[0].type: no component type 'NoSuchThing'" },
        { "unknown layer", """{ "layer": "Nope" }""", "$.layer: no layer named 'Nope'" },
        { "bad vector", """{ "transform": { "position": [1, 2] } }""", "$.transform.position: expected 3 numbers" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void BadContentIsLoggedWithFileAndPathAndTheRestLoads(string name, string json, string message)
    {
        content.Write("Bad.template.json", json);
        var t = Run.World.Content.LoadTemplate("Bad");
        var errors = Run.LogsAtLeast(LogLevel.Error).Select(l => l.Message).ToList();
        // The message must start with the file and contain the JSON path, so that an author can
        // find the spot.
        Assert.True(errors.Any(m => m.StartsWith("Bad.template.json: ") && m.Contains(message)),
            $"{name}: {string.Join(" | ", errors)}");
        // Broken JSON gives no tree to build from. With the other faults the object must still
        // load, without the part that failed.
        if (name != "malformed JSON") Assert.NotNull(t);
    }

    [Fact]
    public void ABadFieldLeavesTheOthersBound()
    {
        content.Write("Half.template.json", """{ "components": [ { "type": "Everything", "number": "x", "ratio": 2, "flavour": "Cocoa", "toppings": 7 } ] }""");
        var e = Run.World.Content.Load<Everything>("Half")!;
        // The refused text leaves the number at 0, and the fields after it are still read.
        Assert.Equal(0, e.number);
        Assert.Equal(2f, e.ratio);
        Assert.Equal(Flavour.Cocoa, e.flavour);
        // A flags enum takes any mix of its members.
        Assert.Equal(Toppings.Nuts | Toppings.Sprinkles | Toppings.Cream, e.toppings);
    }

    public static TheoryData<string, string, string> BadTopLevels => new()
    {
        { "Bad.template.json", "[1, 2]", "Bad.template.json: $: a template is one object node" },
        { "Bad.asset.json", "\"Settings\"", "Bad.asset.json: $: a data asset is a JSON object" },
        { "Bad.asset.json", "{ \"type\": 5, \"speed\": 2 }", "Bad.asset.json: $: say the asset's class with \"type\"" },
    };

    [Theory]
    [MemberData(nameof(BadTopLevels))]
    public void ADocumentOfTheWrongShapeLoadsNothingAndSaysWhere(string file, string json, string message)
    {
        content.Write(file, json);
        // Asked for by the base type, so one call covers both templates and data assets.
        Assert.Null(Run.World.Content.Load<EngineObject>("Bad"));
        Assert.Contains(Run.LogsAtLeast(LogLevel.Error), l => l.Message.Contains(message));
    }

    [Fact]
    public void TemplatesCanStartFromOtherTemplatesAndOverrideThem()
    {
        WriteFixture();
        // In `children`, "path" picks a child that the base template already has and changes it,
        // while "name" adds a new one.
        content.Write("Props/BigJar.template.json", """
            {
              "template": "Props/Jar",
              "name": "BigJar",
              "components": [ { "type": "Everything", "number": 99 } ],
              "children": [ { "path": "Lid", "active": true }, { "name": "Extra" } ]
            }
            """);
        var big = Run.World.Content.Load<Everything>("Props/BigJar")!;
        Assert.Equal("BigJar", big.Name);
        Assert.Equal(99, big.number);
        // The text comes from the base and the number from the override. Together with the single
        // component checked next, this shows that a component of the same type is merged into the
        // existing one and not added beside it.
        Assert.Equal("hi", big.text);
        Assert.Single(big.SceneObject.GetComponents<Everything>());
        Assert.True(big.Transform.Find("Lid")!.SceneObject.ActiveSelf);
        Assert.NotNull(big.Transform.Find("Extra"));
        // The inner reference points into the new tree, not the old template.
        Assert.Same(big.Transform.Find("Lid")!.SceneObject, big.other);
    }

    [Fact]
    public void LoadAllSortsByPathOrdinally()
    {
        // Each object is named after its path, so the names returned show the order of the files.
        // The doubled braces mark the inserted name, which leaves single braces free for the JSON.
        foreach (var n in new[] { "b", "B", "a10", "a2", "sub/c" })
            content.Write($"Levels/{n}.template.json", $$"""{ "name": "{{n}}" }""");
        content.Write("Levels/readme.txt", "not a template");
        var names = Run.World.Content.LoadAll<SceneObject>("Levels").Select(o => o.Name).ToList();
        // Ordinal order compares character codes: "B" comes before the lower-case names, and "a10"
        // before "a2" because '1' is less than '2'. Subfolders are included and the text file is
        // passed over.
        Assert.Equal(new[] { "B", "a10", "a2", "b", "sub/c" }, names);
    }
}
