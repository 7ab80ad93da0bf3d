/*
 * Pins down when RoutineHelper's lerps and delayed calls report, complete or stay silent. xUnit
 * builds a new instance for each case, so the runner, the list of reports and the completion count
 * start fresh. A test starts a routine, steps whole frames by hand and compares the collected
 * values exactly. Tests that freeze time through the static Time.TimeScale set it back to 1 before
 * they end.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.framework;

public class RoutineHelperTests : IDisposable
{
    private readonly TestContent content = new();
    private readonly HeadlessRunner run;
    private readonly List<float> reports = new();
    private int completions;

    public RoutineHelperTests()
    {
        // A quarter second is exact in binary, so ratios such as 0.25 and 0.75 can be compared
        // without a tolerance; four frames make one second.
        run = new HeadlessRunner(content.Root) { FrameTime = 0.25f };
    }

    public void Dispose()
    {
        // The runner goes first because it was given the content's root folder.
        run.Dispose();
        content.Dispose();
    }

    public static TheoryData<float, float[]> Durations => new()
    {
        { 1f, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f } },
        // Nothing to divide by: the second step reports the end and completes.
        { 0f, new[] { 0f, 1f } },
        { -1f, new[] { 0f, 1f } },
    };

    [Theory]
    [MemberData(nameof(Durations))]
    public void AFloatLerpReportsFromZeroToOneAndCompletesOnce(float duration, float[] expected)
    {
        var r = RoutineHelper.Lerp(duration, reports.Add, () => completions++);
        Assert.Equal(new[] { 0f }, reports); // the first report comes during the call
        // The frames beyond the expected reports would expose a report after the end or a second
        // completion.
        run.Frames(expected.Length + 3);
        Assert.Equal(expected, reports);
        Assert.Equal(1, completions);
        Assert.False(r.IsRunning);
        Assert.All(reports, v => Assert.False(float.IsNaN(v)));
    }

    [Theory]
    [InlineData(1f, new[] { 0f, 0.5f, 1f, 1.5f, 2f })]
    [InlineData(0.8f, new[] { 0f, 0.625f, 1.25f, 1.875f, 2.5f })]
    [InlineData(0f, new[] { 0f, 2f })]
    public void ACurvedLerpEvaluatesTheCurveAtTheRawRatio(float duration, float[] expected)
    {
        // A straight line that goes on past 1, so a report past the end shows the unclamped ratio.
        var curve = AnimationCurve.Linear(0f, 0f, 4f, 8f);
        // The curve has a slope of 2. With 0.8 s the fourth frame stands at 1 / 0.8 = 1.25 and
        // reports 2.5, where a clamped ratio would give 2. With no duration the ratio goes
        // straight to 1, which reports 2.
        RoutineHelper.Lerp(duration, curve, reports.Add, () => completions++);
        run.Frames(8);
        Assert.Equal(expected, reports);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void TimeScaleZeroFreezesALerpAndRealTimeOnesRunOn()
    {
        var real = new List<float>();
        RoutineHelper.Lerp(1f, reports.Add, () => completions++);
        RoutineHelper.Lerp(1f, real.Add, null, unscaledTime: true);
        Time.TimeScale = 0f;
        run.Frames(6);
        // Only the values are checked: a frozen lerp may repeat its 0 in each frame.
        Assert.All(reports, v => Assert.Equal(0f, v));
        Assert.Equal(0, completions);
        Assert.Equal(1f, real[^1]);

        Time.TimeScale = 1f;
        // Four frames are exactly the one second the lerp needs, so it completes only if none of
        // its progress was lost.
        run.Frames(4);
        Assert.Equal(1f, reports[^1]);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void StoppingALerpEndsItsReportsAndItsCompletion()
    {
        var r = RoutineHelper.Lerp(1f, reports.Add, () => completions++);
        run.Frames(2);
        RoutineHelper.StopRoutine(r);
        // Left running, the lerp would have reached 1 two frames into these six.
        run.Frames(6);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f }, reports);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void TypedLerpsInterpolateAndCompleteWithTheEndItself()
    {
        var start = new Vector3(0, 0, 0);
        var end = new Vector3(4, 8, 0);
        var seen = new List<Vector3>();
        Vector3? completedWith = null;
        // The first report is made at the start value, so seen[1] is a quarter of the way: (4, 8,
        // 0) × 0.25 = (1, 2, 0). This overload hands the end value to its completion, while the
        // colour lerp below uses the one without an argument.
        RoutineHelper.Lerp(start, end, 1f, VectorUtil.Lerp, seen.Add, (Vector3 v) => completedWith = v);
        Color? colour = null;
        RoutineHelper.Lerp(Color.Black, Color.White, 0.5f, Color.Lerp, (Color c) => colour = c, () => completions++);
        run.Frames(6);
        Assert.Equal(new Vector3(1, 2, 0), seen[1]);
        Assert.Equal(end, seen[^1]);
        Assert.Equal(end, completedWith);
        Assert.Equal(Color.White, colour);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void APhysicsStepLerpAdvancesWithThePhysicsClock()
    {
        // Each physics step of 0.02 s is a tenth of this duration. The reports are rounded below
        // because such steps do not add up exactly in floats.
        RoutineHelper.Lerp(0.2f, reports.Add, () => completions++, fixedUpdate: true);
        run.Step(0.1f);
        // Five physics steps of 0.02 s in that one frame, one report after each.
        Assert.Equal(new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f }, reports.Select(v => MathF.Round(v, 4)));
        // Ten more physics steps, where five are enough to finish.
        run.Frames(2, 0.1f);
        Assert.Equal(1f, reports[^1]);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void ADelayedCallWaitsScaledTimeOrRealTime()
    {
        int scaled = 0, real = 0;
        Time.TimeScale = 0f;
        RoutineHelper.DelayedCall(0.25f, () => scaled++);
        RoutineHelper.DelayedCall(0.25f, () => real++, unscaledTime: true);
        // A missing callback must do no harm when its wait runs out in the frames below.
        RoutineHelper.DelayedCall(0.25f, null);
        run.Frames(4);
        Assert.Equal(0, scaled);
        Assert.Equal(1, real);

        Time.TimeScale = 1f;
        // Half the delay at a time, to show that the call waits for the full 0.25 s and that the
        // frozen frames counted for nothing.
        run.Step(0.125f);
        Assert.Equal(0, scaled);
        run.Step(0.125f);
        Assert.Equal(1, scaled);
        run.Frames(3);
        Assert.Equal(1, scaled);
        Assert.Equal(1, real);
    }

    /// <summary>
    /// The plain delayed call serves as the yardstick, so no frame number is written down. The
    /// cases cover no delay, a whole frame, a delay that ends between two frames, and one that
    /// starts while time is frozen.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.25f, 0)]
    [InlineData(0.3f, 0)]
    [InlineData(0.25f, 3)]
    public void AKeptDelayedCallRunsInTheFrameADelayedCallWould(float delay, int frozenFrames)
    {
        int routineFrame = -1, keptFrame = -1;
        Time.TimeScale = frozenFrames > 0 ? 0f : 1f;
        RoutineHelper.DelayedCall(delay, () => routineFrame = Time.FrameCount);
        // A second run turns the stored frame into -2, so a call that fires twice cannot match the
        // yardstick.
        RoutineHelper.DelayedCallKept(delay, () => keptFrame = keptFrame < 0 ? Time.FrameCount : -2);
        run.Frames(frozenFrames);
        Time.TimeScale = 1f;
        run.Frames(5);
        Assert.True(routineFrame > 0, "the delayed call never ran");
        Assert.Equal(routineFrame, keptFrame);
    }

    [Fact]
    public void AKeptDelayedCallMadeAtEveryFrameAllocatesNothing()
    {
        int calls = 0;
        // One delegate is made up front, as a lambda created inside the loop could itself allocate
        // and spoil the count.
        Action kept = () => calls++;
        void Window()
        {
            for (int n = 0; n < 8; n++)
            {
                RoutineHelper.DelayedCallKept(0.25f, kept);
                run.Step();
            }
        }
        Window();
        long bytes = AllocationMeter.Steady(Window);
        Assert.True(bytes == 0, $"eight kept delayed calls allocated {bytes} bytes once steady");
        // The first window asks for eight calls, so a higher count proves that calls made later
        // ran as well.
        Assert.True(calls > 8, $"{calls} calls ran");
    }

    [Fact]
    public void RoutinesOutliveTheirCallerAndASceneLoad()
    {
        var caller = new SceneObject("Caller");
        RoutineHelper.Lerp(1f, reports.Add, () => completions++);
        // Neither destroying the caller nor loading another scene may end the lerp, which still
        // has its whole second to run.
        EngineObject.Destroy(caller);
        run.World.SceneManager.RegisterScene("Next", _ => { });
        run.World.SceneManager.LoadScene("Next");
        run.Frames(6);
        Assert.Equal(1f, reports[^1]);
        Assert.Equal(1, completions);
    }
}
