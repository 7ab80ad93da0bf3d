/*
 * Checks the scripted clock by reading DeviceClock.UtcNow around frames, a change of runner and a
 * call to Pass, then lets InterferingHand make its long pause on it. The clock is created before
 * the runner or fixture, so the using declarations dispose it last.
 */
using Glossworks.AutoPlay;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Flow;

/// <summary>The chaos plays' device clock, and the interfering hand's minute-long pause on it.</summary>
public class ScriptedDeviceClockTests
{
    private static double Since(DateTime start) => (DeviceClock.UtcNow - start).TotalSeconds;

    [Fact]
    public void ItMovesWithTheFramesAndKeepsAThrownAwayWorldsTime()
    {
        using var clock = new ScriptedDeviceClock();
        var start = DeviceClock.UtcNow;
        var first = new HeadlessRunner();
        first.Frames(120, 0.05f);
        // 120 frames of 0.05 s make 6 s.
        Assert.Equal(6.0, Since(start), 3);
        first.Dispose();

        using var second = new HeadlessRunner();
        Assert.Equal(6.0, Since(start), 3);
        second.Frames(60, 0.05f);
        clock.Pass(60);
        // The 6 s kept from the first world, 60 frames of 0.05 s and the 60 s passed by hand add
        // up to 69.
        Assert.Equal(69.0, Since(start), 3);
    }

    [Fact]
    public void TheLongPauseLetsAMinutePassForTheSalesMissionsWhileTheLevelStandsStill()
    {
        using var clock = new ScriptedDeviceClock();
        using var g = new MainSceneFixture();
        var production = new AsyncCountdown(600f);
        float played = Time.TimeSinceStart;
        int frames = Time.FrameCount;
        var hand = new InterferingHand(1, 0, clock);

        hand.LongPause(g.Run);

        Assert.Equal(60.0, 600.0 - production.TimeLeft(), 2);
        // Exact equality: the pause may not add even one frame's time to the level.
        Assert.Equal(played, Time.TimeSinceStart);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(GameManager.IsShowingInterstitial);
        // A minute of frames would cost a minute of a machine's time in every play.
        Assert.InRange(Time.FrameCount - frames, 1, 60);
        Assert.Equal(1, hand.Counts[InterferenceKind.LongPause]);
    }
}
