using System.Numerics;
using Jitter2.LinearMath;

namespace Glossworks.Engine.Tests.Physics;

public class PhysicsShapeGuardTests : PhysicsFixture
{
    [Theory]
    // The inverse inertia of a sliver cut from a strawberry, as the library integrated it: two axes negative.
    [InlineData(-205.6f, 0f, 0f, 222.2f, 0f, -316.9f, false)]
    // Every axis positive, yet the cross terms make it turn against some push.
    [InlineData(10f, 11f, 0f, 10f, 0f, 10f, false)]
    [InlineData(13.7f, 0.5f, 0f, 3.4f, 0f, 3.5f, true)]
    public void OnlyAnInertiaThatResistsEveryTurnIsKept(float m11, float m12, float m13, float m22, float m23, float m33, bool usable)
    {
        var inverse = new JSymmetricMatrix(m11, m12, m13, m22, m23, m33);
        Assert.Equal(usable, PhysicsWorld3D.UsableInverseInertia(inverse, mass: 1f, largestSize: 1f));
    }

    [Fact]
    public void AShapeUnderABrokenScaleIsLeftOutAndNamedWhileTheStepRunsOn()
    {
        Ground();
        var body = Ball(new Vector3(0, 3, 0), name: "Holder");
        var part = new SceneObject("BrokenPart");
        part.Transform.SetParent(body.Transform, false);
        part.Transform.LocalScale = new Vector3(float.NaN, 1f, 1f);
        part.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        body.Velocity = new Vector3(0, -60f, 0);
        Steps(20);
        Assert.Empty(Run.LogsAtLeast(LogLevel.Exception));
        Assert.Contains(Run.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("'BrokenPart'"));
        Assert.True(body.Transform.Position.Y is > 0f and < 1f, $"the sound part still lands on the ground, at {body.Transform.Position}");
    }
}
