using System.Numerics;

namespace Glossworks.Engine;

public enum RectAxis { Horizontal = 0, Vertical = 1 }

public enum RectEdge { Left, Right, Top, Bottom }

/// <summary>
/// A UI node's placement inside its parent's rectangle: anchors (fractions of the parent rectangle), a pivot
/// (fraction of its own rectangle), the pivot's offset from the anchor point and the size beyond the anchors'
/// span. The local position is derived from these; moving the node through the plain transform moves the
/// anchored position with it.
/// </summary>
public sealed class RectTransform : Transform
{
    [ContentField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [ContentField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [ContentField] private Vector2 pivot = new(0.5f, 0.5f);
    [ContentField] private Vector2 anchoredPosition;
    [ContentField] private Vector2 sizeDelta = new(100f, 100f);

    private bool synced;
    private Vector2 writtenLocal;
    private Rect rect;

    /// <summary>Rises when anchors, pivot or size change (not when the node only moves): layout watches it.</summary>
    public int SizeVersion { get; private set; }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (anchorMin != value) { Reconcile(); anchorMin = value; SizeChanged(); } }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (anchorMax != value) { Reconcile(); anchorMax = value; SizeChanged(); } }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot != value) { Reconcile(); pivot = value; SizeChanged(); } }
    }

    /// <summary>The pivot's position relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Reconcile();
            return anchoredPosition;
        }
        set
        {
            Reconcile();
            if (anchoredPosition == value) return;
            anchoredPosition = value;
            Sync();
        }
    }

    /// <summary>The size beyond the span of the anchors: the full size when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (sizeDelta != value) { Reconcile(); sizeDelta = value; SizeChanged(); } }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - (AnchoredPosition - sizeDelta * pivot);
            if (offset == Vector2.Zero) return;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            SizeChanged();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - (AnchoredPosition + sizeDelta * (Vector2.One - pivot));
            if (offset == Vector2.Zero) return;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            SizeChanged();
        }
    }

    /// <summary>The rectangle in local space: its origin is the lower-left corner relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Sync();
            return rect;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>The parent's rectangle, or an empty one at the origin when the parent is not a UI node.</summary>
    public Rect ParentRect => Parent is RectTransform p ? p.Rect : default;

    /// <summary>Places the node against the parent: both anchors, zero offsets, full size.</summary>
    public void Stretch()
    {
        Reconcile();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        SizeChanged();
    }

    /// <summary>Sets the size along an axis, keeping the anchors as they are.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        int a = (int)axis;
        var parentSize = ParentRect.Size;
        var d = sizeDelta;
        float span = (a == 0 ? parentSize.X * (anchorMax.X - anchorMin.X) : parentSize.Y * (anchorMax.Y - anchorMin.Y));
        if (a == 0) d.X = size - span;
        else d.Y = size - span;
        SizeDelta = d;
    }

    /// <summary>Anchors the node to one edge of the parent at an inset from it, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        Reconcile();
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1f : 0f;
        var (oldMin, oldMax, oldSize, oldPos) = (anchorMin, anchorMax, sizeDelta, anchoredPosition);
        SetComponent(ref anchorMin, axis, anchor);
        SetComponent(ref anchorMax, axis, anchor);
        SetComponent(ref sizeDelta, axis, size);
        float p = axis == 0 ? pivot.X : pivot.Y;
        SetComponent(ref anchoredPosition, axis, end ? -inset - size * (1f - p) : inset + size * p);
        if (oldMin != anchorMin || oldMax != anchorMax || oldSize != sizeDelta) SizeChanged();
        else if (oldPos != anchoredPosition) Sync();
    }

    /// <summary>Corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The axis-aligned screen box of the world corners (screen-space canvases work in pixels).</summary>
    public Rect GetScreenBounds()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)),
            MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
        var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)),
            MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// Where a screen point (pixels, lower left, y up) meets this node's plane, in its local space. False
    /// when the node is seen edge-on.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        Sync();
        var m = LocalToWorldMatrix;
        var origin = m.Translation;
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        // Solve origin + ax*u + ay*v = (sx, sy, z) in x and y: the screen looks straight down the z axis.
        float det = ax.X * ay.Y - ay.X * ax.Y;
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }
        float dx = screenPoint.X - origin.X, dy = screenPoint.Y - origin.Y;
        local = new Vector2((dx * ay.Y - ay.X * dy) / det, (ax.X * dy - dx * ax.Y) / det);
        return true;
    }

    /// <summary>Whether a screen point falls inside this node's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocal(screenPoint, out var local) && Contains(Rect, local);

    internal static bool Contains(Rect r, Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;

    /// <summary>Brings the derived rectangle and local position up to date with the placement values.</summary>
    internal void Sync() => SyncWith(ParentRect);

    /// <summary>The same, with the parent's rectangle already known (walks down a tree pass it along).</summary>
    internal void SyncWith(Rect parentRect)
    {
        ReconcileWith(parentRect);
        var ps = parentRect.Size;
        var size = ps * (anchorMax - anchorMin) + sizeDelta;
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var anchorRef = parentRect.Min + ps * (anchorMin + (anchorMax - anchorMin) * pivot);
        var local = anchorRef + anchoredPosition;
        if (!synced || local != writtenLocal)
        {
            var lp = LocalPosition;
            writtenLocal = local;
            synced = true;
            if (lp.X != local.X || lp.Y != local.Y) LocalPosition = new Vector3(local, lp.Z);
        }
    }

    /// <summary>The rectangle as of the last update, without bringing it up to date.</summary>
    internal Rect LastRect => rect;

    /// <summary>
    /// Folds a move made through the plain transform (local or world position, re-parenting) into the
    /// anchored position, so the two never disagree.
    /// </summary>
    private void Reconcile()
    {
        if (!synced) return;
        var lp = LocalPosition;
        if (lp.X == writtenLocal.X && lp.Y == writtenLocal.Y) return;
        ReconcileWith(ParentRect);
    }

    private void ReconcileWith(Rect parentRect)
    {
        if (!synced) return;
        var lp = LocalPosition;
        if (lp.X == writtenLocal.X && lp.Y == writtenLocal.Y) return;
        var local = new Vector2(lp.X, lp.Y);
        anchoredPosition = local - (parentRect.Min + parentRect.Size * (anchorMin + (anchorMax - anchorMin) * pivot));
        writtenLocal = local;
    }

    private void SizeChanged()
    {
        SizeVersion++;
        SyncTree();
    }

    /// <summary>Updates this node and every UI node below it (their rectangles hang off this one).</summary>
    internal void SyncTree()
    {
        Sync();
        SyncChildren();
    }

    private void SyncChildren()
    {
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform r || r.IsDestroyed) continue;
            r.SyncWith(rect);
            r.SyncChildren();
        }
    }

    internal override void CopyLocalFrom(Transform other)
    {
        if (other is RectTransform r)
        {
            r.Reconcile();
            anchorMin = r.anchorMin;
            anchorMax = r.anchorMax;
            pivot = r.pivot;
            anchoredPosition = r.anchoredPosition;
            sizeDelta = r.sizeDelta;
        }
        synced = false;
        base.CopyLocalFrom(other);
    }

    private static void SetComponent(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    /// <summary>The object's rect transform, swapping its plain transform for one when it has none.</summary>
    public static RectTransform Of(SceneObject obj) => obj.Transform as RectTransform ?? obj.ReplaceTransform<RectTransform>();
}
