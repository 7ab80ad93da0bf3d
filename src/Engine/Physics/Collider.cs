using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Glossworks.Engine;

/// <summary>
/// A solid or trigger shape on a scene object. It belongs to the nearest enabled <see cref="RigidBody"/> on
/// its object or above it; without one it is static and follows its object when code moves it. Triggers
/// report overlaps and push nothing.
/// </summary>
public abstract class Collider : Component
{
    [ContentField] private bool isTrigger;

    // Engine-side state, rebuilt whenever the collider is enabled.
    internal PhysicsWorld3D? world;
    internal int slot = -1;
    internal RigidBody? attached;
    internal Jitter2.Dynamics.RigidBody? staticBody;
    internal List<RigidBodyShape> shapes = new();
    internal Matrix4x4 builtRelative;
    internal int syncedVersion = int.MinValue;
    internal bool shapeDirty = true;
    internal int builtLayer = -1;
    internal bool builtTrigger;
    internal bool builtForDynamic;

    // The shapes of a body's collider that was switched off, for it to take back when it comes on unchanged (a
    // knife's blade toggled at every stroke), and whether what they were built from was edited since.
    // Made with the collider: the first switch-off comes in a play's frames. A static collider's list trades places
    // with its shapes', which go out of the library's tree with their library body kept (a pooled drop, a jar
    // put away): switched on again unchanged, it takes both back.
    internal List<RigidBodyShape> spareShapes = new(1);
    internal Jitter2.Dynamics.RigidBody? spareStaticBody;
    internal PhysicsWorld3D? spareWorld;
    internal Matrix4x4 spareRelative;
    internal bool spareForDynamic;
    internal bool sourceEdited;
    internal Vector3 wholeTargetPosition;
    internal Quaternion wholeTargetRotation;

    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value; // the next sync rebuilds the shapes
    }

    /// <summary>
    /// How far, in world units, a static collider may trail its object before it is moved. Moving a static
    /// mesh costs a reinsertion of every triangle, so a ray target that creeps every step (a rising surface)
    /// is better moved in visible steps. 0, the default, follows exactly.
    /// </summary>
    public float FollowTolerance
    {
        get => followTolerance;
        set => followTolerance = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    private float followTolerance;

    /// <summary>The body this collider moves with, or null when it is static (or not enabled).</summary>
    public RigidBody? AttachedBody => attached;

    /// <summary>World-space box around the collider.</summary>
    public Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>The collider's box in its object's own coordinates.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>Marks the shape for rebuilding at the next physics sync (size, centre, mesh changed).</summary>
    protected void ShapeChanged() => shapeDirty = sourceEdited = true;

    /// <summary>
    /// Puts back the shapes kept when the collider was switched off, when nothing they were built from changed
    /// since and they suit the kind of body (<see cref="SameShapeOnAnyBody"/>); false leaves the collider to build
    /// new ones. The spares go either way.
    /// </summary>
    internal bool TakeSpareShapes(bool dynamicBody)
    {
        if (spareShapes is not { Count: > 0 } spare) return false;
        bool usable = !sourceEdited && (spareForDynamic == dynamicBody || SameShapeOnAnyBody) && !SourceChanged;
        if (usable) shapes.AddRange(spare);
        spare.Clear();
        if (!usable) return false;
        if (Refittable) return true;
        shapes.Clear();
        return false;
    }

    /// <summary>
    /// Builds the library shapes for this collider in its body's frame. <paramref name="relative"/> maps the
    /// object's local space to that frame (scale, offset and turn included). Returns false, with a log line,
    /// when the collider cannot make a shape (it then collides with nothing).
    /// </summary>
    internal abstract bool BuildShapes(in Matrix4x4 relative, bool dynamicBody, List<RigidBodyShape> into);

    /// <summary>
    /// Whether the built shapes can take a new place, turn or scale in their body as they are (<see cref="Refit"/>),
    /// with nothing built anew: a piece that shrinks or is carried inside its body then allocates nothing.
    /// </summary>
    internal virtual bool Refittable => false;

    /// <summary>
    /// Whether the collider builds the same shape for a moving body as for a kinematic one, so a body switched
    /// between the two (a piece picked up and let go) keeps its shapes.
    /// </summary>
    internal virtual bool SameShapeOnAnyBody => true;

    /// <summary>Puts the built shapes at a new <paramref name="relative"/> (see <see cref="BuildShapes"/>); only when <see cref="Refittable"/>.</summary>
    internal virtual void Refit(in Matrix4x4 relative) { }

    /// <summary>The one convex shape a collider built, when it has exactly that.</summary>
    private protected ConvexColliderShape? SingleConvexShape => shapes.Count == 1 ? shapes[0] as ConvexColliderShape : null;

    /// <summary>Whether what the shape was built from changed without the collider being told (a mesh edited in place).</summary>
    internal virtual bool SourceChanged => false;

    protected internal override void OnEnable() => World.Current?.GetSystem<PhysicsWorld3D>().Add(this);

    protected internal override void OnDisable() => world?.Remove(this);

    protected internal override void OnDestroy() => spareWorld?.ReleaseSpareBody(this);

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
