/*
 * Writes a build list and two scenes through TestContent, then drives a headless runner over them
 * to check when loads apply, what survives them and what is logged for a scene that cannot be
 * found. xUnit makes a new instance for each test, so no test sees another's content or world.
 */
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Content;

public class SceneTests : IDisposable
{
    private readonly TestContent content = new();
    private readonly HeadlessRunner run;

    public SceneTests()
    {
        // Order matters in Main: Finder comes before Late, so its create hook reads 3 only if
        // Late's component already exists with its number bound. Not found would give -1, found
        // but not bound 0.
        content.Write("scenes/build.json", """{ "scenes": ["Cover", "Main"] }""")
            .Write("scenes/Cover.scene.json", """
                { "objects": [
                    { "name": "Keeper", "components": [ { "type": "Glossworks.Engine.Tests.Content.KeepMe" } ] },
                    { "name": "CoverOnly", "components": [ { "type": "Everything", "other": { "$ref": "Keeper" } } ] }
                ] }
                """)
            .Write("scenes/Main.scene.json", """
                { "objects": [
                    { "name": "Finder", "components": [ { "type": "Glossworks.Engine.Tests.Content.FindsOnCreate" } ] },
                    { "name": "Late", "components": [ { "type": "Everything", "number": 3 } ] }
                ] }
                """);
        run = new HeadlessRunner(content.Root);
    }

    public void Dispose()
    {
        // The runner works from content.Root, so it is shut down before that content goes.
        run.Dispose();
        content.Dispose();
    }

    [Fact]
    public void LoadsApplyAtTheEndOfTheFrameAndKeptObjectsSurvive()
    {
        var sm = run.World.SceneManager;
        Assert.Equal(new[] { "Cover", "Main" }, sm.BuildList);
        sm.LoadScene(0);
        // The load is only queued so far; Cover's objects appear when the step ends the frame.
        Assert.Null(SceneObject.Find("Keeper"));
        run.Step();
        Assert.Equal("Cover", sm.Active.Name);
        var keeper = SceneObject.Find("Keeper")!;
        Assert.Same(keeper, SceneObject.Find("CoverOnly")!.GetComponent<Everything>()!.other);
        var cover = SceneObject.Find("CoverOnly")!;

        var op = sm.LoadSceneAsync("Main");
        bool completed = false;
        // Subscribing after the call is in time, because the load finishes in the step below.
        op.Completed += _ => completed = true;
        run.Step();
        Assert.True(op.IsDone && completed);
        Assert.Equal("Main", sm.Active.Name);
        Assert.Equal(1, sm.Active.BuildIndex);
        Assert.True(keeper.IsAlive);
        Assert.Same(keeper, SceneObject.Find("Keeper"));
        // CoverOnly has no KeepMe, so it goes with its scene while Keeper stays.
        Assert.False(cover.IsAlive);
        // Creation hooks of a scene see objects whose own hooks have not run yet.
        Assert.Equal(3, FindsOnCreate.SeenNumber);
    }

    [Fact]
    public void AMissingSceneIsLogged()
    {
        run.World.SceneManager.LoadScene("Nowhere");
        run.Step();
        Assert.Contains(run.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("No scene named 'Nowhere'"));
        run.World.SceneManager.LoadScene(7);
        // No step follows the call, so an index outside the two-entry list must be logged at once.
        Assert.Contains(run.Logs, l => l.Message.Contains("No scene at build index 7"));
    }
}
