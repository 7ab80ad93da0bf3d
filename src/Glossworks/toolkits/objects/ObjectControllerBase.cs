using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Turns a shape of the shape tool into a regular object, an obstacle or a trigger, with matching colours,
/// collider and layer, and adds or removes its movement. Applied when it loads and on validation.
/// </summary>
public class ObjectControllerBase : CustomBehaviour
{
    public enum ObjectType
    {
        Regular = 0,
        Obstacle = 1,
        Trigger = 2,
    }

    public const float OutlineThickness = 0.25f;

    public ObjectType objectType;
    public bool enableMovement;
    public ObjectMovementController? movementCtrl;
    public ShapeTool? shapeTool;
    public Collider2D? col;

    protected override void OnCreate() => OnValueChanged();

    public override void OnValueChanged()
    {
        if (objectType == ObjectType.Trigger) enableMovement = false;
        EnsureMovementComponents();
        EnsureShapeTool();
    }

    public void EnsureMovementComponents()
    {
        if (enableMovement)
        {
            if (!movementCtrl.IsLive()) movementCtrl = GetComponent<ObjectMovementController>() ?? AddComponent<ObjectMovementController>();
            // Read at each call, so a shape tool set up later is the one asked.
            movementCtrl!.SetShapeFunc(() => shapeTool.IsLive() ? shapeTool!.GetShape() : new());
            return;
        }
        var ctrl = movementCtrl.IsLive() ? movementCtrl : GetComponent<ObjectMovementController>();
        if (ctrl != null) EditorActions.DestroyImmidiate(ctrl);
        movementCtrl = null;
        var body = GetComponent<RigidBody2D>();
        if (body != null) EditorActions.DestroyImmidiate(body);
    }

    public void EnsureShapeTool()
    {
        if (!shapeTool.IsLive()) shapeTool = GetComponent<ShapeTool>() ?? AddComponent<ShapeTool>();
        var material = LevelAssets.Instance?.shapeMaterial;
        shapeTool!.overrideColorUI = true;
        shapeTool.SetTheme(objectType == ObjectType.Obstacle ? Color.Red : Color.White, Color.Black, material, material, OutlineThickness, false);
        shapeTool.UpdateMesh();

        // The shape tool keeps one collider, of its current shape.
        Collider2D? current = shapeTool.shapeType switch
        {
            ShapeTool.ShapeType.Circle => shapeTool.circleCollider,
            ShapeTool.ShapeType.Polygon => shapeTool.polyCollider,
            _ => shapeTool.boxCollider,
        };
        col = current.IsLive() ? current : col.IsLive() ? col : GetComponent<Collider2D>();
        if (col == null) return;
        bool trigger = objectType == ObjectType.Trigger;
        col.IsTrigger = trigger;
        SceneObject.Layer = Layers.NameToLayer(trigger ? "Trigger" : "Default");
    }
}
