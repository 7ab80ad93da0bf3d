/*
 * Damages the files a world reads while it is being made and checks that it still comes up, with
 * the fault logged by file and JSON path. Each test writes or deletes files in its own
 * `TestContent` first and only then calls `Start`, because the layer table and build list are read
 * at that moment. The theory data pairs each damaged text with what must survive and what the log
 * must say. The last tests cover roots that cannot be used and the reasons given for scenes that
 * cannot load.
 */
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Content;

/// <summary>The layer table and the build list, read when a world is made, with every kind of damage.</summary>
public class ContentTablesTests : IDisposable
{
    private readonly TestContent content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Call this after the files are in place. The caller disposes the runner, which happens before
    /// `Dispose` clears the content.
    /// </summary>
    private HeadlessRunner Start() => new(content.Root);

    /// <summary>
    /// Looks for part of a message among the errors only, but on failure prints the whole log, so a
    /// message logged at a lower level can be spotted.
    /// </summary>
    private static void AssertLogged(HeadlessRunner run, string message) =>
        Assert.True(run.LogsAtLeast(LogLevel.Error).Any(l => l.Message.Contains(message)),
            $"expected '{message}' in: {string.Join(" | ", run.Logs.Select(l => l.Message))}");

    /// <summary>A layers.json, whether its names stand (else the default layers do) and what the log says.</summary>
    public static TheoryData<string?, bool, string> BadLayerTables => new()
    {
        { null, false, "layers.json: missing; using the default layers" },
        { "{ \"layers\": ", false, "layers.json: malformed JSON at line 1" },
        { "[\"Default\", \"Ingredient\"]", false, "layers.json: $: expected {\"layers\"" },
        { "{ \"layers\": [\"Default\", \"Ingredient\"] }", false, "layers.json: $.layers: expected an object of layer names by number, found an array" },
        { "{ \"ignoreCollisions\": [] }", false, "layers.json: $.layers: expected an object of layer names by number, it is missing" },
        { "{ \"layers\": { \"8\": \"Ingredient\", \"40\": \"Far\", \"x\": \"Odd\", \"9\": 3 } }", true, "layers.json: $.layers.40: expected a layer number 0..31" },
        { "{ \"layers\": { \"8\": \"Ingredient\" }, \"ignoreCollisions\": { \"a\": 1 } }", true, "layers.json: $.ignoreCollisions: expected an array of layer name pairs, found an object" },
        { "{ \"layers\": { \"8\": \"Ingredient\" }, \"ignoreCollisions\": [[\"Ingredient\", 3], \"Ingredient\", [\"Ingredient\", \"Nope\"]] }", true, "layers.json: $.ignoreCollisions[2]: expected two layer names" },
    };

    [Theory]
    [MemberData(nameof(BadLayerTables))]
    public void ADamagedLayerTableIsLoggedAndTheWorldStillComesUp(string? json, bool namesStand, string message)
    {
        // A null text stands for a file that is not there at all, which has its own message.
        if (json == null) File.Delete(Path.Combine(content.Root, "layers.json"));
        else content.Write("layers.json", json);
        using var run = Start();
        AssertLogged(run, message);
        var layers = run.World.Layers;
        // Holds in both cases, even when the table names only layer 8: layer 0 is "Default"
        // regardless.
        Assert.Equal(0, layers.NameToLayer("Default"));
        if (namesStand)
        {
            // One bad entry does not cost the good ones. Layer 40 is outside 0..31, so "Far" is
            // unknown, while 8 keeps its name. Layer 8 must still collide with itself, which shows
            // that a damaged pair such as ["Ingredient", 3] is dropped whole and not read as half
            // a pair.
            Assert.Equal(8, layers.NameToLayer("Ingredient"));
            Assert.Equal(-1, layers.NameToLayer("Far"));
            Assert.True(layers.Collides(8, 8));
        }
        else
        {
            // The engine's own layers stand in, so queries that leave out "IgnoreRaycast" still can.
            Assert.Equal((2, 5, -1), (layers.NameToLayer("IgnoreRaycast"), layers.NameToLayer("UI"), layers.NameToLayer("Ingredient")));
        }
        // An object naming a layer the table lacks is logged and stays on its layer.
        content.Write("Thing.template.json", """{ "layer": "Bowl" }""");
        Assert.Equal(0, run.World.Content.LoadTemplate("Thing")!.Layer);
        AssertLogged(run, "Thing.template.json: $.layer: no layer named 'Bowl'");
    }

    /// <summary>A build list and the scenes that must come of it.</summary>
    public static TheoryData<string?, string[], string> BadBuildLists => new()
    {
        { null, new string[0], "scenes/build.json: missing; the build list is empty" },
        { "{ \"scenes\": [\"A\", ", new string[0], "scenes/build.json: malformed JSON" },
        { "[\"A\", \"B\"]", new string[0], "scenes/build.json: $: expected {\"scenes\": [\"SceneName\", ...]}" },
        { "{ \"scenes\": \"A\" }", new string[0], "scenes/build.json: $.scenes: expected {\"scenes\"" },
        { "{ \"scenes\": [\"A\", 7, \"Gone\", \"\", \"B\"] }", new[] { "A", "B" }, "scenes/build.json: $.scenes[2]: no scene 'Gone' (scenes/Gone.scene.json does not exist); left out" },
        { "{ \"scenes\": [\"A\", 7, \"B\"] }", new[] { "A", "B" }, "scenes/build.json: $.scenes[1]: expected a scene name, found the number 7; left out" },
    };

    [Theory]
    [MemberData(nameof(BadBuildLists))]
    public void ADamagedBuildListKeepsTheScenesThatResolve(string? json, string[] expected, string message)
    {
        // Both scenes exist in each case, so an entry is left out because of the list and not
        // because its scene is missing.
        content.Write("scenes/A.scene.json", """{ "objects": [ { "name": "InA" } ] }""")
            .Write("scenes/B.scene.json", """{ "objects": [] }""");
        if (json == null) File.Delete(Path.Combine(content.Root, "scenes/build.json"));
        else content.Write("scenes/build.json", json);
        using var run = Start();
        AssertLogged(run, message);
        // The order of the surviving names is kept and the gaps close up: from "A", 7, "B" the
        // scene B moves to index 1. The index in the logged path is the position in the file.
        Assert.Equal(expected, run.World.SceneManager.BuildList);
        // An empty list has no scene 0 to load.
        if (expected.Length == 0) return;
        run.World.SceneManager.LoadScene(0);
        run.Step();
        Assert.NotNull(SceneObject.Find("InA"));
    }

    [Theory]
    [InlineData("bad\0path")]
    [InlineData("/nowhere/at/all")]
    public void AContentRootThatCannotBeUsedStillMakesAWorld(string root)
    {
        // Uses the given root instead of the prepared content. One holds a NUL character, which no
        // path may contain, and the other names a folder that is not expected to exist; neither
        // may throw.
        using var run = new HeadlessRunner(root);
        Assert.Empty(run.World.SceneManager.BuildList);
        Assert.Equal(2, run.World.Layers.NameToLayer("IgnoreRaycast"));
        Assert.Null(run.World.Content.LoadTemplate("Anything"));
        run.Step();
    }

    [Theory]
    [InlineData("Missing", "scenes/Missing.scene.json does not exist")]
    [InlineData("Broken", "scenes/Broken.scene.json cannot be read as JSON")]
    [InlineData("List", "scenes/List.scene.json is not {\"objects\": [ ... ]}")]
    [InlineData("Good", null)]
    public void ASceneThatCannotLoadSaysWhy(string name, string? problem)
    {
        // The three files are written for each case and `name` picks one. "Good" has an object on
        // layer 99, yet no problem is expected, because the check concerns the shape of the scene
        // file and not what its objects say.
        content.Write("scenes/Broken.scene.json", "{ \"objects\": [")
            .Write("scenes/List.scene.json", "[ { \"name\": \"A\" } ]")
            .Write("scenes/Good.scene.json", "{ \"objects\": [ { \"name\": \"A\", \"layer\": 99 } ] }");
        using var run = Start();
        Assert.Equal(problem, run.World.Content.SceneProblem(name));
    }
}
