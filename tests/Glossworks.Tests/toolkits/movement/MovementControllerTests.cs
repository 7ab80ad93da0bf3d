/*
 * Checks MovementController, which steers a rigid body horizontally and leaves its vertical speed
 * to physics. Walker creates a body without gravity, so a test sees only what Move does to the
 * velocity. The table of single steps pins down braking, damping, acceleration and the speed
 * limit; the other tests cover a fall under gravity, the choice between ground and air settings,
 * and the components added on creation.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Tests.toolkits;

namespace Glossworks.Tests.toolkits.movement;

public class MovementControllerTests : KitWorld
{
    public MovementControllerTests() : base(0.02f) { }

    private static MovementController Walker(Vector3 at)
    {
        var obj = new SceneObject("Walker");
        obj.Transform.Position = at;
        var mover = obj.AddComponent<MovementController>();
        mover.rb!.UseGravity = false;
        return mover;
    }

    /// <summary>
    /// The rows show the default step: braking keeps 0.85 of the horizontal speed (2 becomes 1.7),
    /// acceleration adds 0.1, and a direction that is not ahead first takes 1 down to 0.95.
    /// Reversing therefore ends at 0.95 - 0.1 = 0.85, and 1.99 + 0.1 is cut back to 2. The vertical
    /// part passes through unchanged.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Steps => new()
    {
        // what, velocity before, wanted direction, velocity after one step of the default settings
        { "only vertical: brakes", new Vector3(1f, -3f, 0f), new Vector3(0f, 5f, 0f), new Vector3(0.85f, -3f, 0f) },
        { "reversing damps first", new Vector3(1f, 0f, 0f), new Vector3(-1f, 0f, 0f), new Vector3(0.95f - 0.1f, 0f, 0f) },
        { "ahead accelerates", new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1.1f, 0f, 0f) },
        { "sideways turns a little", new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f), new Vector3(0.95f, 0f, 0.1f) },
        { "clamped to the limit", new Vector3(1.99f, 2f, 0f), new Vector3(1f, 0f, 0f), new Vector3(2f, 2f, 0f) },
        { "a zero direction brakes", new Vector3(0f, 0f, 2f), Vector3.Zero, new Vector3(0f, 0f, 1.7f) },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void OneStepOfMovement(string what, Vector3 before, Vector3 dir, Vector3 after)
    {
        var mover = Walker(new Vector3(0f, 5f, 0f));
        run.Step();
        // The velocity is set after the step and read right after Move, so no physics runs in
        // between to alter it.
        mover.rb!.Velocity = before;
        mover.Move(dir);
        var v = mover.rb.Velocity;
        Assert.True(Vector3.Distance(after, v) < 1e-4f, $"{what}: expected {after}, got {v}");
    }

    [Fact]
    public void TheHorizontalSpeedNeverPassesTheLimitWhilePhysicsKeepsTheFall()
    {
        var mover = Walker(new Vector3(0f, 50f, 0f));
        mover.rb!.UseGravity = true;
        var speeds = new List<float>();
        FrameHook.Add(physics: () =>
        {
            // A diagonal direction shows that the limit holds for the combined length of x and z,
            // not for the axes one by one.
            mover.Move(new Vector3(1f, 0f, 1f));
            var v = mover.rb.Velocity;
            speeds.Add(new Vector2(v.X, v.Z).Length());
        });
        run.RunSeconds(1f);
        Assert.All(speeds, s => Assert.True(s <= 2f + 1e-4f));
        Assert.Equal(2f, speeds[^1], 3);
        // A fall faster than 5 is well over the limit of 2, so the clamp must have left y alone.
        Assert.True(mover.rb.Velocity.Y < -5f); // falling as gravity has it
    }

    [Fact]
    public void TheGroundSettingsApplyOnTheGroundAndTheAirSettingsAbove()
    {
        var ground = new SceneObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var onGround = Walker(new Vector3(0f, 1.5f, 0f)); // capsule of height 2 standing on the box
        // Still above the box, which reaches x = 10, but the capsule's bottom is at 3 and the
        // box's top at 0.5.
        var inAir = Walker(new Vector3(5f, 4f, 0f));
        foreach (var m in new[] { onGround, inAir })
        {
            // Different top speeds mark which setting was chosen; the step below makes the choice.
            m.groundSetting = new MovementController.MoveSettings { maxSpeed = 3f };
            m.airSetting = new MovementController.MoveSettings { maxSpeed = 1f };
        }
        run.Step();
        Assert.True(onGround.IsGrounded());
        Assert.False(inAir.IsGrounded());
        Assert.Equal(3f, onGround.currentMoveSetting.maxSpeed);
        Assert.Equal(1f, inAir.currentMoveSetting.maxSpeed);
    }

    [Fact]
    public void CreationAddsABodyWithFrozenRotationAndACapsule()
    {
        var mover = new SceneObject("Bare").AddComponent<MovementController>();
        Assert.NotNull(mover.rb);
        Assert.IsType<CapsuleCollider>(mover.col);
        Assert.False(mover.rb!.IsKinematic);
        Assert.Equal(FrozenAxes.Rotation, mover.rb.Freeze & FrozenAxes.Rotation);
        // Half the default capsule's height of 2, the distance from its centre to its foot.
        Assert.Equal(1f, mover.GetRayDistance());

        var boxed = new SceneObject("Boxed");
        // The box must be there before the controller is added, so that it is used in place of a
        // new capsule; half its height of 3 gives 1.5.
        boxed.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 1f);
        Assert.Equal(1.5f, boxed.AddComponent<MovementController>().GetRayDistance());
    }
}
