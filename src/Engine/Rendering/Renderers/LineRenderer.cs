using System.Numerics;

namespace Glossworks.Engine;

public enum LineAlignment
{
    /// <summary>The strip turns to face the camera that draws it.</summary>
    View = 0,

    /// <summary>The strip lies across the object's z axis and shows from both sides.</summary>
    TransformZ = 1,
}

/// <summary>
/// Draws a strip through a list of points, its width and colour running from the start values to the end
/// values along its length. Unlit and alpha-blended unless given a material.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [ContentField] private Vector3[] positions = Array.Empty<Vector3>();
    [ContentField] private bool useWorldSpace = true;
    [ContentField] private bool loop;
    [ContentField] private float startWidth = 0.1f;
    [ContentField] private float endWidth = 0.1f;
    [ContentField] private float widthMultiplier = 1f;
    [ContentField] private Color startColor = Color.White;
    [ContentField] private Color endColor = Color.White;
    [ContentField] private LineAlignment alignment = LineAlignment.View;

    private int stripVersion; // bumped by every change the strip is built from, not only by its points
    private Mesh? mesh;
    private int builtVersion = -1, builtTransformVersion = -1;
    private Vector3 builtEye;

    protected override Material DefaultMaterial => BuiltinMaterials.UnlitTransparent;

    public int PositionCount
    {
        get => positions.Length;
        set
        {
            value = Math.Max(0, value);
            if (value == positions.Length) return;
            Array.Resize(ref positions, value);
            stripVersion++;
        }
    }

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPosition(int index, Vector3 position)
    {
        positions[index] = position;
        stripVersion++;
    }

    /// <summary>Replaces every point (the count becomes the array's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positions = points.ToArray();
        stripVersion++;
    }

    /// <summary>A copy of the points.</summary>
    public Vector3[] GetPositions() => (Vector3[])positions.Clone();

    /// <summary>Adds a point at the end.</summary>
    public void AddPosition(Vector3 position)
    {
        Array.Resize(ref positions, positions.Length + 1);
        positions[^1] = position;
        stripVersion++;
    }

    /// <summary>Points are world positions when true, else positions in the object's space.</summary>
    public bool UseWorldSpace
    {
        get => useWorldSpace;
        set { useWorldSpace = value; stripVersion++; }
    }

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop
    {
        get => loop;
        set { loop = value; stripVersion++; }
    }

    public float StartWidth
    {
        get => startWidth;
        set { startWidth = value; stripVersion++; }
    }

    public float EndWidth
    {
        get => endWidth;
        set { endWidth = value; stripVersion++; }
    }

    public float WidthMultiplier
    {
        get => widthMultiplier;
        set { widthMultiplier = value; stripVersion++; }
    }

    public Color StartColor
    {
        get => startColor;
        set { startColor = value; stripVersion++; }
    }

    public Color EndColor
    {
        get => endColor;
        set { endColor = value; stripVersion++; }
    }

    public LineAlignment Alignment
    {
        get => alignment;
        set { alignment = value; stripVersion++; }
    }

    private Matrix4x4 PointsToWorld => useWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;

    public override Bounds Bounds
    {
        get
        {
            if (positions.Length == 0) return new Bounds(Transform.Position, default);
            var m = PointsToWorld;
            var first = Vector3.Transform(positions[0], m);
            var b = new Bounds(first, default);
            for (int i = 1; i < positions.Length; i++) b.Encapsulate(Vector3.Transform(positions[i], m));
            float pad = MathF.Max(MathF.Abs(startWidth), MathF.Abs(endWidth)) * MathF.Abs(widthMultiplier) * 0.5f;
            b.Extents += new Vector3(pad);
            return b;
        }
    }

    protected internal override void CollectDraws(DrawList list)
    {
        if (positions.Length < 2) return;
        var eye = list.Camera.Transform.Position;
        var m = Build(eye);
        if (m == null) return;
        var toWorld = PointsToWorld;
        int count = Math.Max(1, MaterialCount);
        for (int i = 0; i < count; i++)
        {
            list.Add(this, m, 0, MaterialForDrawing(i), toWorld);
        }
    }

    // The strip's mesh was made for this renderer alone.
    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        if (mesh != null) DestroyNow(mesh);
        mesh = null;
    }

    /// <summary>The strip as seen from a point (its mesh is in the space of the points).</summary>
    internal Mesh? Build(Vector3 eyeWorld)
    {
        int n = positions.Length;
        if (n < 2) return null;
        var toWorld = PointsToWorld;
        Matrix4x4.Invert(toWorld, out var toPoints);
        var eye = Vector3.Transform(eyeWorld, toPoints);
        bool viewAligned = alignment == LineAlignment.View;
        if (mesh != null && builtVersion == stripVersion && builtTransformVersion == Transform.Version && (!viewAligned || builtEye == eye))
            return mesh;

        int segments = loop ? n : n - 1;
        int points = loop ? n + 1 : n;
        var zAxis = Vector3.TransformNormal(Vector3.UnitZ, Matrix4x4.CreateFromQuaternion(Transform.Rotation) * toPoints);

        // Total length, for spreading width and colour along the line.
        float total = 0f;
        for (int i = 0; i < segments; i++) total += Vector3.Distance(positions[i], positions[(i + 1) % n]);

        int sides = viewAligned ? 1 : 2;
        mesh ??= new Mesh("Line");
        // Reuse the arrays while the point count stays: a view-aligned line rebuilds whenever the camera moves.
        bool reuse = mesh.VertexCount == points * 2 && mesh.GetTriangles(0).Length == segments * 6 * sides;
        var verts = reuse ? mesh.Vertices : new Vector3[points * 2];
        var colors = reuse ? mesh.Colors : new Color[points * 2];
        var uvs = reuse ? mesh.UV : new Vector2[points * 2];
        var normals = reuse ? mesh.Normals : new Vector3[points * 2];
        var tris = reuse ? mesh.GetTriangles(0) : new int[segments * 6 * sides];
        float run = 0f;
        for (int i = 0; i < points; i++)
        {
            var p = positions[i % n];
            if (i > 0) run += Vector3.Distance(positions[(i - 1) % n], p);
            float t = total > 0 ? run / total : (float)i / (points - 1);
            var prev = i > 0 ? positions[(i - 1) % n] : loop ? positions[n - 1] : p;
            var next = i < points - 1 ? positions[(i + 1) % n] : loop ? positions[1 % n] : p;
            var tangent = VectorUtil.SafeNormalize(next - prev);
            var facing = viewAligned ? VectorUtil.SafeNormalize(eye - p) : zAxis;
            var side = VectorUtil.SafeNormalize(Vector3.Cross(tangent, facing));
            if (side == Vector3.Zero) side = VectorUtil.SafeNormalize(Vector3.Cross(tangent, Vector3.UnitY));
            float half = (startWidth + (endWidth - startWidth) * t) * widthMultiplier * 0.5f;
            var c = Color.LerpUnclamped(startColor, endColor, t);
            verts[i * 2] = p - side * half;
            verts[i * 2 + 1] = p + side * half;
            colors[i * 2] = colors[i * 2 + 1] = c;
            uvs[i * 2] = new Vector2(t, 0);
            uvs[i * 2 + 1] = new Vector2(t, 1);
            normals[i * 2] = normals[i * 2 + 1] = facing;
        }
        int k = 0;
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2, b = a + 1, c = a + 2, d = a + 3;
            // Wind each quad so its front faces the viewer (or +z's side first for z-aligned strips).
            var face = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            var toViewer = viewAligned ? eye - verts[a] : -zAxis;
            bool flip = Vector3.Dot(face, toViewer) < 0;
            if (!flip)
            {
                tris[k++] = a; tris[k++] = b; tris[k++] = c;
                tris[k++] = c; tris[k++] = b; tris[k++] = d;
            }
            else
            {
                tris[k++] = a; tris[k++] = c; tris[k++] = b;
                tris[k++] = c; tris[k++] = d; tris[k++] = b;
            }
            if (sides == 2)
            {
                // The same two triangles wound the other way, for the far side.
                int f = k - 6;
                tris[k++] = tris[f]; tris[k++] = tris[f + 2]; tris[k++] = tris[f + 1];
                tris[k++] = tris[f + 3]; tris[k++] = tris[f + 5]; tris[k++] = tris[f + 4];
            }
        }
        if (reuse) mesh.MarkChanged();
        else
        {
            mesh.Clear();
            mesh.Vertices = verts;
            mesh.Normals = normals;
            mesh.UV = uvs;
            mesh.Colors = colors;
            mesh.Triangles = tris;
        }
        mesh.RecalculateBounds();
        builtVersion = stripVersion;
        builtTransformVersion = Transform.Version;
        builtEye = eye;
        return mesh;
    }
}
