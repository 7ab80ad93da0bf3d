using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>Outline points of boxes and circles, and the fill and outline meshes the shape tool draws them with.</summary>
public static class MeshUtil
{
    public const float MinBoxSide = 0.1f;
    public const float MinCircleRadius = 0.5f;
    public const int MinCircleSegments = 3;

    /// <summary>The four corners, from the lower left going clockwise, around <paramref name="pivot"/>.</summary>
    public static List<Vector2> GetBoxShape(Vector2 boxSize, Vector2 pivot)
    {
        float hx = MathF.Max(MinBoxSide, boxSize.X) / 2f;
        float hy = MathF.Max(MinBoxSide, boxSize.Y) / 2f;
        return new List<Vector2>
        {
            new Vector2(-hx, -hy) + pivot,
            new Vector2(-hx, hy) + pivot,
            new Vector2(hx, hy) + pivot,
            new Vector2(hx, -hy) + pivot,
        };
    }

    /// <summary>The first point straight above the pivot, the rest clockwise.</summary>
    public static List<Vector2> GetCircleShape(float circleRadius, int circleSegments, Vector2 pivot)
    {
        float radius = MathF.Max(MinCircleRadius, circleRadius);
        int count = Math.Max(MinCircleSegments, circleSegments);
        var points = new List<Vector2>(count);
        for (int i = 0; i < count; i++)
        {
            float a = 360f / count * i * MathUtil.Deg2Rad;
            points.Add(new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius + pivot);
        }
        return points;
    }

    public static void UpdateCircleMeshes(Mesh m, float circleRadius, int circleSegments, Vector2 pivot, Color fillColor,
        Mesh outlineM, float outlineThickness, Color outlineColor, ShapeTool.MeshType meshType, bool lineOnlyOutline)
    {
        var points = GetCircleShape(circleRadius, circleSegments, pivot);
        GetDelauneyTriangulatedMesh(m, points);
        AddColorToMesh(m, fillColor);
        UpdateOutline(outlineM, points, outlineThickness, outlineColor, lineOnlyOutline, joinedBand: true);
    }

    public static void GetBoxMeshes(Mesh m, Vector2 boxSize, Vector2 pivot, Color fillColor, Mesh outlineM,
        float outlineThickness, Color outlineColor, ShapeTool.MeshType meshType, bool lineOnlyOutline)
    {
        var points = GetBoxShape(boxSize, pivot);
        GetDelauneyTriangulatedMesh(m, points);
        AddColorToMesh(m, fillColor);
        UpdateOutline(outlineM, points, outlineThickness, outlineColor, lineOnlyOutline, joinedBand: false);
    }

    /// <summary>
    /// The outline drawn as edge strips, or as a band: the circle's band is mitred and carries texture
    /// coordinates, the polygon's and box's is bevelled at sharp corners.
    /// </summary>
    public static void UpdateOutline(Mesh outlineM, List<Vector2> points, float thickness, Color color, bool lineOnlyOutline, bool joinedBand)
    {
        if (lineOnlyOutline) OutlinerTool.GetSplitOutlineMesh(points, thickness, outlineM, color, 1f);
        else if (joinedBand) OutlinerTool.GetOutlineMesh(points, thickness, outlineM, color, true, true);
        else OutlinerTool.NewOulineMeshAlgo(points, thickness, outlineM, color);
    }

    /// <summary>Fills <paramref name="mesh"/> with the polygon <paramref name="path"/> by ear clipping.</summary>
    public static Mesh GetDelauneyTriangulatedMesh(Mesh mesh, List<Vector2>? path)
    {
        mesh.Clear();
        if (path == null || path.Count < 3) return mesh;
        var corners = new Vector2z[path.Count];
        var verts = new Vector3[path.Count];
        for (int i = 0; i < path.Count; i++)
        {
            corners[i] = new Vector2z(path[i]);
            verts[i] = new Vector3(path[i], 0f);
        }
        mesh.Vertices = verts;
        mesh.Triangles = EarClipper.Triangulate(corners);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    public static Mesh GetDelauneyTriangulatedMesh(Mesh mesh, List<Vector2>? path, bool advanced) => GetDelauneyTriangulatedMesh(mesh, path);

    public static Mesh GetDelauneyTriangulatedMesh(Mesh mesh, List<Vector2>? path, float maximumArea, float minimumAngle) =>
        GetDelauneyTriangulatedMesh(mesh, path);

    public static void AddColorToMesh(Mesh m, Color color)
    {
        var colors = new Color[m.VertexCount];
        Array.Fill(colors, color);
        m.Colors = colors;
    }
}
