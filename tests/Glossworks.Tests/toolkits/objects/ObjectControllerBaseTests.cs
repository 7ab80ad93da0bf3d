/*
 * Checks how an object's type and movement flag decide its collider, layer, colour and components.
 * NewObject sets both fields before activation, and the controller then adds or removes its
 * helpers to suit. The tests read the outcome from the controller's references and from the
 * components left on the object.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.toolkits.objects;

public class ObjectControllerBaseTests
{
    private static ObjectControllerBase NewObject(ObjectControllerBase.ObjectType type, bool movement)
    {
        var obj = new SceneObject("Obj");
        // Kept inactive while the fields are set, so that start-up sees the requested type and
        // flag and not the defaults.
        obj.SetActive(false);
        var ctrl = obj.AddComponent<ObjectControllerBase>();
        ctrl.objectType = type;
        ctrl.enableMovement = movement;
        obj.SetActive(true);
        return ctrl;
    }

    [Fact]
    public void ATriggerLosesItsMovementAndBecomesATriggerOnTheTriggerLayer()
    {
        using var run = new HeadlessRunner();
        // Movement is asked for on purpose: the trigger type has to override it, clearing the flag
        // and leaving neither mover nor body.
        var ctrl = NewObject(ObjectControllerBase.ObjectType.Trigger, movement: true);
        run.Step();
        Assert.False(ctrl.enableMovement);
        Assert.Null(ctrl.GetComponent<ObjectMovementController>());
        Assert.Null(ctrl.GetComponent<RigidBody2D>());
        Assert.True(ctrl.col!.IsTrigger);
        Assert.Equal("Trigger", Layers.LayerToName(ctrl.SceneObject.Layer));
    }

    [Theory]
    [InlineData(ObjectControllerBase.ObjectType.Obstacle, 1f, 0f)]
    [InlineData(ObjectControllerBase.ObjectType.Regular, 1f, 1f)]
    public void TheTypeSetsTheFillColourAndAVisibleShape(ObjectControllerBase.ObjectType type, float red, float green)
    {
        using var run = new HeadlessRunner();
        var ctrl = NewObject(type, movement: true);
        var fill = ctrl.shapeTool!.mf!.SharedMesh!;
        Assert.True(fill.TriangleCount > 0);
        // The green argument also serves as blue, so an obstacle expects (1, 0, 0), red, and a
        // regular object (1, 1, 1), white.
        Assert.All(fill.Colors, c => Assert.Equal(new Color(red, green, green), c));
        Assert.Equal(0.25f, ctrl.shapeTool.outlineThickness);
        Assert.Same(LevelAssets.Instance?.shapeMaterial, ctrl.shapeTool.fillMaterial);
        Assert.False(ctrl.col!.IsTrigger);
        Assert.Equal("Default", Layers.LayerToName(ctrl.SceneObject.Layer));
        Assert.NotNull(ctrl.movementCtrl);
        Assert.NotNull(ctrl.GetComponent<RigidBody2D>());
    }

    [Fact]
    public void TheMoversShapeIsReadFromTheShapeToolWhenAskedFor()
    {
        using var run = new HeadlessRunner();
        var ctrl = NewObject(ObjectControllerBase.ObjectType.Regular, movement: true);
        var other = new SceneObject("Other").AddComponent<ShapeTool>();
        other.shapeType = ShapeTool.ShapeType.Circle;
        other.circleSegments = 7;
        // Swapped after start-up: the mover must ask for the shape at call time, as one stored at
        // activation would not show the new circle's 7 points.
        ctrl.shapeTool = other;
        Assert.Equal(7, ctrl.movementCtrl!.getShape!().Count);
    }
}
