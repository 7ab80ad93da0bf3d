/*
 * Checks how a following camera frames its target and how locked views are blended over it. The
 * constructor builds an orthographic camera with a kinematic body, and each test then locks views
 * or sets a target and steps the world at 0.02 s. Results are read from the body's position, the
 * camera's size and the list of locked views. One test drives a LockedView directly, without the
 * follower.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Tests.toolkits;

namespace Glossworks.Tests.toolkits.cameras;

public class CameraFollowTests : KitWorld
{
    private readonly CameraFollow follow;
    private readonly Camera cam;
    private readonly RigidBody2D body;

    public CameraFollowTests() : base(0.02f)
    {
        var obj = new SceneObject("FollowCamera");
        cam = obj.AddComponent<Camera>();
        cam.Orthographic = true;
        // The starting size of 5 is what the camera must still have in the test where nothing may
        // change.
        cam.OrthographicSize = 5f;
        body = obj.AddComponent<RigidBody2D>();
        body.BodyType = BodyType2D.Kinematic;
        follow = obj.AddComponent<CameraFollow>();
    }

    private static RigidBody2D Target(Vector2 at)
    {
        var obj = new SceneObject("Target");
        obj.Transform.Position = new Vector3(at, 0f);
        var rb = obj.AddComponent<RigidBody2D>();
        rb.BodyType = BodyType2D.Kinematic;
        return rb;
    }

    /// <summary>
    /// Every row uses a fade-in of 0.5 s, a hold of 2 s and a fade-out of 1 s, so the view lives
    /// 3.5 s in all. At 0.25 s the weight is 0.25 / 0.5 = 0.5, and at 3.45 s it is 1 - 0.95 = 0.05.
    /// </summary>
    public static TheoryData<float, float> Timeline => new()
    {
        { 0.25f, 0.5f }, // fading in
        { 0.6f, 1f },    // holding from 0.5 s
        { 2.4f, 1f },
        { 3.0f, 0.5f },  // the hold ended at 2.5 s; fading out over 1 s
        { 3.45f, 0.05f },
    };

    [Theory]
    [MemberData(nameof(Timeline))]
    public void ALockedViewFadesInHoldsAndFadesOut(float at, float expectedWeight)
    {
        follow.LockViewAtPosition(new Vector2(10f, 5f), 3f, 2f, 0.5f, 1f, 0);
        var view = follow.lockedViews[0];
        run.RunSeconds(at);
        // One step of 0.02 s moves the fade-in weight by 0.02 / 0.5 = 0.04, so the tolerance
        // allows for being one step off.
        Assert.Equal(expectedWeight, view.weight, 0.05f);
        // Even the latest row, 3.45 s, falls before the end at 3.5 s, so the view must still be
        // listed.
        Assert.Contains(view, follow.lockedViews);
    }

    [Fact]
    public void AtFullWeightTheCameraShowsTheViewAndAfterTheFadeOutTheViewIsGone()
    {
        follow.LockViewAtPosition(new Vector2(10f, 5f), 3f, 2f, 0.5f, 1f, 0);
        run.RunSeconds(1.5f);
        Assert.Equal(10f, body.Position.X, 3);
        Assert.Equal(5f, body.Position.Y, 3);
        Assert.Equal(3f, cam.OrthographicSize, 3);
        // 1.5 + 2.1 = 3.6 s is just past the 3.5 s that the fades and the hold take together.
        run.RunSeconds(2.1f);
        Assert.Empty(follow.lockedViews);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void WithoutAFadeInTheWeightIsFullForTheWholeHold(float fadeIn)
    {
        follow.LockViewAtPosition(new Vector2(4f, 4f), 2f, 1f, fadeIn, 0.5f, 0);
        var view = follow.lockedViews[0];
        // No step has run yet, so the lock call itself must set the full weight.
        Assert.Equal(1f, view.weight);
        var weights = new List<float>();
        // The weight is sampled in the physics hook, so a dip between the start and the end would
        // be seen too.
        FrameHook.Add(physics: () => weights.Add(view.weight));
        run.RunSeconds(0.9f);
        Assert.All(weights, w => Assert.Equal(1f, w));
    }

    [Fact]
    public void ANegativeFadeInJumpsAndANegativeFadeOutCutsBackWhenTheHoldEnds()
    {
        follow.LockViewAtPosition(new Vector2(7f, -2f), 4f, 1f, -1f, -1f, 0);
        // Nothing has been stepped, so the jump happens inside the lock call.
        Assert.Equal(new Vector3(7f, -2f, -10f), follow.Transform.Position);
        Assert.Equal(4f, cam.OrthographicSize);
        run.RunSeconds(0.9f);
        Assert.Single(follow.lockedViews);
        // This reaches 1.1 s, just past the hold of 1 s. With no fade-out the view must leave the
        // list at once.
        run.RunSeconds(0.2f);
        Assert.Empty(follow.lockedViews);
    }

    [Fact]
    public void TargetViewsAreKeptInPriorityOrderSoTheHigherOneIsAppliedLast()
    {
        follow.target = Target(new Vector2(30f, 10f));
        // The higher priority is locked first, so the order of the calls is the reverse of the
        // expected list. Size 4 must win over the later 8 because its view is applied last.
        follow.LockViewOnTarget(4f, 0f, 0f, 1f, 2);
        follow.LockViewOnTarget(8f, 0f, 0f, 1f, 1);
        Assert.Equal(new[] { 1, 2 }, follow.lockedViews.Select(v => v.priority));
        run.Step();
        Assert.Equal(4f, cam.OrthographicSize, 3);

        // Without a target the views locked on it go.
        follow.target = null;
        run.Step();
        Assert.Empty(follow.lockedViews);
    }

    [Theory]
    [InlineData(1f, 0.5f, 0f)]   // ends without a fade-out
    [InlineData(0f, 0.5f, 0.5f)] // no hold: until cleared
    [InlineData(0.5f, 0f, 0f)]
    public void NoStepDividesByZeroEvenWhenTimeStandsStill(float duration, float fadeIn, float fadeOut)
    {
        var view = new LockedView { isFixedTime = false };
        view.LockViewAtPos(new Vector2(1f, 1f), 2f, duration, fadeIn, fadeOut);
        var pos = Vector2.Zero;
        float ortho = 5f;
        FrameHook.Add(frame: () =>
        {
            view.UpdateWeight();
            // The blend writes into these by reference, so they are reset each frame. Otherwise
            // each result would be the base of the next one and the blends would pile up.
            pos = Vector2.Zero;
            ortho = 5f;
            view.GetBlendedPosAndOrtho(ref pos, ref ortho);
        });
        // Five frames with a time scale of zero give the weight no time to advance, also in the
        // row whose fade-in is zero. Time then runs on, so both the stopped and the moving case
        // are covered.
        Time.TimeScale = 0f;
        run.Frames(5);
        Time.TimeScale = 1f;
        run.RunSeconds(2f);
        Assert.True(float.IsFinite(view.weight));
        Assert.True(float.IsFinite(pos.X) && float.IsFinite(pos.Y) && float.IsFinite(ortho));
        // The timed rows last 1.5 s and 0.5 s, so both are over after 2 s. The row with duration 0
        // has no end and must stay at full weight.
        if (duration > 0f) Assert.False(view.isViewLocked);
        else Assert.Equal(1f, view.weight);
    }

    [Fact]
    public void TheCameraFramesItsTargetAndZoomsToTheFocusArea()
    {
        follow.target = Target(new Vector2(50f, 20f));
        run.RunSeconds(2f);
        // Centred: the focus area (6 high, raised to 15 by the smallest zoom) fills half the screen's height.
        Assert.Equal(50f, body.Position.X, 2);
        Assert.Equal(24.5f, body.Position.Y, 2);
        Assert.Equal(15f, cam.OrthographicSize, 2);
    }

    [Fact]
    public void NearTheWorldsLeftEdgeTheViewNeverPassesIt()
    {
        follow.target = Target(new Vector2(0f, 0f));
        float aspect = 540f / 960f;
        var lefts = new List<float>();
        // The orthographic size is half the view's height, so size times aspect is half its width.
        // At size 15 that is 15 × 0.5625 = 8.44, and the camera may then come no nearer to x = 0
        // than that.
        FrameHook.Add(frame: () => lefts.Add(body.Position.X - cam.OrthographicSize * aspect));
        run.RunSeconds(2f);
        // The first sample is left out because the camera starts at x = 0 with size 5, where the
        // view reaches about 2.8 past the edge.
        Assert.All(lefts.Skip(1), left => Assert.True(left >= -1e-3f, $"left edge at {left}"));
    }

    [Fact]
    public void AMissingTargetOrAnEmptyTargetAreaIsLoggedOnceAndChangesNothing()
    {
        // Two calls without a target must give one error between them, and neither may add a view.
        follow.LockViewOnTarget(4f, 1f, 0f, 1f, 0);
        follow.LockViewOnTarget(4f, 1f, 0f, 1f, 0);
        Assert.Empty(follow.lockedViews);

        follow.target = Target(new Vector2(50f, 20f));
        follow.targetArea = new Vector2(0.5f, 0f);
        run.RunSeconds(0.5f);
        Assert.Equal(Vector2.Zero, body.Position);
        Assert.Equal(5f, cam.OrthographicSize);
        // One error is for the missing target and one for the empty area, although the area is met
        // again on each step of the half second.
        Assert.Equal(2, run.Logs.Count(l => l.Level == LogLevel.Error && l.Message.Contains("'FollowCamera'")));
    }
}
