/*
 * Pins down the order in which component hooks run, and how destruction, exceptions and queries
 * behave around them. Recorder components write each hook to a static journal as label:Hook. A
 * scenario plays its actions against a headless runner, and Take turns the journal into one string
 * to compare with the expected order. The journal outlives a single test, so the constructor
 * empties it before each one. The other tests look mainly at liveness, logs and query results.
 */
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly TestContent content = new();
    private readonly HeadlessRunner run;

    public LifecycleTests()
    {
        run = new HeadlessRunner(content.Root);
        Recorder.Journal.Clear();
    }

    public void Dispose()
    {
        run.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Empties the journal as it reads it, so a later call returns only what was written since.
    /// </summary>
    private static string Take()
    {
        var s = string.Join(" ", Recorder.Journal);
        Recorder.Journal.Clear();
        return s;
    }

    /// <summary>
    /// Each case holds a description, the actions to play and the expected journal. Where the
    /// actions write a "|", it separates the hooks that ran before that point from those that ran
    /// after it.
    /// </summary>
    public static TheoryData<string, Action<HeadlessRunner>, string> Scenarios => new()
    {
        {
            "added to an active object, then a frame with one physics step",
            r =>
            {
                // Create and enable run inside this call, while start waits for the frame and
                // comes ahead of the physics step.
                new SceneObject("a").AddComponent<Recorder>();
                r.Step(0.02f);
            },
            "r:Create r:Enable r:Start r:Physics r:Frame r:Late"
        },
        {
            "a frame too short for a physics step",
            r =>
            {
                new SceneObject("a").AddComponent<Recorder>();
                // At half the 0.02 s used above, the frame leaves out only the physics hook.
                r.Step(0.01f);
            },
            "r:Create r:Enable r:Start r:Frame r:Late"
        },
        {
            "added to an inactive object: nothing until it is activated",
            r =>
            {
                var o = new SceneObject("a");
                o.SetActive(false);
                o.AddComponent<Recorder>();
                // Nothing stands before the bar in the expected string, so even the create hook is
                // held back while the object is inactive.
                Recorder.Journal.Add("|");
                o.SetActive(true);
            },
            "| r:Create r:Enable"
        },
        {
            "disabled before its first frame: start waits for the next enable",
            r =>
            {
                var c = new SceneObject("a").AddComponent<Recorder>();
                // Enable already ran inside AddComponent, so this logs Disable at once. The step
                // that follows logs nothing, as the component is off and has not started.
                c.Enabled = false;
                r.Step(0.005f);
                Recorder.Journal.Add("|");
                c.Enabled = true;
                r.Step(0.005f);
            },
            "r:Create r:Enable r:Disable | r:Enable r:Start r:Frame r:Late"
        },
        {
            "deferred destroy runs at the end of the frame, disable before destroy",
            r =>
            {
                var o = new SceneObject("a");
                o.AddComponent<Recorder>();
                r.Step(0.005f);
                // Drops the hooks of the first frame, leaving only those of the frame that
                // destroys the object.
                Recorder.Journal.Clear();
                EngineObject.Destroy(o);
                // Written after the Destroy call, so the bar coming first proves that the call
                // itself ran no hook.
                Recorder.Journal.Add("|");
                r.Step(0.005f);
            },
            "| r:Frame r:Late r:Disable r:Destroy"
        },
        {
            "destroying a parent disables the whole tree before any destroy hook",
            r =>
            {
                var parent = new SceneObject("p");
                parent.AddComponent<Recorder>().label = "p";
                var child = new SceneObject("c");
                child.Transform.SetParent(parent.Transform);
                child.AddComponent<Recorder>().label = "c";
                Recorder.Journal.Clear();
                // No step follows, so all four entries come from this call, with the parent before
                // the child in both passes.
                EngineObject.DestroyNow(parent);
            },
            "p:Disable c:Disable p:Destroy c:Destroy"
        },
        {
            "deactivating a parent disables children; reactivating enables them without a new create",
            r =>
            {
                var parent = new SceneObject("p");
                var child = new SceneObject("c");
                child.Transform.SetParent(parent.Transform);
                child.AddComponent<Recorder>().label = "c";
                Recorder.Journal.Clear();
                // The child's own active flag is not touched; its hooks run because its parent's
                // state changed.
                parent.SetActive(false);
                parent.SetActive(true);
            },
            "c:Disable c:Enable"
        },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void HooksRunInTheDocumentedOrder(string scenario, Action<HeadlessRunner> play, string expected)
    {
        play(run);
        // The description only tells the cases apart in the test report; the discard counts as a
        // use of the parameter.
        _ = scenario;
        Assert.Equal(expected, Take());
    }

    [Fact]
    public void DestroyedObjectsAreNotAliveAndQueriesSkipThem()
    {
        var o = new SceneObject("gone");
        var rec = o.AddComponent<Recorder>();
        EngineObject.Destroy(o);
        Assert.True(o.IsAlive); // deferred until the end of the frame
        run.Step();
        Assert.False(o.IsAlive);
        Assert.False(rec.IsAlive);
        // Inactive objects are included, so a recorder that was merely switched off would still
        // turn up here.
        Assert.Empty(run.World.FindAll<Recorder>(includeInactive: true));
        Assert.Null(SceneObject.Find("gone"));
        EngineObject.Destroy(o); // twice is harmless
        EngineObject.DestroyNow(o);
        run.Step();
        // Covers the repeated destroys above, which must not log anything at error level or
        // higher.
        Assert.DoesNotContain(run.Logs, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void DelayedDestroyWaitsScaledSeconds()
    {
        var o = new SceneObject("later");
        EngineObject.Destroy(o, 0.5f);
        // 0.4 s falls short of the 0.5 s delay. The later 0.2 s brings the total to 0.6 s, far
        // enough past it that rounding does not matter.
        run.RunSeconds(0.4f, 0.1f);
        Assert.True(o.IsAlive);
        run.RunSeconds(0.2f, 0.1f);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void DestroyingOneComponentKeepsTheObject()
    {
        var o = new SceneObject("a");
        var rec = o.AddComponent<Recorder>();
        EngineObject.Destroy(rec);
        run.Step();
        Assert.True(o.IsAlive);
        Assert.Null(o.GetComponent<Recorder>());
        // The destroy is deferred, so the component still starts and lives through a whole frame
        // before it is disabled and destroyed.
        Assert.Equal("r:Create r:Enable r:Start r:Frame r:Late r:Disable r:Destroy", Take());
    }

    private sealed class Thrower : Component
    {
        public int frames;

        protected internal override void OnFrame()
        {
            // Counted before the throw, so the total shows whether the hook is called again after
            // it has failed.
            frames++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void AnExceptionInAHookIsLoggedAndTheFrameGoesOn()
    {
        var t = new SceneObject("t").AddComponent<Thrower>();
        // A second component whose frame hook must still run in both frames despite the exception.
        new SceneObject("r").AddComponent<Recorder>();
        run.Step();
        run.Step();
        // Two calls in two frames mean that the first exception did not switch the component off.
        Assert.Equal(2, t.frames);
        Assert.Equal(2, Recorder.Journal.Count(j => j == "r:Frame"));
        var logged = run.Logs.Where(l => l.Level == LogLevel.Exception).ToList();
        Assert.Equal(2, logged.Count);
        Assert.Contains("boom", logged[0].Message);
        Assert.NotNull(logged[0].StackTrace);
    }

    [Fact]
    public void QueriesWalkChildrenInOrderAndHonourInactive()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        a.Transform.SetParent(root.Transform);
        var b = new SceneObject("b");
        b.Transform.SetParent(root.Transform);
        // Made after b but placed under a, so tree order (root, a, a1, b) differs from creation
        // order and the queries below can tell the two apart.
        var a1 = new SceneObject("a1");
        a1.Transform.SetParent(a.Transform);
        foreach (var o in new[] { root, a, b, a1 }) o.AddComponent<Recorder>().label = o.Name;
        b.SetActive(false);

        Assert.Equal(new[] { "root", "a", "a1" }, root.GetComponentsInChildren<Recorder>().Select(r => r.label));
        Assert.Equal(new[] { "root", "a", "a1", "b" }, root.GetComponentsInChildren<Recorder>(true).Select(r => r.label));
        // The search starts at the object itself, so index 0 is a1 and index 1 its parent.
        Assert.Equal("a", a1.GetComponentsInParent<Recorder>()[1].label);
        Assert.Equal(new[] { "root", "a", "a1" }, run.World.FindAll<Recorder>().Select(r => r.label));
        Assert.Same(a1, SceneObject.Find("a1"));
        Assert.Same(a1, SceneObject.Find("root/a/a1"));
        // Finding by name passes over inactive objects, and b was switched off above.
        Assert.Null(SceneObject.Find("b"));
        // The path is relative to the transform it is called on, so it leaves out root, unlike the
        // full path given to SceneObject.Find.
        Assert.Same(root.Transform.Find("a/a1"), a1.Transform);
        // Interfaces and base classes count.
        Assert.NotNull(root.GetComponent<Component>());
    }
}
