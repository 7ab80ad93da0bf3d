/*
 * Pins down how the singleton bases find, create, load and replace their instance, and what they
 * log when they cannot. The small classes beside this one serve as subjects, and EarlyReader
 * reaches an instance in the middle of a scene load. Tests write scenes, templates or assets into
 * a temporary content root, read Instance, and step the runner where a load or a destruction has
 * to finish. Errors counts log messages by their exact text, so the wording and the number of
 * reports are both part of what is checked.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.framework.singletons;

public class SingletonTests : IDisposable
{
    private readonly TestContent content = new();
    private readonly HeadlessRunner Run;

    public SingletonTests() { Run = new HeadlessRunner(content.Root); }

    public void Dispose()
    {
        Run.Dispose();
        content.Dispose();
    }

    private int Errors(string text) => Run.LogsAtLeast(LogLevel.Error).Count(l => l.Message == text);

    [Fact]
    public void RoutineHelperCreatesItselfOnceAndSurvivesASceneLoad()
    {
        Run.World.SceneManager.RegisterScene("Other", _ => new SceneObject("Floor"));
        var first = RoutineHelper.Instance;
        Assert.Equal("RoutineHelper", first.Name);
        Assert.Same(first, RoutineHelper.Instance);

        Run.World.SceneManager.LoadScene("Other");
        // The helper must outlive the scene it was created in, so the checks wait until a frame
        // has run after the load.
        Run.Step();

        Assert.True(first.IsLive());
        Assert.Same(first, RoutineHelper.Instance);
        Assert.Single(Run.World.FindAll<RoutineHelper>());
    }

    public enum Base { Create, Scene, Load }

    /// <summary>
    /// The three Instance properties belong to unrelated generic bases, so this maps the test's
    /// enum to a common Component type.
    /// </summary>
    private static Component? InstanceOf(Base kind) => kind switch
    {
        Base.Create => CreatedManager.Instance,
        Base.Scene => PlacedManager.Instance,
        _ => LoadedManager.Instance,
    };

    [Theory]
    [InlineData(Base.Create, "CreatedManager")]
    [InlineData(Base.Scene, "PlacedManager")]
    [InlineData(Base.Load, "LoadedManager")]
    public void DuplicatesFoundOnAccessKeepTheFirstAndDestroyTheOthers(Base kind, string type)
    {
        // A scene load puts every object in place before any creation hook runs, so the reader's access finds
        // both managers before either has registered itself.
        content.Write("scenes/Dup.scene.json", $$"""
            { "objects": [
                { "name": "Reader", "components": [ { "type": "EarlyReader" } ] },
                { "name": "A", "components": [ { "type": "{{type}}" } ] },
                { "name": "B", "components": [ { "type": "{{type}}" } ] } ] }
            """);
        // The delegate must be in place before the load, because the reader calls it from its
        // creation hook.
        EarlyReader.Read = () => InstanceOf(kind);
        Run.World.SceneManager.LoadScene("Dup");
        Run.Step();
        Run.Step();

        // Found is what that early access returned. A later access must give the same object, and
        // B must be gone by then.
        Assert.Equal("A", EarlyReader.Found?.Name);
        Assert.Same(EarlyReader.Found, InstanceOf(kind));
        Assert.NotNull(SceneObject.Find("A"));
        Assert.Null(SceneObject.Find("B"));
        // The duplicate is reported once, although Instance is read again after the load.
        Assert.Equal(1, Errors("More than 1 singleton exists: " + type));
    }

    [Fact]
    public void ASceneSingletonCreatedSecondDestroysItsOwnObject()
    {
        var first = new SceneObject("First").AddComponent<PlacedManager>();
        var second = new SceneObject("Second").AddComponent<PlacedManager>();
        // The error is logged as soon as the second one is created, while its object goes away
        // only with the next step.
        Assert.Equal(1, Errors("More than 1 singleton exists: PlacedManager"));
        Run.Step();
        Assert.False(second.SceneObject.IsLive());
        Assert.Same(first, PlacedManager.Instance);
    }

    [Fact]
    public void ASecondCreatedManagerTellsItsSubclassItIsNotTheInstance()
    {
        var first = CreatedManager.Instance;
        var second = new SceneObject("Second").AddComponent<CreatedManager>();
        // The flag was stored during creation, so it shows what a subclass sees in OnCreate before
        // the duplicate is removed.
        Assert.True(first.wasInstanceAtCreation);
        Assert.False(second.wasInstanceAtCreation);
        Run.Step();
        Assert.False(second.SceneObject.IsLive());
        Assert.Same(first, CreatedManager.Instance);
    }

    [Fact]
    public void ADestroyedInstanceIsLookedForAgainAndRecreated()
    {
        var first = CreatedManager.Instance;
        EngineObject.Destroy(first.SceneObject);
        Run.Step();
        // The destroyed instance must not be handed out again: this access makes a new object,
        // named after the class like the first.
        var second = CreatedManager.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.IsLive());
        Assert.Equal("CreatedManager", second.Name);
    }

    [Fact]
    public void AMissingSceneSingletonLogsAndIsSearchedAgainNextTime()
    {
        Assert.Null(PlacedManager.Instance);
        Assert.Equal(1, Errors("Could not find singleton of type: PlacedManager"));
        // The failed access above is not remembered, so a manager added afterwards is found
        // without a reset.
        var placed = new SceneObject("Controller").AddComponent<PlacedManager>();
        Assert.Same(placed, PlacedManager.Instance);

        // An empty scene replaces the current one. A scene singleton goes with its scene, unlike
        // RoutineHelper and LoadedManager, which are still there after a load.
        Run.World.SceneManager.RegisterScene("Other", _ => { });
        Run.World.SceneManager.LoadScene("Other");
        Run.Step();
        Assert.False(placed.IsLive());
        Assert.Null(PlacedManager.Instance);
    }

    [Fact]
    public void ALoadedSingletonComesFromItsTemplateAndInitsOncePerInstance()
    {
        // The template deliberately carries another name, so the check below proves that the
        // instance is named after its class.
        content.Write("Singletons/LoadedManager.template.json",
            """{ "name": "SomethingElse", "components": [ { "type": "LoadedManager" } ] }""");
        var loaded = LoadedManager.Instance;
        Assert.NotNull(loaded);
        Assert.Equal("LoadedManager", loaded!.Name);
        Assert.Same(loaded, LoadedManager.Instance);
        Assert.Equal(1, loaded.inits);

        Run.World.SceneManager.RegisterScene("Other", _ => { });
        Run.World.SceneManager.LoadScene("Other");
        Run.Step();
        Assert.Same(loaded, LoadedManager.Instance);
    }

    [Fact]
    public void ALoadedSingletonWithoutItsTemplateStaysEmptyAndRunsNoInit()
    {
        // The count is static and outlives a single test, so it is cleared first.
        MissingTemplateManager.inits = 0;
        Assert.Null(MissingTemplateManager.Instance);
        Assert.Null(MissingTemplateManager.Instance);
        Assert.Equal(0, MissingTemplateManager.inits);
        // Two accesses give two errors: a failed load is tried again each time.
        Assert.Equal(2, Run.LogsAtLeast(LogLevel.Error).Count(l => l.Message.Contains("Singletons/MissingTemplateManager")));
    }

    [Fact]
    public void AnAssetLoadsByClassNameAndInitsOnceAMissingOneLogsAtEveryAccess()
    {
        // The file name is the class name plus the asset suffix, and it has to exist before the
        // first access.
        content.Write("TuningAsset.asset.json", """{ "value": 7 }""");
        var asset = TuningAsset.Instance;
        Assert.Equal(7, asset!.value);
        Assert.Same(asset, TuningAsset.Instance);
        Assert.Equal(1, asset.inits);

        Assert.Null(AbsentAsset.Instance);
        Assert.Null(AbsentAsset.Instance);
        Assert.Equal(2, Errors("Could not find singleton asset AbsentAsset"));
    }

    [Theory]
    [InlineData("Level07", "", "Level07", "Level07")]
    [InlineData("Level07", "Spring", "Spring", "Spring")]
    public void ValidateSaveNameNamesTheObjectAfterTheSaveName(string objectName, string saveName, string expectedObject, string expectedSave)
    {
        // An empty save name takes the object's name, so Level07 fills both. A save name that is
        // set wins, and Spring renames the object.
        var thing = new SceneObject(objectName).AddComponent<SavedThing>();
        thing.saveName = saveName;
        thing.OnValueChanged();
        Assert.Equal(expectedObject, thing.Name);
        Assert.Equal(expectedSave, thing.saveName);
    }
}
