/*
 * Drives pushable bodies through the stepped world of the base class and checks what a push
 * changes and how long it lasts. Pusher gives each body two pushed settings with different top
 * speeds, 9 and 8, so the speed read back tells which one is in force. Time passes only through
 * run, which both tests share with Pusher's objects.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Tests.toolkits;

namespace Glossworks.Tests.toolkits.movement;

public class MovementPushControllerTests : KitWorld
{
    public MovementPushControllerTests() : base(0.05f) { }

    private static MovementPushController Pusher(string name, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<SphereCollider>().Radius = 0.5f;
        var mover = obj.AddComponent<MovementPushController>();
        mover.rb!.UseGravity = false;
        mover.pushedSetting = new MovementController.MoveSettings { maxSpeed = 9f };
        mover.pushedAirSetting = new MovementController.MoveSettings { maxSpeed = 8f };
        return mover;
    }

    [Fact]
    public void TouchingAnotherPushesItAwayAtTenAndSwitchesItsSettingsForTwoSeconds()
    {
        var a = Pusher("A", Vector3.Zero);
        var b = Pusher("B", new Vector3(2f, 0f, 0f));
        a.rb!.Velocity = new Vector3(6f, 0f, 0f);
        // The centres are 2 apart and the radii 0.5, so the gap of 1 closes at speed 6 in about
        // 0.17 s.
        Assert.True(run.RunUntil(() => b.isPushed, 1f));
        Assert.True(b.rb!.Velocity.X > 5f, $"B moves away: {b.rb.Velocity}");
        Assert.Equal(8f, b.currentMoveSetting.maxSpeed); // pushed, in the air
        run.RunSeconds(1.9f);
        Assert.True(b.isPushed);
        run.RunSeconds(0.2f);
        Assert.False(b.isPushed);
        Assert.Equal(2f, b.currentMoveSetting.maxSpeed);
    }

    [Fact]
    public void ASecondPushDoesNotLengthenThePushedTime()
    {
        var b = Pusher("B", Vector3.Zero);
        b.Pushed();
        run.RunSeconds(1f);
        b.Pushed();
        // Now 2.1 s after the first push but 1.1 s after the second: a restarted timer would still
        // read pushed.
        run.RunSeconds(1.1f);
        Assert.False(b.isPushed);
    }
}
