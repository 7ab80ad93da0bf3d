/*
 * Exercises pointer input and the geometry helpers around it: drag deltas, the moveable joystick,
 * ray casts onto planes, hierarchy walks and transform resets. The constructor starts a headless
 * runner with a 400 by 800 screen and one InputManager, which the input tests share as their
 * subject. Input tests queue pointer actions on the runner and then step a frame, because the
 * manager's values are read per frame. The geometry tests call the static helpers or transforms
 * directly and need no step.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.framework.input;

public class PointerAndSpaceTests : IDisposable
{
    private readonly TestContent content = new();
    private readonly HeadlessRunner run;
    private readonly InputManager input;

    public PointerAndSpaceTests()
    {
        // The size matters to the expected numbers: drags are fractions of the screen, so 100
        // pixels across and 200 pixels down both give 0.25.
        run = new HeadlessRunner(content.Root, screenWidth: 400, screenHeight: 800);
        input = new SceneObject("Input").AddComponent<InputManager>();
    }

    public void Dispose()
    {
        run.Dispose();
        content.Dispose();
    }

    [Fact]
    public void HoldingStillDragsNothingAndAReleaseEndsTheDrag()
    {
        run.Pointer.Press(100, 100);
        run.Step();
        Assert.Equal(Vector2.Zero, input.mouseDragDelta); // the press frame
        run.Frames(3);
        Assert.Equal(Vector2.Zero, input.mouseDragDelta);

        run.Pointer.MoveTo(200, 100); // a quarter of the screen's width in one frame
        run.Step();
        Assert.Equal(0.25f, input.mouseDragDelta.X, 5);
        Assert.Equal(0f, input.mouseDragDelta.Y, 5);
        // Passing true flips the sign of Y, so a still axis is compared with negative zero here,
        // and the upward 0.25 further down comes back as -0.25.
        Assert.Equal(-0f, input.GetDeltaViewPortInput(true).Y, 5);

        run.Pointer.MoveTo(200, 300);
        run.Step();
        Assert.Equal(0.25f, input.mouseDragDelta.Y, 5);
        Assert.Equal(-0.25f, input.GetDeltaViewPortInput(true).Y, 5);

        // The move and the release fall in the same frame. The release wins, so the last 100
        // pixels are not reported as a drag.
        run.Pointer.MoveTo(300, 300);
        run.Pointer.Release();
        run.Step();
        Assert.Equal(Vector2.Zero, input.mouseDragDelta);
        run.Step();
        Assert.Equal(Vector2.Zero, input.mouseDragDelta);
    }

    [Fact]
    public void AMoveableJoystickDragsItsAnchorAlong()
    {
        // The press sets the anchor at 100 / 400 = 0.25 of the width, and the stick reads zero
        // because the pointer is still on it.
        run.Pointer.Press(100, 400);
        run.Step();
        Assert.Equal(Vector2.Zero, input.GetMoveableJoyStick(0.1f));
        // The pointer goes 0.3 of the width, three times the maxSize of 0.1. The result is
        // therefore held at 1 and the anchor is pulled along by 0.2, from 0.25 to 0.45.
        run.Pointer.MoveTo(100 + 0.3f * 400, 400);
        run.Step();
        var v = input.GetMoveableJoyStick(0.1f);
        Assert.Equal(1f, v.X, 5);
        Assert.Equal(0f, v.Y, 5);
        // The anchor now trails the pointer by exactly maxSize.
        Assert.Equal(0.25f + 0.3f - 0.1f, input.moveableJoystickPos.X, 5);
        run.Pointer.Release();
        run.Step();
        Assert.Equal(Vector2.Zero, input.GetMoveableJoyStick(0.1f));
    }

    [Fact]
    public void ASecondInputManagerRemovesOnlyItself()
    {
        var other = new SceneObject("Other");
        var second = other.AddComponent<InputManager>();
        // The duplicate is gone once a frame has passed. Its object must survive, since it may
        // carry other components.
        run.Step();
        Assert.Same(input, InputManager.Instance);
        Assert.False(second.IsLive());
        Assert.True(other.IsLive());
    }

    /// <summary>
    /// In the slanted row the ray drops 1 for each 1 it moves in z, so from height 4 it meets y = 0
    /// at z = 4. The two misses expect a zero point.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, bool, Vector3> PlaneCasts => new()
    {
        { "down onto the table", new Vector3(1, 10, 2), new Vector3(0, -1, 0), 2f, true, new Vector3(1, 2, 2) },
        { "slanted", new Vector3(0, 4, 0), new Vector3(0, -1, 1), 0f, true, new Vector3(0, 0, 4) },
        { "pointing away", new Vector3(0, 10, 0), new Vector3(0, 1, 0), 2f, false, Vector3.Zero },
        { "parallel", new Vector3(0, 10, 0), new Vector3(1, 0, 0), 2f, false, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(PlaneCasts))]
    public void YPlaneCastsMeetThePlaneInFrontOrReportNothing(string _, Vector3 origin, Vector3 dir, float y, bool hits, Vector3 expected)
    {
        Assert.Equal(hits, RayCastUtil.YPlaneRaycast(new Ray(origin, dir), out var hit, y));
        Assert.True(Vector3.Distance(expected, hit) < 1e-4f, $"{hit}");
    }

    [Fact]
    public void ZPlaneCastsUseTheirOwnDepthEachTime()
    {
        // Two casts along the same ray with depths 3 and 5 show that the second does not reuse the
        // plane of the first.
        Assert.True(RayCastUtil.ZPlaneRaycast(new Ray(new Vector3(0, 1, -10), Vector3.UnitZ), out var near, 3f));
        Assert.Equal(new Vector3(0, 1, 3), near);
        Assert.True(RayCastUtil.ZPlaneRaycast(new Ray(new Vector3(0, 1, -10), Vector3.UnitZ), out var far, 5f));
        Assert.Equal(new Vector3(0, 1, 5), far);
        // This ray starts at z = 10 and runs away from the plane at 5, so it reports a miss and a
        // zero point.
        Assert.False(RayCastUtil.ZPlaneRaycast(new Ray(new Vector3(0, 1, 10), Vector3.UnitZ), out var behind, 5f));
        Assert.Equal(Vector3.Zero, behind);
    }

    [Fact]
    public void TheDragIsMeasuredInTheMainCamerasViewport()
    {
        // The manager from the constructor was made without a camera. This test starts another
        // runner and adds the camera before the manager, which then finds it as mainCam.
        using var fresh = new HeadlessRunner(content.Root, screenWidth: 400, screenHeight: 800);
        var cam = new SceneObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Rect = new Rect(0, 0, 0.5f, 1f); // the left half of the screen
        var drag = new SceneObject("Input").AddComponent<InputManager>();
        fresh.Step();
        Assert.Same(cam, drag.mainCam);
        fresh.Pointer.Press(50, 100);
        fresh.Step();
        // The viewport is 0.5 * 400 = 200 pixels wide, so a move of 100 pixels is 0.5 of it rather
        // than 0.25.
        fresh.Pointer.MoveTo(150, 100); // a quarter of the screen, half of the viewport
        fresh.Step();
        Assert.Equal(0.5f, drag.mouseDragDelta.X, 4);
    }

    [Fact]
    public void AScreenPointBecomesAPointOnATablePlane()
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.Rotation = QuaternionUtil.Euler(90, 0, 0); // looking straight down
        var table = PlaneUtil.FromNormalAndPoint(Vector3.UnitY, new Vector3(0, 1, 0));
        // The centre of the 400 by 800 screen looks straight down from (0, 10, 0), so it meets the
        // table directly below at height 1.
        Assert.True(RayCastUtil.GetScreenToWorldPosition(new Vector3(200, 400, 0), out var centre, cam, table));
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), centre) < 1e-3f, $"{centre}");
        Assert.True(RayCastUtil.GetScreenToWorldPosition(new Vector3(400, 400, 0), out var right, cam, table));
        Assert.True(right.X > 0.5f && MathF.Abs(right.Y - 1f) < 1e-3f, $"{right}");
        // A plane at height 20 lies behind a camera at height 10 that looks down, so there is
        // nothing to hit.
        var above = PlaneUtil.FromNormalAndPoint(Vector3.UnitY, new Vector3(0, 20, 0));
        Assert.False(RayCastUtil.GetScreenToWorldPosition(new Vector3(200, 400, 0), out var none, cam, above));
        Assert.Equal(Vector3.Zero, none);
    }

    [Fact]
    public void ChildrenAreVisitedLevelByLevelPerChild()
    {
        var root = new SceneObject("Root").Transform;
        Transform Child(Transform parent, string name)
        {
            var t = new SceneObject(name).Transform;
            t.SetParent(parent, false);
            return t;
        }
        var a = Child(root, "A");
        var b = Child(root, "B");
        Child(a, "A1");
        var a2 = Child(a, "A2");
        Child(b, "B1");
        Child(a2, "A2a");

        // Direct children come first, then the descendants of A, then those of B. A plain
        // breadth-first walk would put B1 before A2a, so this order tells the two apart.
        Assert.Equal(new[] { "A", "B", "A1", "A2", "A2a", "B1" }, root.GetAllChildren(true).Select(t => t.Name));
        Assert.Equal(new[] { "A", "B" }, root.GetAllChildren(false).Select(t => t.Name));
    }

    [Fact]
    public void ResetWorldUndoesTheParentsPoseAndScale()
    {
        // The parent is moved, turned and unevenly scaled, so a reset that ignored one of these
        // would leave the child off the world origin, rotated or stretched.
        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(3, 4, 5);
        parent.Rotation = QuaternionUtil.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 4, 0.5f);
        var child = new SceneObject("Child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1, 1, 1);

        child.ResetWorld();

        Assert.True(child.Position.Length() < 1e-4f);
        Assert.True(QuaternionUtil.Angle(child.Rotation, Quaternion.Identity) < 0.01f);
        Assert.True(Vector3.Distance(child.LossyScale, Vector3.One) < 1e-3f, $"{child.LossyScale}");

        // Unlike ResetWorld, this works in the parent's space: the given position becomes the
        // local one and the local scale returns to one.
        child.ResetLocal(new Vector3(0, 2, 0));
        Assert.Equal(new Vector3(0, 2, 0), child.LocalPosition);
        Assert.Equal(Vector3.One, child.LocalScale);
    }
}
