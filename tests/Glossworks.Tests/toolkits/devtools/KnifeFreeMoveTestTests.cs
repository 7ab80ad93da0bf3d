/*
 * Checks a knife that follows the pointer over a cutting area, and a component that spins an
 * object. Scene sets up a camera looking down, a trigger box on the CutArea layer and a kinematic
 * knife at height 2. Aim turns a point on the ground into the pointer position that should send
 * the knife there, and the tests then press, step and read the body.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.toolkits.devtools;

public class KnifeFreeMoveTestTests
{
    // A camera looking straight down on a 6 × 6 cutting area at the origin, and a knife above it.
    private static (KnifeFreeMoveTest test, Camera cam) Scene()
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.SetPositionAndRotation(new Vector3(0, 20, 0), QuaternionUtil.Euler(90, 0, 0));
        var area = new SceneObject("CutArea") { Layer = Layers.NameToLayer("CutArea") };
        var box = area.AddComponent<BoxCollider>();
        // The box is centred on the origin, so the area runs from -3 to 3 on x and z.
        box.Size = new Vector3(6, 0.1f, 6);
        box.IsTrigger = true;

        var knife = new SceneObject("Knife");
        knife.Transform.Position = new Vector3(0, 2, 0);
        var body = knife.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var test = knife.AddComponent<KnifeFreeMoveTest>();
        test.rb = body;
        test.cam = cam;
        test.rotationMultiplier = 10f;
        return (test, cam);
    }

    // The screen point whose offset ray lands on (x, 0, z).
    private static Vector2 Aim(KnifeFreeMoveTest test, Camera cam, float x, float z)
    {
        var p = cam.WorldToScreenPoint(new Vector3(x, 0, z));
        // A third of the offset is taken off beforehand, because the ray is cast from a point
        // shifted by that much. The two cancel and the ray meets the wanted spot.
        return new Vector2(p.X, p.Y) - new Vector2(test.offset.X, test.offset.Y) / 3f;
    }

    [Fact]
    public void TheKnifeFollowsThePointerOverTheAreaAtItsStartHeight()
    {
        using var run = new HeadlessRunner();
        var (test, cam) = Scene();
        // The frames before the press let the knife record its start position, whose height it
        // keeps later.
        run.Frames(2);
        Assert.Equal(new Vector3(0, 2, 0), test.startPos);
        run.Pointer.Press(Aim(test, cam, 2, 1));
        run.RunSeconds(0.5f, 0.02f);
        var p = test.rb!.Position;
        Assert.Equal(2f, p.X, 2);
        Assert.Equal(1f, p.Z, 2);
        Assert.Equal(2f, p.Y, 4);
        // The knife went 2 units along x, and with the multiplier of 10 that matches a turn of 20
        // degrees, with the sign reversed.
        Assert.Equal(-20f, test.rotY, 1);
        Assert.True(test.mDown);
        run.Pointer.Release();
        run.Step();
        Assert.False(test.mDown);
    }

    [Fact]
    public void OutsideTheCuttingAreaTheKnifeStaysWhereItIs()
    {
        using var run = new HeadlessRunner();
        var (test, cam) = Scene();
        run.Frames(2);
        // (5, 5) lies beyond the area's edge at 3, so the ray misses the box.
        run.Pointer.Press(Aim(test, cam, 5, 5));
        run.RunSeconds(0.3f, 0.02f);
        Assert.Equal(new Vector3(0, 2, 0), test.rb!.Position);
    }

    [Fact]
    public void TheRotaterSpinsAboutItsOwnZAxis()
    {
        using var run = new HeadlessRunner();
        var spinner = new SceneObject("Spinner");
        // The tilt makes the object's own z axis differ from the world's. A spin about the world's
        // z would swing Forward away and fail the first assert.
        spinner.Transform.Rotation = QuaternionUtil.Euler(90, 0, 0);
        spinner.AddComponent<Rotater>().rotateSpeed = 90f;
        var axis = spinner.Transform.Forward;
        run.RunSeconds(1f, 0.02f);
        Assert.True(Vector3.Distance(axis, spinner.Transform.Forward) < 1e-3f, "the z axis stays put");
        // The start direction is rebuilt from the same tilt, as the object has turned since. One
        // second at 90 degrees a second should leave 90 between the two.
        float turned = VectorUtil.Angle(Vector3.Transform(Vector3.UnitX, QuaternionUtil.Euler(90, 0, 0)), spinner.Transform.Right);
        Assert.Equal(90f, turned, 0);
    }
}
