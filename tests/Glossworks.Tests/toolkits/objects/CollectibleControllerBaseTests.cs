/*
 * Flies a collectible to a target body and checks when it arrives, where, and that it is gone
 * afterwards. Setup builds the pair, MoveToTransform starts the flight, and stepping the runner
 * carries it on until the Coin subclass is told of the arrival. Setup must come after the runner
 * exists, because the objects live in its world.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.toolkits.objects;

public class CollectibleControllerBaseTests
{
    private sealed class Coin : CollectibleControllerBase
    {
        public int completed;
        public Vector3 completedAt;

        public override void OnValueChanged() { }

        public override void MovementComplete()
        {
            completed++;
            // Recorded inside the callback, since the coin's object is no longer live by the time
            // the tests look.
            completedAt = Transform.Position;
        }
    }

    private static (Coin coin, RigidBody2D target) Setup(float distance)
    {
        var coinObj = new SceneObject("Coin");
        coinObj.AddComponent<CircleCollider2D>();
        var body = coinObj.AddComponent<RigidBody2D>();
        body.GravityScale = 0f;
        var coin = coinObj.AddComponent<Coin>();
        var targetObj = new SceneObject("Target");
        targetObj.Transform.Position = new Vector3(distance, 0, 0);
        var target = targetObj.AddComponent<RigidBody2D>();
        // Kinematic, so gravity does not pull the target away from the distance the tests expect.
        target.BodyType = BodyType2D.Kinematic;
        return (coin, target);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(40f)]
    public void ACollectibleArrivesAfterItsDurationWhateverTheDistance(float distance)
    {
        using var run = new HeadlessRunner();
        var (coin, target) = Setup(distance);
        coin.MoveToTransform(target);
        Assert.False(coin.col!.Enabled);
        run.RunSeconds(0.15f, 0.01f);
        Assert.Equal(0, coin.completed);
        // The checks at 0.15 s and 0.25 s bracket the arrival, and the same bracket holds for 1
        // unit and for 40, so speed must scale with distance.
        run.RunSeconds(0.1f, 0.01f);
        Assert.Equal(1, coin.completed);
        Assert.Equal(distance, coin.completedAt.X, 3);
        Assert.False(coin.SceneObject.IsLive());
    }

    [Fact]
    public void ATargetDestroyedInFlightIsFlownToWhereItWasLast()
    {
        using var run = new HeadlessRunner();
        var (coin, target) = Setup(5f);
        coin.MoveToTransform(target);
        run.RunSeconds(0.05f, 0.01f);
        // Destroyed at 0.05 s, before the earliest arrival the other test allows, so the rest of
        // the flight has only the last known position to aim at.
        EngineObject.Destroy(target.SceneObject);
        run.RunSeconds(0.3f, 0.01f);
        Assert.Equal(1, coin.completed);
        Assert.Equal(5f, coin.completedAt.X, 3);
        Assert.False(coin.SceneObject.IsLive());
    }
}
