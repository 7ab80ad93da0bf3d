/*
 * Tests coroutines that spread work over frames: a value animation, a delay in real time and a
 * rewind of a 2D body. Frames last 0.3 seconds, a length that does not divide one second evenly,
 * so the tests can see how each routine behaves when it passes its end. The first two are started
 * on a host component, while the rewind starts itself and returns its routine.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Tests.toolkits;

namespace Glossworks.Tests.toolkits.timing;

public class HelperRoutinesTests : KitWorld
{
    public HelperRoutinesTests() : base(0.3f) { }

    [Theory]
    [InlineData(1f, new[] { 0.3f, 0.6f, 0.9f, 1.2f })]
    [InlineData(0f, new[] { 1f })]
    public void AValueChangeReportsUnclampedUntilItPassesOneThenCompletesOnce(float duration, float[] expected)
    {
        // Four frames of 0.3 reach 1.2, and that value is reported unclamped, so receivers must
        // cope with more than 1. A duration of 0 reports 1 once. Running 8 frames leaves room to
        // catch a late value or a second completion.
        var values = new List<float>();
        int completions = 0;
        var host = FrameHook.Add();
        host.StartRoutine(HelperRoutines.AnimateValueChange(values.Add, duration, () => completions++, false));
        Assert.Empty(values); // nothing before the first step
        run.Frames(8);
        Assert.Equal(expected.Length, values.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], values[i], 4);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void WaitForCountsRealSecondsWhileTheGameIsFrozen()
    {
        bool fired = false;
        FrameHook.Add().StartRoutine(HelperRoutines.WaitFor(1f, () => fired = true));
        Time.TimeScale = 0f;
        // Three frames make 0.9 real seconds, just short of the wait, and the fourth makes 1.2.
        // With the time scale at 0, a wait on game time would never end.
        run.Frames(3);
        Assert.False(fired);
        run.Frames(1);
        Assert.True(fired);
    }

    [Fact]
    public void ARewindGlidesTheBodyBackAndLeavesItKinematicAtThePose()
    {
        // Finer frames than the class default: ten of 0.02 cover 0.2 of the rewind's 0.4 seconds.
        run.FrameTime = 0.02f;
        var obj = new SceneObject("Crate");
        var body = obj.AddComponent<RigidBody2D>();
        body.GravityScale = 0f;
        obj.AddComponent<BoxCollider2D>();
        body.Position = new Vector2(4f, 2f);
        body.Rotation = 90f;
        body.Velocity = new Vector2(1f, 1f);
        run.Step();

        bool done = false;
        var routine = HelperRoutines.RewindRigidbody(body, body, Vector2.Zero, Quaternion.Identity, 0.4f, () => done = true);
        Assert.NotNull(routine);
        Assert.True(body.IsKinematic);
        run.Frames(10); // about half way
        // The range is wide so that the test does not depend on the exact easing between x = 4 and
        // x = 0.
        Assert.InRange(body.Position.X, 1f, 3.5f);
        Assert.True(run.RunUntil(() => done, 2f));
        run.Step();
        Assert.Equal(0f, body.Position.Length(), 3);
        // DeltaAngle compares around the circle, so a rotation of 360 would count as 0.
        Assert.Equal(0f, MathUtil.DeltaAngle(body.Rotation, 0f), 2);
        Assert.True(body.IsKinematic);
    }
}
