using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tests.stations.slicing;

/// <summary>Meshes and planes the slicer is checked on, and measures of what it builds.</summary>
internal static class SliceFixtures
{
    public static Mesh MeshNamed(string name) => name switch
    {
        "box" => MeshGenerators.Box(Vector3.One),
        "sphere" => MeshGenerators.Sphere(0.5f, 16, 10),
        // Doubled profile points make hard edges: a cup-like solid with a flat top and bottom.
        "lathe" => MeshGenerators.Lathe(new Vector2[] { new(0.3f, -0.5f), new(0.5f, -0.2f), new(0.5f, -0.2f), new(0.4f, 0.5f) }, 12),
        "recut" => Recut(),
        _ => throw new ArgumentException(name),
    };

    public static Plane PlaneNamed(string name) => name switch
    {
        "miss" => new Plane(Vector3.UnitY, -10f),
        "corner" => PlaneUtil.FromNormalAndPoint(new Vector3(1, 1, 1), new Vector3(0.5f, 0.5f, 0.5f)),
        "middle" => new Plane(Vector3.UnitY, 0f),
        "oblique" => PlaneUtil.FromNormalAndPoint(new Vector3(1, 2, 0.5f), new Vector3(0.05f, 0.02f, 0f)),
        "vertices" => PlaneUtil.FromNormalAndPoint(new Vector3(1, 0, -1), Vector3.Zero),
        "face" => new Plane(-Vector3.UnitX, 0.5f),
        _ => throw new ArgumentException(name),
    };

    private static Mesh Recut()
    {
        var slice = new SlicesMetadata(PlaneNamed("oblique"), MeshGenerators.Sphere(0.5f, 16, 10), true, false, false, false, _ => { });
        return slice.NegativeSideMesh;
    }

    /// <summary>Signed volume by the divergence theorem; the sign follows the winding.</summary>
    public static double Volume(Mesh m)
    {
        var v = m.Vertices;
        var t = m.Triangles;
        double sum = 0;
        for (int i = 0; i < t.Length; i += 3)
            sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
        return sum / 6.0;
    }

    /// <summary>Undirected edges of non-degenerate triangles used by other than two triangles, points within 1e-4 welded.</summary>
    public static int OpenEdges(Mesh m)
    {
        var v = m.Vertices;
        var t = m.Triangles;
        var weld = new int[v.Length];
        var reps = new List<int>();
        for (int i = 0; i < v.Length; i++)
        {
            int r = reps.FindIndex(j => Vector3.Distance(v[j], v[i]) < 1e-4f);
            if (r < 0)
            {
                reps.Add(i);
                r = reps.Count - 1;
            }
            weld[i] = r;
        }
        var uses = new Dictionary<(int, int), int>();
        for (int i = 0; i < t.Length; i += 3)
        {
            int a = weld[t[i]], b = weld[t[i + 1]], c = weld[t[i + 2]];
            if (a == b || b == c || a == c) continue;
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                var key = p < q ? (p, q) : (q, p);
                uses[key] = uses.GetValueOrDefault(key) + 1;
            }
        }
        return uses.Values.Count(n => n != 2);
    }
}
