/*
 * Checks when routines start, wait, resume and end, by stepping a headless runner frame by frame.
 * The constructor builds a runner and a host component, and the tests start iterators on that
 * host. The iterators write to a log, mostly with the frame number, and the assertions read the
 * log and IsRunning. Time is driven by the step lengths passed in and by Time.TimeScale, so the
 * expected frames can be worked out by hand.
 */
using System.Collections;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    private readonly TestContent content = new();
    private readonly HeadlessRunner run;
    private readonly Component host;
    private readonly List<string> log = new();

    public RoutineTests()
    {
        run = new HeadlessRunner(content.Root);
        host = new SceneObject("host").AddComponent<Recorder>();
    }

    public void Dispose()
    {
        // The runner goes first because it was built on the content's root.
        run.Dispose();
        content.Dispose();
    }

    private IEnumerator Waiting(object? wait)
    {
        log.Add($"begin@{Time.FrameCount}");
        yield return wait;
        log.Add($"end@{Time.FrameCount}");
    }

    [Fact]
    public void StartingRunsToTheFirstWaitAtOnce()
    {
        // The body runs up to its first yield inside StartRoutine, so "begin@0" is logged before
        // any step.
        var r = host.StartRoutine(Waiting(null));
        Assert.Equal(new[] { "begin@0" }, log);
        Assert.True(r.IsRunning);
        run.Step();
        Assert.Equal(new[] { "begin@0", "end@1" }, log);
        Assert.False(r.IsRunning);
    }

    /// <summary>
    /// Scaled waits count frame time times scale: 0.5 s at 0.1 s a frame takes 5 frames, and at
    /// half speed 10. The waits are wrapped in functions so that they are created inside the test,
    /// after the time scale is set.
    /// </summary>
    public static TheoryData<string, Func<object?>, float, float, int> TimedWaits => new()
    {
        // name, wait, time scale, frame time, frame on which it ends
        { "scaled seconds", () => Wait.Seconds(0.5f), 1f, 0.1f, 5 },
        { "zero seconds still waits one frame", () => Wait.Seconds(0f), 1f, 0.1f, 1 },
        { "scaled seconds at half speed", () => Wait.Seconds(0.5f), 0.5f, 0.1f, 10 },
        { "real seconds ignore the time scale", () => Wait.RealSeconds(0.5f), 0f, 0.1f, 5 },
        { "next frame", () => null, 0f, 0.1f, 1 },
    };

    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void TimedWaitsEndOnTheExpectedFrame(string name, Func<object?> wait, float scale, float dt, int endFrame)
    {
        Time.TimeScale = scale;
        host.StartRoutine(Waiting(wait()));
        run.Frames(20, dt);
        // Contains compares whole entries, so "end@1" does not match "end@10".
        Assert.True(log.Contains($"end@{endFrame}"), $"{name}: {string.Join(", ", log)}");
    }

    [Fact]
    public void ScaledWaitsFreezeAtTimeScaleZeroAndResume()
    {
        Time.TimeScale = 0f;
        host.StartRoutine(Waiting(Wait.Seconds(0.25f)));
        run.Frames(30, 0.1f);
        Assert.Single(log);
        Time.TimeScale = 1f;
        // Two frames give 0.2 s, still short of 0.25; the third reaches 0.3 and ends the wait.
        run.Frames(2, 0.1f);
        Assert.Single(log);
        run.Step(0.1f);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void EndOfFrameWaitResumesInTheSameFrameWhenYieldedDuringIt()
    {
        var frameHost = new SceneObject("f").AddComponent<StartsOnFrame>();
        frameHost.body = () => Waiting(Wait.EndOfFrame);
        run.Step();
        Assert.Equal(new[] { "begin@1", "end@1" }, log);
    }

    private sealed class StartsOnFrame : Component
    {
        public Func<IEnumerator>? body;

        protected internal override void OnFrame()
        {
            if (body != null) StartRoutine(body());
            // Cleared after the start, so later frames do not start the routine again.
            body = null;
        }
    }

    [Fact]
    public void PhysicsStepWaitsNeedAPhysicsStep()
    {
        host.StartRoutine(Waiting(Wait.PhysicsStep));
        // Time left over is kept: 0.01 + 0.01 makes up one 0.02 s physics step on the second
        // frame.
        run.Step(0.01f); // too short for a step
        Assert.Single(log);
        run.Step(0.01f);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void ConditionsNestingAndWaitingOnAnotherRoutine()
    {
        bool flag = false;
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return Wait.Until(() => flag);
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer done");
        }
        var outer = host.StartRoutine(Outer());
        // The watcher yields the Routine handle itself, whereas Outer yields a bare iterator,
        // which is run as a nested routine.
        var watcher = host.StartRoutine(WaitFor(outer));
        run.Frames(3);
        Assert.Equal(new[] { "inner" }, log);
        flag = true;
        run.Frames(2);
        Assert.Equal(new[] { "inner", "inner done", "outer done", "watched" }, log);
        Assert.False(watcher.IsRunning);
    }

    private IEnumerator WaitFor(Routine other)
    {
        yield return other;
        log.Add("watched");
    }

    [Fact]
    public void StoppingAndHostLossEndRoutines()
    {
        var r = host.StartRoutine(Waiting(Wait.Seconds(1)));
        host.StopRoutine(r);
        var second = host.StartRoutine(Waiting(Wait.Seconds(1)));
        // Deactivating the host ends the routine for good; activating it again does not revive it,
        // and only lets a new one be tried.
        host.SceneObject.SetActive(false);
        Assert.False(second.IsRunning);
        host.SceneObject.SetActive(true);
        var third = host.StartRoutine(Waiting(Wait.Seconds(1)));
        EngineObject.Destroy(host.SceneObject);
        // Ten seconds pass, far beyond the one-second waits, so a routine that survived would have
        // logged its "end".
        run.Frames(100, 0.1f);
        Assert.False(r.IsRunning);
        Assert.False(third.IsRunning);
        Assert.DoesNotContain(log, l => l.StartsWith("end"));
    }

    [Fact]
    public void AThrowingRoutineEndsAndIsLogged()
    {
        IEnumerator Bad()
        {
            // Yielding first makes the exception come out during a frame, not inside StartRoutine.
            // Frames must absorb it and log it.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        var r = host.StartRoutine(Bad());
        run.Frames(2);
        Assert.False(r.IsRunning);
        Assert.Contains(run.Logs, l => l.Level == LogLevel.Exception && l.Message.Contains("routine failed"));
    }

    [Fact]
    public void PhysicsStepsFollowScaledTime()
    {
        // The fixture's host is a Recorder too and writes "r", so a label of its own keeps this
        // count separate.
        new SceneObject("p").AddComponent<Recorder>().label = "p";
        Recorder.Journal.Clear();
        run.Step(0.1f); // five 0.02 s steps
        Assert.Equal(5, Recorder.Journal.Count(j => j == "p:Physics"));
        Recorder.Journal.Clear();
        Time.TimeScale = 0;
        run.Frames(10, 0.1f);
        Assert.DoesNotContain("p:Physics", Recorder.Journal);
    }
}
