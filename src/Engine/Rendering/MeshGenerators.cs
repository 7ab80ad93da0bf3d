using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// Procedural meshes, centred on the origin, with normals and texture coordinates. Solids are closed and
/// their triangles face outwards; the quad faces −z (towards a camera looking along +z) and the plane +y.
/// Counts below their minimum and negative sizes are raised to the smallest sensible value.
/// </summary>
public static class MeshGenerators
{
    /// <summary>The six faces of a box: the outward normal, then the face's u and v directions.</summary>
    private static readonly (Vector3 n, Vector3 u, Vector3 v)[] BoxFaces =
    {
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    };

    /// <summary>A box with hard edges: four vertices per face, each face mapped 0..1.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = Vector3.Abs(size) * 0.5f;
        var b = new Builder();
        foreach (var (n, u, v) in BoxFaces)
        {
            var c = n * h;
            var hu = u * h;
            var hv = v * h;
            int i0 = b.Vertex(c - hu - hv, n, new Vector2(0, 0));
            int i1 = b.Vertex(c + hu - hv, n, new Vector2(1, 0));
            int i2 = b.Vertex(c + hu + hv, n, new Vector2(1, 1));
            int i3 = b.Vertex(c - hu + hv, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.ToMesh("Box");
    }

    /// <summary>
    /// A box whose edges and corners are rounded with the given radius (at most half the smallest side),
    /// each rounding made of <paramref name="segments"/> steps.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4)
    {
        var h = Vector3.Abs(size) * 0.5f;
        float r = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (r <= 1e-6f) return Named(Box(size), "RoundedBox");
        segments = Math.Max(1, segments);
        var inner = h - new Vector3(r);
        var b = new Builder();
        foreach (var (n, u, v) in BoxFaces)
        {
            float hu = Vector3.Dot(Vector3.Abs(u), h), hv = Vector3.Dot(Vector3.Abs(v), h);
            float iu = hu - r, iv = hv - r;
            var us = RoundedSamples(iu, r, segments);
            var vs = RoundedSamples(iv, r, segments);
            int start = b.VertexCount;
            foreach (float sv in vs)
                foreach (float su in us)
                {
                    // A point on the sharp box, pulled onto the rounded one around the inner box.
                    var p = n * Vector3.Dot(Vector3.Abs(n), h) + u * su + v * sv;
                    var q = Vector3.Clamp(p, -inner, inner);
                    var dir = VectorUtil.SafeNormalize(p - q);
                    b.Vertex(q + dir * r, dir, new Vector2((su + hu) / (2 * hu), (sv + hv) / (2 * hv)));
                }
            b.Grid(start, us.Length, vs.Length);
        }
        return b.ToMesh("RoundedBox");
    }

    // Positions across a face: the rounding at each end in equal angles (tan spacing), the flat middle whole.
    private static float[] RoundedSamples(float innerHalf, float r, int segments)
    {
        var list = new List<float>(segments * 2 + 2);
        for (int i = segments; i >= 0; i--) list.Add(-(innerHalf + r * MathF.Tan(MathF.PI / 4 * i / segments)));
        if (innerHalf > 1e-6f) list.Add(innerHalf);
        for (int i = 1; i <= segments; i++) list.Add(innerHalf + r * MathF.Tan(MathF.PI / 4 * i / segments));
        return list.ToArray();
    }

    /// <summary>A sphere of latitude rings and longitude segments, poles on the y axis.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        radius = MathF.Abs(radius);
        rings = Math.Max(2, rings);
        var profile = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI * i / rings;
            profile[i] = new Vector2(radius * MathF.Sin(a), -radius * MathF.Cos(a));
        }
        profile[0].X = profile[rings].X = 0f;
        return Named(Lathe(profile, segments, closed: true), "Sphere");
    }

    /// <summary>An upright cylinder with flat caps and hard edges around them.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        float r = MathF.Abs(radius), h = MathF.Abs(height) * 0.5f;
        return Named(Lathe(new[] { new Vector2(r, -h), new Vector2(r, h) }, segments, closed: true), "Cylinder");
    }

    /// <summary>An upright cone: the base at −height/2, the tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        float r = MathF.Abs(radius), h = MathF.Abs(height) * 0.5f;
        return Named(Lathe(new[] { new Vector2(r, -h), new Vector2(0, h) }, segments, closed: true), "Cone");
    }

    /// <summary>An upright capsule: a cylinder with hemispheres; height is the whole length (at least 2 × radius).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        float r = MathF.Abs(radius);
        float straight = MathF.Max(0f, MathF.Abs(height) * 0.5f - r);
        capRings = Math.Max(1, capRings);
        var profile = new List<Vector2>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * i / capRings;
            profile.Add(new Vector2(r * MathF.Sin(a), -straight - r * MathF.Cos(a)));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * i / capRings;
            var p = new Vector2(r * MathF.Cos(a), straight + r * MathF.Sin(a));
            if (i == 0 && straight <= 1e-6f) continue; // the equator is already there
            profile.Add(p);
        }
        profile[0] = new Vector2(0, profile[0].Y);
        profile[^1] = new Vector2(0, profile[^1].Y);
        return Named(Lathe(profile, segments, closed: true), "Capsule");
    }

    /// <summary>A ring around the y axis: the tube's centre at majorRadius, its radius minorRadius.</summary>
    public static Mesh Torus(float majorRadius = 0.5f, float minorRadius = 0.2f, int segments = 32, int tubeSegments = 16)
    {
        float big = MathF.Abs(majorRadius), small = Math.Clamp(MathF.Abs(minorRadius), 0f, big);
        tubeSegments = Math.Max(3, tubeSegments);
        var profile = new Vector2[tubeSegments];
        for (int i = 0; i < tubeSegments; i++)
        {
            float a = 2 * MathF.PI * i / tubeSegments;
            profile[i] = new Vector2(big + small * MathF.Cos(a), small * MathF.Sin(a));
        }
        return Named(LatheCore(profile, segments, closed: false, loop: true), "Torus");
    }

    /// <summary>A flat rectangle in the x-y plane facing −z, mapped 0..1.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        float w = MathF.Abs(width) * 0.5f, h = MathF.Abs(height) * 0.5f;
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int i0 = b.Vertex(new Vector3(-w, -h, 0), n, new Vector2(0, 0));
        int i1 = b.Vertex(new Vector3(w, -h, 0), n, new Vector2(1, 0));
        int i2 = b.Vertex(new Vector3(w, h, 0), n, new Vector2(1, 1));
        int i3 = b.Vertex(new Vector3(-w, h, 0), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3);
        return b.ToMesh("Quad");
    }

    /// <summary>A flat rectangle in the x-z plane facing +y, cut into a grid, mapped 0..1.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 10)
    {
        float w = MathF.Abs(width) * 0.5f, d = MathF.Abs(depth) * 0.5f;
        int n = Math.Max(1, subdivisions);
        var b = new Builder();
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                float u = (float)i / n, v = (float)j / n;
                b.Vertex(new Vector3(-w + 2 * w * u, 0, -d + 2 * d * v), Vector3.UnitY, new Vector2(u, v));
            }
        b.Grid(0, n + 1, n + 1);
        return b.ToMesh("Plane");
    }

    /// <summary>
    /// Turns a profile around the y axis. Each point is (distance from the axis, height); the outside of the
    /// surface lies to the right of the direction the profile is walked in (walk up along an outer wall).
    /// A point given twice makes a hard edge there. When <paramref name="closed"/>, ends that do not lie on
    /// the axis get flat caps, so the result is a closed solid; otherwise they stay open.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 32, bool closed = true) =>
        LatheCore(profile, segments, closed, loop: false);

    private static Mesh LatheCore(IReadOnlyList<Vector2> source, int segments, bool closed, bool loop)
    {
        segments = Math.Max(3, segments);
        var profile = new List<Vector2>(source.Count + 1);
        foreach (var p in source) profile.Add(new Vector2(MathF.Max(0f, p.X), p.Y));
        var b = new Builder();
        if (profile.Count < 2) return b.ToMesh("Lathe");
        if (loop) profile.Add(profile[0]);
        int count = profile.Count;

        // 2D normals per profile point: the right of the walking direction, averaged over the two segments
        // that meet there unless one of them has no length (a repeated point: a hard edge).
        var normals = new Vector2[count];
        var lengths = new float[count];
        for (int i = 0; i < count; i++)
        {
            Vector2 sum = Vector2.Zero;
            Vector2? prev = i > 0 ? profile[i - 1] : loop ? profile[count - 2] : null;
            Vector2? next = i < count - 1 ? profile[i + 1] : loop ? profile[1] : null;
            if (prev is { } pv && Vector2.DistanceSquared(pv, profile[i]) > 1e-12f) sum += RightOf(profile[i] - pv);
            if (next is { } nv && Vector2.DistanceSquared(nv, profile[i]) > 1e-12f) sum += RightOf(nv - profile[i]);
            normals[i] = sum.LengthSquared() > 1e-12f ? Vector2.Normalize(sum) : Vector2.UnitX;
            if (i > 0) lengths[i] = lengths[i - 1] + Vector2.Distance(profile[i - 1], profile[i]);
        }
        float total = lengths[count - 1] > 0 ? lengths[count - 1] : 1f;

        int ring = segments + 1; // the seam is doubled so texture coordinates wrap cleanly
        for (int i = 0; i < count; i++)
        {
            var p = profile[i];
            var n = normals[i];
            for (int j = 0; j <= segments; j++)
            {
                float a = 2 * MathF.PI * j / segments;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                b.Vertex(new Vector3(p.X * c, p.Y, p.X * s), new Vector3(n.X * c, n.Y, n.X * s),
                    new Vector2((float)j / segments, lengths[i] / total));
            }
        }
        for (int i = 0; i + 1 < count; i++)
        {
            var p0 = profile[i];
            var p1 = profile[i + 1];
            if (Vector2.DistanceSquared(p0, p1) <= 1e-12f) continue;
            bool onAxis0 = p0.X <= 1e-6f, onAxis1 = p1.X <= 1e-6f;
            if (onAxis0 && onAxis1) continue;
            for (int j = 0; j < segments; j++)
            {
                int a = i * ring + j, bb = a + 1, c = a + ring, d = c + 1;
                if (onAxis0) b.Triangle(a, c, d);
                else if (onAxis1) b.Triangle(a, c, bb);
                else b.Quad(a, bb, d, c);
            }
        }
        if (closed && !loop)
        {
            // Caps continue the walk to and from the axis, so they face out like the walls.
            var first = profile[0];
            var last = profile[count - 1];
            if (first.X > 1e-6f) Cap(b, first, RightOf(first - new Vector2(0, first.Y)), segments);
            if (last.X > 1e-6f) Cap(b, last, RightOf(new Vector2(0, last.Y) - last), segments);
        }
        return b.ToMesh("Lathe");
    }

    private static void Cap(Builder b, Vector2 rim, Vector2 normal2, int segments)
    {
        var n = Vector3.Normalize(new Vector3(0, normal2.Y, 0));
        int centre = b.Vertex(new Vector3(0, rim.Y, 0), n, new Vector2(0.5f, 0.5f));
        int start = b.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float a = 2 * MathF.PI * j / segments;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            b.Vertex(new Vector3(rim.X * c, rim.Y, rim.X * s), n, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
        }
        for (int j = 0; j < segments; j++) b.Triangle(centre, start + j, start + j + 1);
    }

    private static Vector2 RightOf(Vector2 d) => new(d.Y, -d.X);

    private static Mesh Named(Mesh m, string name)
    {
        m.Name = name;
        return m;
    }

    /// <summary>
    /// Collects vertices and triangles. Every triangle is wound so that it faces the way its vertex normals
    /// point, which keeps winding right without each generator working it out.
    /// </summary>
    /// <summary>
    /// UVs of the vertices projected on the x-y plane (or, with <paramref name="top"/>, the x-z plane), with
    /// <paramref name="min"/> at (0, 0) and <paramref name="max"/> at (1, 1).
    /// </summary>
    public static Vector2[] ProjectUV(Vector3[] vertices, bool top, Vector2 min, Vector2 max)
    {
        var uv = new Vector2[vertices.Length];
        var size = max - min;
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = vertices[i];
            uv[i] = (new Vector2(p.X, top ? p.Z : p.Y) - min) / size;
        }
        return uv;
    }

    private sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> indices = new();

        public int VertexCount => positions.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-20f) return; // no area: nothing to draw
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0) (b, c) = (c, b);
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Quads over a block of vertices laid out row by row (columns × rows).</summary>
        public void Grid(int start, int columns, int rows)
        {
            for (int y = 0; y + 1 < rows; y++)
                for (int x = 0; x + 1 < columns; x++)
                {
                    int a = start + y * columns + x;
                    Quad(a, a + 1, a + columns + 1, a + columns);
                }
        }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh(name)
            {
                Vertices = positions.ToArray(),
                Normals = normals.ToArray(),
                UV = uvs.ToArray(),
                Triangles = indices.ToArray(),
            };
            m.RecalculateBounds();
            return m;
        }
    }
}
