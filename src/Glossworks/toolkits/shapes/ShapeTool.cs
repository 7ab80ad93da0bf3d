/*
 * Builds a flat box, circle or polygon as a fill mesh, an outline mesh on a child object and a
 * collider of the matching kind. UpdateMesh is the main way in: it clamps the thickness, has
 * ValidateComponents find or create the filters, renderers and collider, then hands over to the
 * builder for the current shape type. The builders use those component fields without checking
 * them, so validation must come first. Polygon edges go through GetPolyShape, which samples curves
 * with GetBezierPos.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A flat shape on the object's local x–y plane (a box, a circle, or a closed polygon whose edges may be
/// Bézier curves) built into a fill mesh, an outline mesh on the child "Outline" and the matching 2D
/// collider. It builds when it loads and whenever its owner calls <see cref="UpdateMesh"/>.
/// </summary>
public sealed class ShapeTool : CustomBehaviour
{
    public enum ShapeType
    {
        Box = 0,
        Circle = 1,
        Polygon = 2,
    }

    /// <summary>
    /// Passed on to the circle and box builders; the polygon path does not read it.
    /// </summary>
    public enum MeshType
    {
        Simple = 0,
        Advanced = 1,
        AdvancedTight = 2,
    }

    /// <summary>
    /// Curve building only asks whether a point is a Corner; the other three kinds give the same
    /// curve from the same handles.
    /// </summary>
    public enum PointType
    {
        Corner = 0,
        LinearBezier = 1,
        MirrorBezier = 2,
        BrokenBezier = 3,
    }

    /// <summary>A polygon corner; its handles are offsets from it, entry 0 towards the next point, entry 1 towards the previous.</summary>
    public sealed class ShapePoint
    {
        public const float MinHandleLength = 0.15f;

        public Vector2 position;
        public PointType pointType;
        public Vector2[]? _handles;

        public ShapePoint() { }

        public ShapePoint(Vector2 position, PointType pointType = PointType.Corner)
        {
            this.position = position;
            this.pointType = pointType;
        }

        /// <summary>
        /// Repairs the array on each read: a missing or wrongly sized one is replaced by a default
        /// pair, and a short handle is stretched to the minimum length. (0.03, 0.04) has length
        /// 0.05, so it is tripled to (0.09, 0.12). A zero handle has no direction to stretch along
        /// and stays zero. The stored array itself is returned, so writing to its entries changes
        /// the point.
        /// </summary>
        public Vector2[] handles
        {
            get
            {
                if (_handles == null || _handles.Length != 2) _handles = new[] { new Vector2(1f, 1f), new Vector2(-1f, -1f) };
                for (int i = 0; i < 2; i++)
                {
                    float len = _handles[i].Length();
                    if (len > 0f && len < MinHandleLength) _handles[i] *= MinHandleLength / len;
                }
                return _handles;
            }
        }

        public Vector2 GetHandle(int handleIdx) => pointType == PointType.Corner ? Vector2.Zero : handles[handleIdx];
    }

    public const string OutlineName = "Outline";
    public const float MinOutlineThickness = 0.01f;
    public const float MaxOutlineThickness = 1f;

    public float bezierHandleStrength;
    public List<ShapePoint> points = new()
    {
        new ShapePoint(new Vector2(0f, -1f)),
        new ShapePoint(new Vector2(1f, 0f)),
        new ShapePoint(new Vector2(-1f, 0f)),
    };
    public ShapeType shapeType = ShapeType.Box;
    public MeshType meshType = MeshType.Simple;
    /// <summary>
    /// Samples along each curved polygon edge, both ends counted.
    /// </summary>
    public int meshResolution = 5;
    /// <summary>
    /// Separate from the mesh's value, so the collider can follow the curves more coarsely or
    /// finely than the drawing.
    /// </summary>
    public int colliderResolution = 5;
    public Color fillColor = Color.White;
    public Material? fillMaterial;
    public Color outlineColor = Color.Black;
    public Material? outlineMaterial;
    public float outlineThickness = 0.1f;
    /// <summary>
    /// Starts at 0; UpdateCircleMesh raises it to the smallest allowed radius and stores the result
    /// here.
    /// </summary>
    public float circleRadius;
    public int circleSegments;
    public Vector2 boxSize;
    public Vector2 pivot;
    public bool lineOnlyOutline;
    public MeshFilter? mf;
    public MeshRenderer? mr;
    public PolygonCollider2D? polyCollider;
    public BoxCollider2D? boxCollider;
    public CircleCollider2D? circleCollider;
    public MeshFilter? outlineMF;
    public MeshRenderer? outlineMR;
    public bool overrideColorUI;

    private readonly OwnedMeshes made = new();

    protected override void OnCreate() => UpdateMesh();

    protected override void OnDestroy()
    {
        // Filters that outlive the tool let go of its meshes rather than hold released ones.
        if (mf.IsLive() && made.Owns(mf!.SharedMesh)) mf.SharedMesh = null;
        if (outlineMF.IsLive() && made.Owns(outlineMF!.SharedMesh)) outlineMF.SharedMesh = null;
        made.ReleaseAll();
    }

    public override void OnValueChanged() => UpdateMesh();

    public void OnValidateTest() => UpdateMesh();

    public void UpdateMesh()
    {
        outlineThickness = Math.Clamp(outlineThickness, MinOutlineThickness, MaxOutlineThickness);
        ValidateComponents();
        switch (shapeType)
        {
            case ShapeType.Circle: UpdateCircleMesh(); break;
            case ShapeType.Polygon: UpdatePolyMesh(); break;
            default: UpdateBoxMesh(); break;
        }
    }

    /// <summary>
    /// The thickness may be out of range here, because UpdateMesh clamps it before building.
    /// </summary>
    public void SetTheme(Color fillColor, Color outlineColor, Material? fillMat, Material? outlineMat, float thickness, bool lineOnlyOutline)
    {
        this.fillColor = fillColor;
        this.outlineColor = outlineColor;
        fillMaterial = fillMat;
        outlineMaterial = outlineMat;
        outlineThickness = thickness;
        this.lineOnlyOutline = lineOnlyOutline;
        UpdateMesh();
    }

    /// <summary>
    /// Sets the renderers directly without rebuilding a mesh. The sorting orders live only on the
    /// renderers, while the materials are also kept in the fields, because ValidateComponents
    /// assigns the fill material again on every build.
    /// </summary>
    public void SetMaterials(Material? fillMaterial, int fillSortingOrder, Material? outlineMaterial, int outlineSortingOrder)
    {
        ValidateComponents();
        this.fillMaterial = fillMaterial;
        this.outlineMaterial = outlineMaterial;
        mr!.SharedMaterial = fillMaterial;
        mr.SortingOrder = fillSortingOrder;
        outlineMR!.SharedMaterial = outlineMaterial;
        outlineMR.SortingOrder = outlineSortingOrder;
    }

    /// <summary>
    /// Only stores the choice; it shows after the next UpdateMesh.
    /// </summary>
    public void SetMeshType(MeshType newMeshType) => meshType = newMeshType;

    public void SetStencilID(int id)
    {
        if (!Application.IsPlaying) return;
        ValidateComponents();
        mr!.Material.SetInt("_Stencil", id);
    }

    /// <summary>A corner at <paramref name="position"/> before index <paramref name="u"/>; index 0 adds it at the end.</summary>
    public void InsertPoint(int u, Vector2 position)
    {
        var p = new ShapePoint(position);
        if (u == 0 || u >= points.Count) points.Add(p);
        else points.Insert(Math.Max(0, u), p);
    }

    /// <summary>
    /// Computed from the fields as they stand: a radius or box size below its minimum is raised
    /// only by a build, not here.
    /// </summary>
    public List<Vector2> GetShape() => shapeType switch
    {
        ShapeType.Circle => MeshUtil.GetCircleShape(circleRadius, circleSegments, pivot),
        ShapeType.Polygon => GetPolyShape(meshResolution),
        _ => MeshUtil.GetBoxShape(boxSize, pivot),
    };

    /// <summary>
    /// Can be called repeatedly: live references are kept, lost ones are looked up on the object,
    /// and a component is added only when the look-up finds none.
    /// </summary>
    public void ValidateComponents()
    {
        if (!mf.IsLive()) mf = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        if (!mr.IsLive()) mr = GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();
        // An outline filter under another parent belongs to some other object, so it is let go and
        // this object's own child is used or made.
        if (outlineMF.IsLive() && outlineMF!.Transform.Parent != Transform) outlineMF = null;
        if (!outlineMF.IsLive())
        {
            var child = Transform.Find(OutlineName);
            if (child == null)
            {
                child = new SceneObject(OutlineName).Transform;
                child.SetParent(Transform, keepWorldPose: false);
            }
            outlineMF = child.GetComponent<MeshFilter>() ?? child.SceneObject.AddComponent<MeshFilter>();
            outlineMR = child.GetComponent<MeshRenderer>() ?? child.SceneObject.AddComponent<MeshRenderer>();
        }
        if (!outlineMR.IsLive()) outlineMR = outlineMF!.GetComponent<MeshRenderer>() ?? outlineMF.AddComponent<MeshRenderer>();
        // Drawn a little in front of the fill.
        outlineMF!.Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
        outlineMF.Transform.LocalScale = Vector3.One;
        outlineMF.Transform.LocalRotation = Quaternion.Identity;
        // The outline material is filled in only where the renderer has none, whereas the fill
        // material is assigned every time; SetMaterials replaces both.
        if (outlineMR!.SharedMaterial == null) outlineMR.SharedMaterial = outlineMaterial;
        mr!.SharedMaterial = fillMaterial;

        EnsureCollider(ref polyCollider, shapeType == ShapeType.Polygon);
        EnsureCollider(ref boxCollider, shapeType == ShapeType.Box);
        EnsureCollider(ref circleCollider, shapeType == ShapeType.Circle);
    }

    /// <summary>
    /// Keeps the object to the one collider kind its shape needs. The field of an unwanted kind
    /// ends up null, so only the builder for the current shape may use its collider.
    /// </summary>
    private void EnsureCollider<T>(ref T? collider, bool wanted) where T : Collider2D, new()
    {
        if (wanted)
        {
            if (!collider.IsLive()) collider = GetComponent<T>() ?? AddComponent<T>();
            return;
        }
        // Looks on the object even when the field is empty, so a collider left from an earlier
        // shape type is found and removed too.
        if (!collider.IsLive()) collider = GetComponent<T>();
        if (collider != null) EditorActions.DelayedEditorDestroy(collider);
        collider = null;
    }

    /// <summary>
    /// While playing, existing meshes are reused and overwritten; outside play mode both are
    /// replaced on each build.
    /// </summary>
    public void EnsureMeshesAreNotNull()
    {
        if (mf!.SharedMesh == null || !Application.IsPlaying) Renew(mf, "ShapeFill");
        if (outlineMF!.SharedMesh == null || !Application.IsPlaying) Renew(outlineMF, "ShapeOutline");
    }

    // A fresh mesh in the filter; the one it replaces goes if this tool made it.
    private void Renew(MeshFilter filter, string name)
    {
        var replaced = filter.SharedMesh;
        // The new mesh goes in before the old one is released, so the filter never points at a
        // released mesh.
        filter.SharedMesh = made.Make(name);
        made.Release(replaced);
    }

    public void UpdateCircleMesh()
    {
        // The corrected values are written back to the fields, so the mesh, the collider and later
        // readers agree.
        circleRadius = MathF.Max(MeshUtil.MinCircleRadius, circleRadius);
        circleSegments = Math.Max(MeshUtil.MinCircleSegments, circleSegments);
        EnsureMeshesAreNotNull();
        MeshUtil.UpdateCircleMeshes(mf!.SharedMesh!, circleRadius, circleSegments, pivot, fillColor, outlineMF!.SharedMesh!,
            outlineThickness, outlineColor, meshType, lineOnlyOutline);
        circleCollider!.Radius = circleRadius;
        circleCollider.Offset = pivot;
    }

    public void UpdatePolyMesh()
    {
        EnsureMeshesAreNotNull();
        var fill = mf!.SharedMesh!;
        var outline = outlineMF!.SharedMesh!;
        var shape = GetPolyShape(meshResolution);
        // Counts sampled points, not corners: two curved points at resolution 5 give eight samples
        // and pass. Below three, the meshes and the collider path are emptied so that no earlier
        // shape stays visible or solid.
        if (shape.Count < 3)
        {
            Log.Warning($"Shape '{SceneObject.Name}': a polygon needs three points, it has {shape.Count}; no mesh is built");
            fill.Clear();
            outline.Clear();
            polyCollider!.SetPathCount(0);
            return;
        }
        MeshUtil.GetDelauneyTriangulatedMesh(fill, shape);
        MeshUtil.AddColorToMesh(fill, fillColor);
        MeshUtil.UpdateOutline(outline, shape, outlineThickness, outlineColor, lineOnlyOutline, joinedBand: false);
        // Sampled again at the collider's own resolution, so its points may differ from those of
        // the mesh.
        polyCollider!.SetPath(0, GetPolyShape(colliderResolution));
    }

    public void UpdateBoxMesh()
    {
        boxSize = Vector2.Max(boxSize, new Vector2(MeshUtil.MinBoxSide));
        EnsureMeshesAreNotNull();
        MeshUtil.GetBoxMeshes(mf!.SharedMesh!, boxSize, pivot, fillColor, outlineMF!.SharedMesh!, outlineThickness, outlineColor,
            meshType, lineOnlyOutline);
        boxCollider!.Size = boxSize;
        boxCollider.Offset = pivot;
    }

    /// <summary>The closed outline in point order; curved edges give <paramref name="resolution"/> − 1 points each, straight ones their first corner.</summary>
    public List<Vector2> GetPolyShape(int resolution)
    {
        var shape = new List<Vector2>();
        int n = points?.Count ?? 0;
        for (int i = 0; i < n; i++)
        {
            // The modulo joins the last point back to the first, which closes the outline.
            var control = GetBezierHandlesList(i, (i + 1) % n);
            if (control.Count > 2)
            {
                var line = GetPointsForBezierLine(control, resolution);
                // The last sample is left out because the next edge begins with the same point;
                // keeping it would double every such corner.
                for (int k = 0; k < line.Count - 1; k++) shape.Add(line[k]);
            }
            else shape.Add(points![i].position);
        }
        return shape;
    }

    /// <summary>
    /// Control points of the edge from point i to point u. Two corners give 2 (a straight line),
    /// one curved end gives 3 (quadratic) and two give 4 (cubic). Handles count double: a point at
    /// (1, 0) with handle (1, 1) puts its control point at (3, 2).
    /// </summary>
    public List<Vector2> GetBezierHandlesList(int i, int u)
    {
        var a = points[i];
        var b = points[u];
        var list = new List<Vector2> { a.position };
        if (a.pointType != PointType.Corner) list.Add(a.position + 2f * a.handles[0]);
        if (b.pointType != PointType.Corner) list.Add(b.position + 2f * b.handles[1]);
        list.Add(b.position);
        return list;
    }

    /// <summary>
    /// Spaces the samples evenly in t with both ends included: resolution 5 gives t = 0, 0.25, 0.5,
    /// 0.75 and 1. At least two samples are taken, which also keeps the divisor above zero.
    /// </summary>
    public static List<Vector2> GetPointsForBezierLine(List<Vector2> p, int resolution)
    {
        int count = Math.Max(2, resolution);
        var line = new List<Vector2>(count);
        for (int i = 0; i < count; i++) line.Add(GetBezierPos(p, i / (float)(count - 1)));
        return line;
    }

    /// <summary>
    /// De Casteljau's method: neighbouring points are blended by t until one is left. For (0, 0),
    /// (2, 2), (4, 0) at t = 0.5 the first pass gives (1, 1) and (3, 1), the second (2, 1). It
    /// works for any count from two up; a null or shorter list logs an error and gives zero.
    /// </summary>
    public static Vector2 GetBezierPos(List<Vector2>? p, float t)
    {
        if (p == null)
        {
            Log.Error("List is nulll??");
            return Vector2.Zero;
        }
        if (p.Count < 2)
        {
            Log.Error("Invalid point count! : " + p.Count);
            return Vector2.Zero;
        }
        // Works on a copy, since the passes overwrite and shrink the list while the caller samples
        // the same control points again for the next t.
        var level = new List<Vector2>(p);
        while (level.Count > 1)
        {
            for (int i = 0; i < level.Count - 1; i++) level[i] = Vector2.Lerp(level[i], level[i + 1], t);
            level.RemoveAt(level.Count - 1);
        }
        return level[0];
    }
}
