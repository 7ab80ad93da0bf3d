/*
 * Covers the way from launch to the main scene: the cover's progress bar, the scene that waits for
 * remote readiness, and the choice of a first scene when the build list is faulty. Most tests
 * write a small content folder, run it headless, advance frames by hand and then look at the
 * active scene or the log. The last one checks that a second banner holder gives way to the first.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.game.startup;

public class StartupTests
{
    /// <summary>
    /// 0.4 percent shows as 1% and not 0%, and 101.3 percent is held at 100%.
    /// </summary>
    [Theory]
    [InlineData(0.004f, "1%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.995f, "100%")]
    [InlineData(1.013f, "100%")]
    public void TheCoverNeverShowsMoreThanAHundred(float amount, string shown) =>
        Assert.Equal(shown, GameCoverLoader.PercentText(amount));

    /// <summary>
    /// The caller owns both results. Declaring the content's using before the runner's disposes the
    /// runner first, while its content still exists. The build order matters too, since scenes can
    /// be loaded by index: 0 is Cover.
    /// </summary>
    private static (HeadlessRunner run, TestContent content) WithScenes()
    {
        var content = new TestContent()
            .Write("scenes/build.json", """{ "scenes": ["Cover", "Startup", "MainScene"] }""")
            .Write("scenes/Cover.scene.json", """{ "objects": [ { "name": "Cover", "components": [ { "type": "GameCoverLoader" } ] } ] }""")
            .Write("scenes/Startup.scene.json", """{ "objects": [ { "name": "Waiter", "components": [ { "type": "WaitForRemoteConfigReady" } ] } ] }""")
            .Write("scenes/MainScene.scene.json", """{ "objects": [ { "name": "Kitchen" } ] }""");
        return (new HeadlessRunner(content.Root), content);
    }

    [Fact]
    public void AVeryLongFrameFillsTheBarAndTheNextFrameLoads()
    {
        var (run, content) = WithScenes();
        using var _ = content;
        using var __ = run;
        // A fixed seed makes any draw from the shared random source the same on each run.
        RandomSource.SeedShared(3);
        run.World.SceneManager.LoadScene(0);
        run.Step();
        var cover = SceneObject.Find("Cover")!.GetComponent<GameCoverLoader>()!;
        // One frame of 10 s must fill the bar without leaving the scene; the change to Startup
        // comes with the next step, so a full bar gets its own frame.
        run.Step(10f);
        Assert.True(cover.fillamount >= 1f, $"fill {cover.fillamount}");
        Assert.Equal("Cover", run.World.SceneManager.Active.Name);
        run.Step();
        Assert.Equal("Startup", run.World.SceneManager.Active.Name);
    }

    [Fact]
    public void AReadinessBeforeTheWaiterStillLoadsTheMainSceneOnce()
    {
        var (run, content) = WithScenes();
        using var _ = content;
        using var __ = run;
        var services = new SceneObject("Services");
        services.AddComponent<OvraManager>();
        services.AddComponent<RemoteConfigHelper>();
        run.Step();
        // Readiness comes before the waiter exists, so the waiter can't rely on hearing the event
        // and must also notice that it is already ready. The loads are counted over five frames to
        // catch a second load.
        Assert.True(RemoteConfigHelper.isRemoteReady);
        int loads = 0;
        run.World.SceneLoaded += s => { if (s.Name == "MainScene") loads++; };
        run.World.SceneManager.LoadScene("Startup");
        run.Frames(5);
        Assert.Equal("MainScene", run.World.SceneManager.Active.Name);
        Assert.Equal(1, loads);
        // The facades came along; a second set in a later scene removes itself.
        Assert.Same(services, OvraManager.Instance.SceneObject);
    }

    [Fact]
    public void AHeldFetchMakesTheStartUpWaitForTheTimeOut()
    {
        var (run, content) = WithScenes();
        using var _ = content;
        using var __ = run;
        ServicesSettings.HoldRemoteFetch = true;
        var services = new SceneObject("Services");
        services.AddComponent<OvraManager>();
        services.AddComponent<RemoteConfigHelper>();
        run.World.SceneManager.LoadScene("Startup");
        // Four seconds is short of the time-out of about five, so the waiter must still hold; 5.5
        // s in all is past it, and the main scene loads without any fetch.
        run.RunSeconds(4f, 0.1f);
        Assert.Equal("Startup", run.World.SceneManager.Active.Name);
        run.RunSeconds(1.5f, 0.1f);
        Assert.Equal("MainScene", run.World.SceneManager.Active.Name);
    }

    /// <summary>
    /// A null line means that a scene does load. A missing scene is skipped, so "Gone" leads on to
    /// "Cover", but one that exists and is malformed stops the start even with "Cover" next. A
    /// build list that is an array counts as naming no scene.
    /// </summary>
    [Theory]
    [InlineData("""{ "scenes": ["Cover", "Startup"] }""", null)]
    [InlineData("""{ "scenes": ["Gone", "Cover"] }""", null)]
    [InlineData("""{ "scenes": ["Broken", "Cover"] }""", "cannot start: its first scene 'Broken' cannot load (scenes/Broken.scene.json is not {\"objects\": [ ... ]}); showing an empty scene")]
    [InlineData("""{ "scenes": ["Gone"] }""", "cannot start: the build list names no scene that exists; showing an empty scene")]
    [InlineData("""[ "Cover" ]""", "cannot start: the build list names no scene that exists; showing an empty scene")]
    public void AGameWhoseFirstSceneCannotLoadSaysSoInOneLine(string buildList, string? line)
    {
        using var content = new TestContent()
            .Write("scenes/build.json", buildList)
            .Write("scenes/Cover.scene.json", """{ "objects": [ { "name": "Cover" } ] }""")
            .Write("scenes/Broken.scene.json", """{ "objects": { "name": "Cover" } }""");
        using var run = new HeadlessRunner(content.Root);
        // Drops whatever building the runner logged, so the messages gathered below come from the
        // load and the step after it.
        run.ClearLogs();
        Assert.Equal(line == null, FirstScene.Load(run.World));
        run.Step();
        var said = run.LogsAtLeast(LogLevel.Error).Where(l => l.Message.Contains("cannot start")).Select(l => l.Message).ToList();
        if (line == null)
        {
            Assert.Empty(said);
            Assert.Equal("Cover", run.World.SceneManager.Active.Name);
            return;
        }
        Assert.Equal(Application.GameName + " " + line, Assert.Single(said));
        Assert.DoesNotContain('\n', said[0]);
        // Even the empty scene shown after a failure has a main camera.
        Assert.NotNull(Camera.Main);
    }

    [Fact]
    public void ASecondBannerHolderRemovesItself()
    {
        using var run = new HeadlessRunner();
        var first = new SceneObject("Banner").AddComponent<BackgroundController>();
        var second = new SceneObject("Banner again").AddComponent<BackgroundController>();
        run.Step();
        Assert.Same(first, BackgroundController.Instance);
        // Here the duplicate's whole object goes, not just its component.
        Assert.False(second.SceneObject.IsAlive);
    }
}
