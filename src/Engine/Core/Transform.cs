/*
 * Keeps an object's local pose as the stored truth and works out its world pose only when someone
 * asks. Writes, whether local or world, end up in the three local fields and then call MarkDirty,
 * which flags this transform and its whole subtree. The next read of a world matrix or rotation
 * runs UpdateWorld, which pulls the parent's world values first and so refreshes stale ancestors
 * on the way up. Re-parenting keeps the parent reference and the parent's child list in step,
 * because dirty marking travels down the lists while evaluation travels up the references.
 */
using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the object's place in the
/// hierarchy. World values are derived and cached; any change marks the subtree dirty.
/// </summary>
public class Transform : Component
{
    private Vector3 localPosition;
    /// <summary>
    /// Starts at Identity because a default Quaternion is all zeros, which is no rotation. The
    /// setters normalize what they store here.
    /// </summary>
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    /// <summary>
    /// List order is sibling order, which the index methods and the name searches follow.
    /// </summary>
    internal readonly List<Transform> children = new();

    private bool worldDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// Separate from worldDirty so that the matrix inversion is paid for only when
    /// WorldToLocalMatrix is read.
    /// </summary>
    private bool inverseDirty = true;

    /// <summary>Increases whenever this transform's world pose may have changed (own or an ancestor's change).</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    /// <summary>Makes room for that many children, so parenting them later in play allocates nothing.</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    // ---- local values -----------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => QuaternionUtil.ToEuler(localRotation);
        set => LocalRotation = QuaternionUtil.Euler(value);
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly so the subtree is walked once and Version rises by one, not
        // two.
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    // ---- world values -----------------------------------------------------------------------------

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty) UpdateWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (worldDirty) UpdateWorld();
            if (inverseDirty)
            {
                // A matrix with a zero scale has no inverse. Identity stands in for it, so inverse
                // conversions then return their input unchanged.
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal)) worldToLocal = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            // Takes the world point into the parent's space. With an unrotated parent at (5,0,0)
            // scaled by 2, setting (7,0,0) stores (1,0,0).
            localPosition = parent == null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (worldDirty) UpdateWorld();
            return worldRotation;
        }
        set
        {
            // Cancels the parent's rotation on the left, so that UpdateWorld's parent.Rotation *
            // localRotation gives the requested value back.
            localRotation = parent == null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => QuaternionUtil.ToEuler(Rotation);
        set => Rotation = QuaternionUtil.Euler(value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parent == null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    /// <summary>World scale, ignoring shear from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            // Multiplies the scales axis by axis up to the root on each read, with no cache:
            // (1,2,1) under a parent of (2,2,2) gives (2,4,2).
            var s = localScale;
            for (var p = parent; p != null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = QuaternionUtil.LookRotation(value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        // Builds a whole new rotation from the world axis, so any turn the object had about its up
        // direction is not kept.
        set => Rotation = QuaternionUtil.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = QuaternionUtil.FromToRotation(Vector3.UnitX, value);
    }

    // ---- conversions ------------------------------------------------------------------------------

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);

    /// <summary>Rotation only: unaffected by scale and position.</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Rotation and scale, without position.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    // ---- operations -------------------------------------------------------------------------------

    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles, about the local axes by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = QuaternionUtil.Euler(eulerDegrees);
        // In a quaternion product the right factor applies first. Putting q on the left turns
        // about world axes, and putting it on the right turns about the object's own axes.
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool inWorldSpace = false)
    {
        // A local axis is first turned into world space, so the same left multiplication serves
        // both cases.
        var q = QuaternionUtil.AngleAxis(degrees, inWorldSpace ? axis : TransformDirection(axis));
        Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = QuaternionUtil.AngleAxis(degrees, axis);
        // Turns the offset from the pivot, then adds the pivot back. For a pivot at (1,0,0), a
        // position of (3,0,0) and 180 degrees about Y, the offset (2,0,0) becomes (-2,0,0) and the
        // position (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // Closer than about 1e-6 units there is no usable direction, so the current rotation
        // stays.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = QuaternionUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    // ---- hierarchy --------------------------------------------------------------------------------

    /// <summary>Re-parents; keepWorldPose keeps the world position, rotation and (approximately) scale.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        // IsChildOf counts the transform itself, so this also refuses self-parenting. A cycle
        // would leave the upward walks and MarkDirty without an end.
        if (newParent != null && newParent.IsChildOf(this))
        {
            Log.Error($"Cannot parent '{Name}' under its own descendant '{newParent.Name}'");
            return;
        }
        Vector3 worldPos = default, lossy = default;
        Quaternion worldRot = default;
        if (keepWorldPose)
        {
            // Must be read before the links change, since all three are derived through the old
            // parent.
            worldPos = Position;
            worldRot = Rotation;
            lossy = LossyScale;
        }
        var oldParent = parent;
        oldParent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        SceneObject.OnParentChanged(oldParent);
        if (keepWorldPose)
        {
            if (newParent == null)
            {
                // Without a parent, local and world values are the same.
                localPosition = worldPos;
                localRotation = worldRot;
                localScale = lossy;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(worldPos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
                var ps = newParent.LossyScale;
                // Divides out the new parent's scale per axis: a world scale of 4 under a parent
                // scale of 2 is stored as 2.
                localScale = new Vector3(Div(lossy.X, ps.X), Div(lossy.Y, ps.Y), Div(lossy.Z, ps.Z));
            }
        }
        // Needed even when the local pose was left alone, because the same local values mean
        // another world pose under another parent.
        MarkDirty();
    }

    /// <summary>Links parent and child without any hook, pose change or scene bookkeeping.</summary>
    internal void SetParentRaw(Transform? newParent, bool addToChildren = true)
    {
        // The old parent's list is not touched and cycles are not checked. With addToChildren
        // false, the caller has to fill the list itself, or MarkDirty on the parent will not reach
        // this transform.
        parent = newParent;
        if (addToChildren) newParent?.children.Add(this);
        MarkDirty();
    }

    /// <summary>
    /// A parent scale of practically zero returns the value undivided, which avoids infinity or NaN
    /// in localScale.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? SceneObject.RootIndex();

    public void SetSiblingIndex(int index)
    {
        if (parent == null)
        {
            SceneObject.SetRootIndex(index);
            return;
        }
        parent.children.Remove(this);
        // The clamp sees the count after removal, so Count means the end. With three children,
        // index 5 is clamped to 2 and lands last, which is also how int.MaxValue works.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        SceneObject.OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name, or by a path of names separated by '/' (".." going up).</summary>
    // Walked without splitting the path: animators and screens look paths up as they are enabled.
    public Transform? Find(string path)
    {
        var t = this;
        var rest = path.AsSpan();
        // An empty path never enters the loop and returns this transform.
        while (rest.Length > 0)
        {
            int cut = rest.IndexOf('/');
            var part = cut < 0 ? rest : rest[..cut];
            rest = cut < 0 ? ReadOnlySpan<char>.Empty : rest[(cut + 1)..];
            // Empty parts are skipped, so "/Table//Bowl" finds the same as "Table/Bowl".
            if (part.Length == 0) continue;
            Transform? next = null;
            // Going up from a root gives null, which ends the search below.
            if (part.SequenceEqual("..")) next = t.parent;
            else
                foreach (var c in t.children)
                    if (c.IsAlive && part.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
            // There is no backtracking: the first live child with a matching name is followed,
            // even if only a later namesake holds the rest of the path.
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>First descendant with that name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            // Skips the dead child's whole subtree too.
            if (!c.IsAlive) continue;
            if (c.SceneObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>Path of names from the root, e.g. "Kitchen/Table/Bowl".</summary>
    public string GetPath()
    {
        var parts = new Stack<string>();
        // Pushed from leaf to root; the stack enumerates last in first out, so the root's name
        // comes first.
        for (var t = this; t != null; t = t.parent) parts.Push(t.SceneObject.Name);
        return string.Join('/', parts);
    }

    public void DetachChildren()
    {
        // Runs backwards because SetParent removes each child from this very list, which would
        // shift the indices of a forward loop.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    // ---- cache ------------------------------------------------------------------------------------

    internal void MarkDirty()
    {
        Version++;
        worldDirty = true;
        inverseDirty = true;
        // Goes on even into children already dirty, because their Version must rise with each
        // change. Moving and then rotating a parent raises a child's Version by 2, and code
        // comparing versions relies on that.
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void UpdateWorld()
    {
        if (parent == null)
        {
            localToWorld = LocalMatrix;
            worldRotation = localRotation;
        }
        else
        {
            // Vectors are multiplied from the left, so the local matrix comes first and the
            // parent's second. Reading the parent's property updates it if it is stale.
            localToWorld = LocalMatrix * parent.LocalToWorldMatrix;
            // Composed from rotations, not taken from the matrix, so scale and shear cannot
            // distort it. Normalizing stops rounding errors from growing down the hierarchy.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
        // The cached inverse belongs to the previous matrix and must be recomputed before its next
        // use.
        inverseDirty = true;
    }

    /// <summary>Copies the local pose of another transform (used when cloning).</summary>
    internal virtual void CopyLocalFrom(Transform other)
    {
        // Takes only the pose: parent, children and Version are not copied, and the world values
        // follow from this transform's own parent.
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }
}
