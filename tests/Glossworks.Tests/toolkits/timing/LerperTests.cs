/*
 * Steps lerpers by hand through a frame hook and reads their values between frames. Each Update
 * advances a fraction by frame time times speed, a curve maps it to a factor, and GetValue blends
 * start and target with that factor. Frames of 0.125 seconds are exact in binary, so the fractions
 * add up without rounding drift. Nothing advances until Restart is called.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Tests.toolkits;

namespace Glossworks.Tests.toolkits.timing;

public class LerperTests : KitWorld
{
    public LerperTests() : base(0.125f) { }

    [Fact]
    public void AFloatLerperAtSpeedTwoIsHalfWayAtAQuarterSecondAndDoneAtHalfASecond()
    {
        int done = 0;
        // Speed 2 over frames of 0.125 moves the fraction by 0.25 a frame: two frames give 5 and
        // four give 10. The extra frames at the end show that the value holds and the callback
        // does not fire again.
        var lerper = new FloatLerper(0f, 10f, AnimationCurve.Linear(0f, 0f, 1f, 1f), 2f, () => done++);
        FrameHook.Add(frame: lerper.Update);

        run.Frames(3);
        Assert.False(lerper.IsPlaying()); // nothing runs before the first restart
        Assert.Equal(0f, lerper.GetValue());

        lerper.Restart();
        Assert.True(lerper.IsPlaying());
        run.Frames(2);
        Assert.Equal(5f, lerper.GetValue(), 4);
        Assert.Equal(0, done);
        run.Frames(2);
        Assert.Equal(10f, lerper.GetValue(), 4);
        Assert.Equal(1, done);
        Assert.False(lerper.IsPlaying());

        run.Frames(4);
        Assert.Equal(10f, lerper.GetValue());
        Assert.Equal(1, done);
    }

    [Fact]
    public void ANewTargetMidRunIsReachedFromTheCurrentFraction()
    {
        // With null for the curve the blend is linear, as the value 2 out of 4 at half way shows.
        var lerper = new Vector3Lerper(Vector3.Zero, new Vector3(4f, 0f, 0f), null, 1f);
        FrameHook.Add(frame: lerper.Update);
        lerper.Restart();
        run.Frames(4); // half way
        Assert.Equal(2f, lerper.GetValue().X, 4);
        // The fraction and the start are kept, and only the target changes, so the value jumps at
        // once from (2, 0, 0) to half of the new target, (0, 4, 0).
        lerper.SetTargetValue(new Vector3(0f, 8f, 0f));
        Assert.Equal(new Vector3(0f, 4f, 0f), lerper.GetValue());
        run.Frames(6);
        Assert.Equal(new Vector3(0f, 8f, 0f), lerper.GetValue());
    }

    [Fact]
    public void ColourAndRotationLerpersClampACurveThatOvershoots()
    {
        // Rises to 2 at the end: the factor still stops at 1.
        var overshoot = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        var colour = new ColorLerper(Color.Black, Color.White, overshoot, 1f);
        var turn = new QuaternionLerper(Quaternion.Identity, QuaternionUtil.Euler(0f, 90f, 0f), overshoot, 1f);
        FrameHook.Add(frame: () =>
        {
            colour.Update();
            turn.Update();
        });
        colour.Restart();
        turn.Restart();
        run.Frames(2); // a quarter of the way: the curve gives 0.5
        Assert.Equal(0.5f, colour.GetValue().R, 4);
        // Ten frames in all pass the end, where the curve gives 2. Without the clamp, white would
        // be exceeded and the turn would go beyond 90 degrees.
        run.Frames(8);
        Assert.Equal(Color.White, colour.GetValue());
        Assert.True(QuaternionUtil.Angle(turn.GetValue(), QuaternionUtil.Euler(0f, 90f, 0f)) < 0.01f);
    }
}
