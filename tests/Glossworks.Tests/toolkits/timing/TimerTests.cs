/*
 * Checks the Timer's countdown, its callbacks and its normalized time under Once and Repeat. A
 * timer does not advance by itself here: each running one has its Update hooked to the frame
 * through FrameHook, and run then steps the frames. Frame times are chosen so that the frame on
 * which a period ends can be worked out by hand.
 */
using Glossworks.Engine;
using Timer = Glossworks.Timing.Timer;
using Glossworks.Tests.toolkits;

namespace Glossworks.Tests.toolkits.timing;

public class TimerTests : KitWorld
{
    public TimerTests() : base(0.125f) { }

    [Fact]
    public void ARepeatTimerFiresAtEachPeriodOfItsMultipliedTimeAndNeverStops()
    {
        int done = 0;
        // At multiplier 2 each 0.125 s frame counts as 0.25 s, so a 1 s period takes four frames.
        // These values are exact in binary, so no rounding shifts the firing frame.
        var timer = new Timer(1f, Timer.TimerSetting.Repeat, () => done++, null);
        timer.SetMultiplier(2f);
        var fired = new List<int>();
        int frame = 0;
        FrameHook.Add(frame: () =>
        {
            frame++;
            // Comparing the count around Update ties each done callback to the frame that raised
            // it.
            int before = done;
            timer.Update();
            if (done != before) fired.Add(frame);
        });
        run.Frames(16); // 2 s of frame time: a done every 0.5 s
        Assert.Equal(4, done);
        Assert.Equal(new[] { 4, 8, 12, 16 }, fired);
        Assert.True(timer.IsPlaying());
        Assert.False(timer.IsDone());
    }

    [Fact]
    public void AOnceTimerThatOvershootsIsDoneAboveOneAndCallsDoneBeforeItsLastUpdate()
    {
        var calls = new List<string>();
        var timer = new Timer(1f, Timer.TimerSetting.Once, () => calls.Add("done"), () => calls.Add("update"));
        FrameHook.Add(frame: timer.Update);
        // Three frames reach 0.9 of the 1 s duration; the fourth reaches 1.2, and the normalized
        // time keeps that overshoot instead of being clamped to 1.
        run.Frames(3, 0.3f);
        Assert.False(timer.IsDone());
        run.Step(0.3f);
        Assert.True(timer.IsDone());
        Assert.False(timer.IsPlaying());
        Assert.Equal(1.2f, timer.GetNormalizedTime(), 4);
        Assert.Equal(new[] { "update", "update", "update", "done", "update" }, calls);
        run.Frames(3);
        Assert.Single(calls, c => c == "done");
    }

    [Theory]
    [InlineData(Timer.TimerSetting.Once)]
    [InlineData(Timer.TimerSetting.Repeat)]
    public void ATimerWithoutDurationIsAtItsEndAndNeverNaN(Timer.TimerSetting setting)
    {
        var idle = new Timer();
        Assert.Equal(1f, idle.GetNormalizedTime());
        Assert.True(idle.IsDone());
        Assert.False(idle.IsPlaying());

        // Elapsed over duration would be 0 / 0 here, so the result must stay finite. Only Once
        // ends; Repeat is never done.
        var zero = new Timer(0f, setting, null, null);
        FrameHook.Add(frame: zero.Update);
        run.Frames(2);
        Assert.True(float.IsFinite(zero.GetNormalizedTime()));
        Assert.Equal(setting == Timer.TimerSetting.Once, zero.IsDone());
    }

    [Fact]
    public void PauseHoldsTheCountdownAndAddTimeLengthensBothDurations()
    {
        var timer = new Timer(1f, Timer.TimerSetting.Once, null, null);
        FrameHook.Add(frame: timer.Update);
        // time counts down: two frames of 0.125 s leave 0.75, and AddTime(1) raises that to 1.75
        // and startTime from 1 to 2.
        run.Frames(2);
        timer.Pause();
        run.Frames(4);
        Assert.Equal(0.75f, timer.time, 4);
        timer.AddTime(1f);
        Assert.Equal(2f, timer.startTime);
        Assert.Equal(1.75f, timer.time, 4);
        timer.Resume();
        timer.SetUpdateType(Timer.UpdateType.Physics);
        run.Step();
        Assert.True(timer.time < 1.75f); // the physics step counts now
    }
}
