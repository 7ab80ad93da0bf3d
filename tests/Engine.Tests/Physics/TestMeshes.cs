using System.Numerics;

namespace Glossworks.Engine.Tests.Physics;

/// <summary>Small meshes built in code for the physics tests.</summary>
public static class TestMeshes
{
    /// <summary>A 2 × 2 quad in the x–y plane facing −z, texture coordinates 0..1 from its lower-left corner.</summary>
    public static Mesh Quad()
    {
        var m = new Mesh("Quad")
        {
            Vertices = new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0) },
            UV = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            Triangles = new[] { 0, 2, 1, 0, 3, 2 },
        };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>
    /// A flat disc of radius 1 in the x–z plane facing +y, as triangles fanned around a centre vertex (index 0),
    /// the rim vertices at multiples of 360° / segments; texture coordinates (x / 2 + 0.5, z / 2 + 0.5).
    /// </summary>
    public static Mesh Fan(int segments = 8)
    {
        var verts = new Vector3[segments + 1];
        var tris = new int[segments * 3];
        for (int k = 0; k < segments; k++)
        {
            float angle = 2f * MathF.PI * k / segments;
            verts[k + 1] = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            tris[k * 3] = 0;
            tris[k * 3 + 1] = (k + 1) % segments + 1;
            tris[k * 3 + 2] = k + 1;
        }
        var m = new Mesh("Fan") { Vertices = verts, UV = verts.Select(p => new Vector2(p.X / 2f + 0.5f, p.Z / 2f + 0.5f)).ToArray(), Triangles = tris };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A cube of the given size around a centre, with outward faces.</summary>
    public static Mesh Cube(float size = 1f, Vector3 center = default)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        float h = size / 2f;
        for (int i = 0; i < 8; i++)
            verts.Add(center + new Vector3((i & 1) == 0 ? -h : h, (i & 2) == 0 ? -h : h, (i & 4) == 0 ? -h : h));
        int[][] faces = { new[] { 0, 2, 3, 1 }, new[] { 4, 5, 7, 6 }, new[] { 0, 1, 5, 4 }, new[] { 2, 6, 7, 3 }, new[] { 0, 4, 6, 2 }, new[] { 1, 3, 7, 5 } };
        foreach (var f in faces)
        {
            tris.AddRange(new[] { f[0], f[1], f[2], f[0], f[2], f[3] });
        }
        var m = new Mesh("Cube") { Vertices = verts.ToArray(), Triangles = Outward(verts, tris, center) };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>The inside of a hemisphere of radius r resting on y = 0 (open at the top), faces looking inward.</summary>
    public static Mesh Bowl(float r = 2f, int rings = 8, int segments = 24)
    {
        var verts = new List<Vector3>();
        var center = new Vector3(0, r, 0);
        for (int i = 0; i <= rings; i++)
        {
            float polar = MathF.PI / 2f * i / rings; // 0 at the bottom, 90° at the rim
            for (int j = 0; j < segments; j++)
            {
                float az = 2f * MathF.PI * j / segments;
                verts.Add(center + r * new Vector3(MathF.Sin(polar) * MathF.Cos(az), -MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(az)));
            }
        }
        var tris = new List<int>();
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = i * segments + j, b = i * segments + (j + 1) % segments;
                int c = (i + 1) * segments + j, d = (i + 1) * segments + (j + 1) % segments;
                tris.AddRange(new[] { a, c, d, a, d, b });
            }
        // Inward: faces look toward the sphere's centre.
        var m = new Mesh("Bowl") { Vertices = verts.ToArray(), Triangles = Inward(verts, tris, center) };
        m.RecalculateBounds();
        return m;
    }

    private static int[] Outward(List<Vector3> v, List<int> t, Vector3 c) => Orient(v, t, p => p - c);

    private static int[] Inward(List<Vector3> v, List<int> t, Vector3 c) => Orient(v, t, p => c - p);

    private static int[] Orient(List<Vector3> v, List<int> t, Func<Vector3, Vector3> wanted)
    {
        var result = t.ToArray();
        for (int i = 0; i < result.Length; i += 3)
        {
            Vector3 a = v[result[i]], b = v[result[i + 1]], c = v[result[i + 2]];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), wanted((a + b + c) / 3f)) < 0)
                (result[i + 1], result[i + 2]) = (result[i + 2], result[i + 1]);
        }
        return result;
    }
}
