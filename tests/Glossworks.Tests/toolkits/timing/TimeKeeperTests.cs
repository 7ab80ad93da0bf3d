/*
 * Checks how TimeKeeper combines timed slow-motion commands into Time.TimeScale. Each test issues
 * commands through the static TimeKeeper calls, advances run frame by frame, directly or through
 * Profile, and then reads the scale or the commands left in timeStack. A frame is stepped before
 * the scale is read, except after ResetTimeScaling, which has to act without one.
 */
using Glossworks.Engine;
using Glossworks.Tests.toolkits;

namespace Glossworks.Tests.toolkits.timing;

public class TimeKeeperTests : KitWorld
{
    public TimeKeeperTests() : base(0.05f) { }

    /// <summary>The time scale after each frame until <paramref name="seconds"/> of real time.</summary>
    private List<(float at, float scale)> Profile(float seconds)
    {
        var samples = new List<(float, float)>();
        // Rounded because a float quotient just under a whole number would lose a frame in the
        // cast; 2.2 s at 0.05 s a frame gives 44.
        int frames = (int)MathF.Round(seconds / run.FrameTime);
        for (int i = 1; i <= frames; i++)
        {
            run.Step();
            // Times count from this call, not from the start of the test.
            samples.Add((i * run.FrameTime, Time.TimeScale));
        }
        return samples;
    }

    /// <summary>
    /// Expected scales for a 2 s command to 0.2 with 0.5 s fades. The fade-out starts at 1.5 s, so
    /// 1.95 s is 0.9 of the way out: 0.2 + 0.8 * 0.9 = 0.92.
    /// </summary>
    public static TheoryData<float, float> SlowMotionProfile => new()
    {
        { 0.25f, 0.6f },  // half way into the fade-in
        { 0.5f, 0.2f },
        { 1.0f, 0.2f },   // holding
        { 1.5f, 0.2f },
        { 1.75f, 0.6f },  // half way out
        { 1.95f, 0.92f },
        { 2.1f, 1f },     // gone
    };

    [Theory]
    [MemberData(nameof(SlowMotionProfile))]
    public void ASlowMotionEasesInHoldsAndEasesOut(float at, float expected)
    {
        TimeKeeper.SetTimeScale(0.2f, 2f, 0.5f, 0.5f, true);
        // Sample times are float products, so they are matched within a tolerance far smaller than
        // one frame.
        var sample = Profile(2.2f).First(s => MathF.Abs(s.at - at) < 0.001f);
        Assert.Equal(expected, sample.scale, 3);
    }

    [Fact]
    public void TheCommandIsRemovedOnceItsDurationHasPassed()
    {
        TimeKeeper.SetTimeScale(0.2f, 2f, 0.5f, 0.5f, true);
        Profile(1.9f);
        Assert.Single(TimeKeeper.Instance.timeStack);
        Profile(0.2f);
        Assert.Empty(TimeKeeper.Instance.timeStack);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void OverlappingCommandsGiveTheSlowestAndRequestsAboveOneDoNotSpeedUp()
    {
        TimeKeeper.SetTimeScale(0.5f, 10f, true);
        TimeKeeper.SetTimeScale(0.2f, true, 10f);
        TimeKeeper.SetTimeScale(3f, 10f, true);
        run.Step();
        Assert.Equal(0.2f, Time.TimeScale, 5);
    }

    [Fact]
    public void StoppingByNumberActsAtOnceOrAfterAFadeOut()
    {
        // A duration of 0 sets no end: both commands last until they are stopped by number.
        int endless = TimeKeeper.SetTimeScale(0.5f, 0f, true);
        int other = TimeKeeper.SetTimeScale(0.8f, 0f, true);
        Assert.NotEqual(endless, other);
        run.Step();
        Assert.Equal(0.5f, Time.TimeScale, 5);

        // The fade climbs from 0.5 to 1 over 1 s and passes 0.8 at 0.6 s; from then on the other
        // command is the slowest and sets the scale.
        TimeKeeper.StopTimeIdx(endless, 1f);
        var fade = Profile(1.1f);
        Assert.Equal(0.75f, fade.First(s => MathF.Abs(s.at - 0.5f) < 0.001f).scale, 3); // half way out, still below the other
        Assert.Equal(0.8f, fade[^1].scale, 5);
        Assert.Single(TimeKeeper.Instance.timeStack);

        TimeKeeper.StopTimeIdx(other);
        run.Step();
        Assert.Empty(TimeKeeper.Instance.timeStack);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ResetDuringAFadeRestoresFullSpeedAtOnce()
    {
        TimeKeeper.SetTimeScale(0.2f, 2f, 1f, 1f, true);
        Profile(0.5f);
        Assert.True(Time.TimeScale < 1f);
        TimeKeeper.ResetTimeScaling();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(TimeKeeper.Instance.timeStack);
    }

    [Fact]
    public void AFreezeOnGameTimeStopsItsOwnClockAndNeverEnds()
    {
        // The last argument false counts the duration in scaled time, which stands still at scale
        // 0, so the 1 s never runs out.
        TimeKeeper.SetTimeScale(0f, 1f, false);
        Profile(3f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Single(TimeKeeper.Instance.timeStack);
    }
}
