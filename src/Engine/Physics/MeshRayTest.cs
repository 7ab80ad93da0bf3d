using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// Ray against the triangles of a mesh, in the mesh's own coordinates. Front faces only: a triangle (a, b, c)
/// faces the side that cross(b − a, c − a) points to, as the mesh's own normals do. Concave mesh colliders hit
/// through this same test, so what a ray meets and the triangle it reports always agree.
/// </summary>
internal static class MeshRayTest
{
    /// <summary>
    /// Möller–Trumbore. t is the ray parameter; (u, v) the weights of b and c. Edges and corners count as inside,
    /// within a rounding allowance, so a ray down a shared edge or through a shared corner meets both neighbours
    /// rather than slipping between them.
    /// </summary>
    public static bool Intersect(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c,
        out float t, out float u, out float v)
    {
        t = u = v = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        // det is −(normal · direction): positive when the ray runs against the face's normal. Back faces, rays
        // along the plane and degenerate triangles all end here.
        float det = Vector3.Dot(e1, p);
        float area2 = Vector3.Cross(e1, e2).Length();
        if (!(area2 > 0f) || !(det > ParallelCosine * area2 * direction.Length())) return false;
        float inv = 1f / det;
        var s = origin - a;
        float slack = EdgeSlack(origin, a, e1, e2, area2);
        u = Vector3.Dot(s, p) * inv;
        if (u < -slack || u > 1f + slack) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(direction, q) * inv;
        if (v < -slack || u + v > 1f + slack) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }

    // Rays closer to the plane than about 0.00006° are taken as running along it.
    private const float ParallelCosine = 1e-6f;

    /// <summary>
    /// How far outside [0, 1] a weight may fall and still count. Rounding in the weights grows with how far the
    /// coordinates lie from zero and shrinks with the triangle's narrowest height, so the allowance is measured in
    /// both: a hit counts up to a millionth of that reach off an edge, and the allowance is never below 1e-6.
    /// </summary>
    private static float EdgeSlack(Vector3 origin, Vector3 a, Vector3 e1, Vector3 e2, float area2)
    {
        float longest = MathF.Sqrt(MathF.Max(MathF.Max(e1.LengthSquared(), e2.LengthSquared()), (e2 - e1).LengthSquared()));
        float reach = MathF.Max(origin.Length(), a.Length()) + longest;
        return 1e-6f * reach * longest / area2;
    }

    /// <summary>Vertex indices of the n-th triangle, counting across sub-meshes in order.</summary>
    public static bool Triangle(Mesh mesh, int triangle, out int i0, out int i1, out int i2)
    {
        i0 = i1 = i2 = 0;
        if (triangle < 0) return false;
        int n = mesh.VertexCount;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.TriangleSpan(s);
            int count = tris.Length / 3;
            if (triangle < count)
            {
                i0 = tris[triangle * 3];
                i1 = tris[triangle * 3 + 1];
                i2 = tris[triangle * 3 + 2];
                return (uint)i0 < (uint)n && (uint)i1 < (uint)n && (uint)i2 < (uint)n;
            }
            triangle -= count;
        }
        return false;
    }

    /// <summary>The nearest front-facing triangle the ray meets within maxT, scanning the whole mesh.</summary>
    public static bool Nearest(Mesh mesh, Vector3 origin, Vector3 direction, float maxT,
        out int triangle, out float t, out float u, out float v)
    {
        triangle = -1;
        t = maxT;
        u = v = 0f;
        var verts = mesh.VertexSpan;
        int baseIndex = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.TriangleSpan(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length) continue;
                if (Intersect(origin, direction, verts[a], verts[b], verts[c], out float ti, out float ui, out float vi) && ti < t)
                {
                    t = ti;
                    u = ui;
                    v = vi;
                    triangle = baseIndex + i / 3;
                }
            }
            baseIndex += tris.Length / 3;
        }
        return triangle >= 0;
    }

    /// <summary>The mesh's texture coordinate at barycentric (u, v) of a triangle; zero when it has none.</summary>
    public static Vector2 TextureCoord(Mesh mesh, int triangle, float u, float v)
    {
        var uv = mesh.UVSpan;
        if (uv.Length != mesh.VertexCount || !Triangle(mesh, triangle, out int i0, out int i1, out int i2)) return Vector2.Zero;
        return uv[i0] * (1f - u - v) + uv[i1] * u + uv[i2] * v;
    }
}
