using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// Writes a particle system's live particles into one mesh in world space, farthest from the camera first so
/// blending overlaps correctly: a camera-facing quad per particle, or a copy of a small mesh. The arrays are
/// kept between frames and only grow (or shrink) by powers of two, so a steady effect allocates nothing.
/// </summary>
internal sealed class ParticleMeshBuilder
{
    private const int MinCapacity = 16;

    private readonly Mesh mesh = new("Particles");
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private Color[] colors = Array.Empty<Color>();
    private float[] depthKeys = Array.Empty<float>();
    private int[] order = Array.Empty<int>();
    private int capacity, written;

    // What the mesh was last built for.
    private ParticleSystem? builtSystem;
    private int builtVersion = -1, builtTransformVersion = -1, builtShapeVersion = -1;
    private Quaternion builtView;
    private Vector3 builtEye;
    private Mesh? builtShape;

    public Mesh Mesh => mesh;

    /// <summary>
    /// The mesh of the particles as a camera sees them (<paramref name="shape"/> null: billboards), rebuilt
    /// only when the particles, the system's pose, the camera or the shape changed.
    /// </summary>
    public Mesh Build(ParticleSystem system, Mesh? shape, Transform camera)
    {
        if (shape is { VertexCount: 0 }) shape = null;
        var view = camera.Rotation;
        var eye = camera.Position;
        int shapeVersion = shape?.Version ?? -1;
        if (builtSystem == system && builtVersion == system.Version && builtTransformVersion == system.Transform.Version
            && builtView == view && builtEye == eye && builtShape == shape && builtShapeVersion == shapeVersion)
            return mesh;

        var particles = system.Particles;
        int n = particles.Length;
        int perVertex = shape?.VertexCount ?? 4;
        int perIndex = shape != null ? CountIndices(shape) : 6;
        bool layoutChanged = builtShape != shape || builtShapeVersion != shapeVersion;
        Reserve(n, perVertex, perIndex, shape, layoutChanged);

        var toWorld = system.SimulationToWorld;
        var forward = Vector3.Transform(Vector3.UnitZ, view);
        SortFarthestFirst(particles, toWorld, eye, forward);

        float scale = system.SizeScale;
        var bounds = new Bounds(n > 0 ? Vector3.Transform(particles[order[0]].position, toWorld) : system.Transform.Position, default);
        if (shape == null) WriteBillboards(particles, toWorld, view, scale, ref bounds);
        else WriteShapes(particles, toWorld, system.Transform.Rotation, scale, shape, ref bounds);

        // Slots left over from a larger count collapse to a point: their triangles cover nothing.
        var rest = n > 0 ? vertices[0] : bounds.Center;
        for (int k = n * perVertex; k < written * perVertex; k++) vertices[k] = rest;
        written = n;

        mesh.MarkChanged();
        mesh.Bounds = bounds;
        builtSystem = system;
        builtVersion = system.Version;
        builtTransformVersion = system.Transform.Version;
        builtView = view;
        builtEye = eye;
        builtShape = shape;
        builtShapeVersion = shapeVersion;
        return mesh;
    }

    /// <summary>The box around every particle drawn, each padded by its reach (half diagonal or shape radius).</summary>
    public static Bounds WorldBounds(ParticleSystem system, Mesh? shape)
    {
        var particles = system.Particles;
        if (particles.Length == 0) return new Bounds(system.Transform.Position, default);
        var toWorld = system.SimulationToWorld;
        float reach = (shape is { VertexCount: > 0 } ? ShapeRadius(shape) : 0.7072f) * system.SizeScale;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < particles.Length; i++)
        {
            var c = Vector3.Transform(particles[i].position, toWorld);
            var r = new Vector3(MathF.Abs(particles[i].size) * reach);
            min = Vector3.Min(min, c - r);
            max = Vector3.Max(max, c + r);
        }
        return Bounds.FromMinMax(min, max);
    }

    private static float ShapeRadius(Mesh shape)
    {
        var b = shape.Bounds;
        return Vector3.Max(Vector3.Abs(b.Min), Vector3.Abs(b.Max)).Length();
    }

    private static int CountIndices(Mesh shape)
    {
        int n = 0;
        for (int s = 0; s < shape.SubMeshCount; s++) n += shape.GetTriangles(s).Length / 3 * 3;
        return n;
    }

    /// <summary>Makes room for <paramref name="n"/> particles, rewriting the fixed parts when the layout changes.</summary>
    private void Reserve(int n, int perVertex, int perIndex, Mesh? shape, bool layoutChanged)
    {
        int wanted = MinCapacity;
        while (wanted < n) wanted *= 2;
        // Shrink only well below the current size, so counts that swing do not reallocate every frame.
        bool fits = capacity >= wanted && capacity <= wanted * 4;
        if (fits && !layoutChanged) return;
        if (!fits) capacity = wanted;

        int vc = capacity * perVertex;
        vertices = new Vector3[vc];
        normals = new Vector3[vc];
        uvs = new Vector2[vc];
        colors = new Color[vc];
        depthKeys = new float[capacity];
        order = new int[capacity];
        var indices = new int[capacity * perIndex];
        for (int q = 0; q < capacity; q++)
        {
            int v = q * perVertex, k = q * perIndex;
            if (shape == null)
            {
                indices[k] = v; indices[k + 1] = v + 1; indices[k + 2] = v + 2;
                indices[k + 3] = v; indices[k + 4] = v + 2; indices[k + 5] = v + 3;
                uvs[v] = new Vector2(0, 0);
                uvs[v + 1] = new Vector2(0, 1);
                uvs[v + 2] = new Vector2(1, 1);
                uvs[v + 3] = new Vector2(1, 0);
                continue;
            }
            for (int s = 0; s < shape.SubMeshCount; s++)
            {
                var tris = shape.GetTriangles(s);
                int used = tris.Length / 3 * 3;
                for (int i = 0; i < used; i++) indices[k++] = v + Math.Clamp(tris[i], 0, perVertex - 1);
            }
            var shapeUv = shape.UV;
            for (int i = 0; i < perVertex; i++) uvs[v + i] = i < shapeUv.Length ? shapeUv[i] : Vector2.Zero;
        }
        written = capacity; // every slot of the new arrays is unused until written
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.UV = uvs;
        mesh.Colors = colors;
        mesh.Triangles = indices;
    }

    private void SortFarthestFirst(ReadOnlySpan<Particle> particles, in Matrix4x4 toWorld, Vector3 eye, Vector3 forward)
    {
        int n = particles.Length;
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            depthKeys[i] = -Vector3.Dot(Vector3.Transform(particles[i].position, toWorld) - eye, forward);
        }
        Array.Sort(depthKeys, order, 0, n);
    }

    private void WriteBillboards(ReadOnlySpan<Particle> particles, in Matrix4x4 toWorld, Quaternion view, float scale, ref Bounds bounds)
    {
        var right = Vector3.Transform(Vector3.UnitX, view);
        var up = Vector3.Transform(Vector3.UnitY, view);
        var facing = -Vector3.Transform(Vector3.UnitZ, view);
        var min = bounds.Center;
        var max = bounds.Center;
        for (int k = 0; k < particles.Length; k++)
        {
            ref readonly var p = ref particles[order[k]];
            var c = Vector3.Transform(p.position, toWorld);
            float half = p.size * scale * 0.5f;
            // Positive rotation turns the quad counter-clockwise as the camera sees it.
            float rad = p.rotation * MathUtil.Deg2Rad;
            float cos = MathF.Cos(rad) * half, sin = MathF.Sin(rad) * half;
            var ax = right * cos + up * sin;
            var ay = up * cos - right * sin;
            int v = k * 4;
            // Clockwise from the camera's side: lower left, upper left, upper right, lower right.
            vertices[v] = c - ax - ay;
            vertices[v + 1] = c - ax + ay;
            vertices[v + 2] = c + ax + ay;
            vertices[v + 3] = c + ax - ay;
            for (int i = 0; i < 4; i++)
            {
                normals[v + i] = facing;
                colors[v + i] = p.color;
                min = Vector3.Min(min, vertices[v + i]);
                max = Vector3.Max(max, vertices[v + i]);
            }
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    private void WriteShapes(ReadOnlySpan<Particle> particles, in Matrix4x4 toWorld, Quaternion systemRotation, float scale, Mesh shape,
        ref Bounds bounds)
    {
        var shapeVertices = shape.Vertices;
        var shapeNormals = shape.Normals;
        var shapeColors = shape.Colors;
        int per = shapeVertices.Length;
        var min = bounds.Center;
        var max = bounds.Center;
        for (int k = 0; k < particles.Length; k++)
        {
            ref readonly var p = ref particles[order[k]];
            var c = Vector3.Transform(p.position, toWorld);
            // The system's turn, then the particle's own about its z axis.
            var turn = systemRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.rotation * MathUtil.Deg2Rad);
            float size = p.size * scale;
            int v = k * per;
            for (int i = 0; i < per; i++)
            {
                var w = c + Vector3.Transform(shapeVertices[i] * size, turn);
                vertices[v + i] = w;
                normals[v + i] = i < shapeNormals.Length ? Vector3.Transform(shapeNormals[i], turn) : Vector3.Zero;
                colors[v + i] = i < shapeColors.Length ? shapeColors[i] * p.color : p.color;
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        bounds = Bounds.FromMinMax(min, max);
    }
}
