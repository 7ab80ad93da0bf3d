/*
 * Times the physics step on two scenes and prints milliseconds, allocated bytes and sleeping
 * bodies for each. Run opens a new HeadlessRunner, lets a builder fill the world, then calls
 * Measure twice on that same world, so the settled phase carries on where the falling phase
 * stopped. Main runs both scenes once without output before the reported rounds.
 */
using System.Diagnostics;
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

// Measures the physics step on scenes shaped like the game's: pieces poured into a bowl (3D) and a pile of
// flat pieces (2D). Run in Release: dotnet run -c Release --project tools/PhysicsBench
namespace Glossworks.Tools.PhysicsBench;

internal static class Program
{
    /// <summary>
    /// The time one frame advances: the 150 falling frames cover 3 of simulated time, the 500
    /// settled ones 10.
    /// </summary>
    private const float Step = 0.02f;

    private static int Main()
    {
        Log.ConsoleLevel = LogLevel.Warning;
        // Comes before the first runner, which is given this folder as its content root. An
        // existing folder is left as it is.
        Directory.CreateDirectory(ContentRoot);
        // A first, unreported round lets the just-in-time compiler do its work.
        Run("warm-up", Bowl, report: false);
        Run("warm-up", Pile2D, report: false);
        // The column widths match the format in Measure (30, 10, 8, 12, 8); change them together.
        Console.WriteLine("scene                         phase      ms/step   bytes/step  asleep");
        Run("3D: 30 pieces into a bowl", Bowl);
        Run("2D: 40 pieces on a floor", Pile2D);
        return 0;
    }

    private static readonly string ContentRoot = Path.Combine(Path.GetTempPath(), "glossworks-physics-bench");

    private static void Run(string name, Action build, bool report = true)
    {
        // The runner has to exist before build, which makes its objects without naming a world;
        // Measure then finds their bodies in run.World.
        using var run = new HeadlessRunner(ContentRoot);
        build();
        Measure(run, name, "falling", 150, report);
        Measure(run, name, "settled", 500, report);
    }

    private static void Measure(HeadlessRunner run, string name, string phase, int steps, bool report)
    {
        // Counts this thread's allocations only. The variable holds the starting count until the
        // difference replaces it below.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        run.Frames(steps, Step);
        double ms = clock.Elapsed.TotalMilliseconds / steps;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // A scene has either 3D or 2D bodies, so one of the two counts is 0 and the sum suits
        // both. The bowl and the floor have no body and are not counted.
        int asleep = run.World.FindAll<RigidBody>().Count(b => b.IsSleeping) + run.World.FindAll<RigidBody2D>().Count(b => b.IsSleeping);
        if (report) Console.WriteLine($"{name,-30}{phase,-10}{ms,8:0.000}{bytes / (double)steps,12:0.0}{asleep,8}");
    }

    private static void Bowl()
    {
        var bowl = new SceneObject("Bowl");
        bowl.AddComponent<MeshCollider>().Mesh = BowlMesh(2f, 10, 32);
        var piece = CubeMesh(0.25f);
        for (int i = 0; i < 30; i++)
        {
            var o = new SceneObject($"Piece{i}");
            // Five columns by height in six layers, all above the rim at y = 2. Piece 7 starts at
            // x 0, y 3.4, z 0.2. Nothing is random, so each run starts alike.
            o.Transform.SetPositionAndRotation(new Vector3(-0.8f + 0.4f * (i % 5), 3f + 0.4f * (i / 5), -0.4f + 0.2f * (i % 4)),
                QuaternionUtil.Euler(i * 17f, i * 31f, i * 7f));
            var mc = o.AddComponent<MeshCollider>();
            mc.Mesh = piece;
            mc.Convex = true;
            var rb = o.AddComponent<RigidBody>();
            rb.Drag = 5f;
            rb.AngularDrag = 5f;
            rb.Interpolate = true;
        }
    }

    private static void Pile2D()
    {
        new SceneObject("Floor").AddComponent<EdgeCollider2D>().Points = new[] { new Vector2(-10, 0), new Vector2(10, 0) };
        for (int i = 0; i < 40; i++)
        {
            var o = new SceneObject($"Piece{i}");
            // Twelve pieces to a row, the fourth row holding the last four. Piece 13 starts at x
            // -2.5, y 1.6.
            o.Transform.Position = new Vector3(-3f + 0.5f * (i % 12), 1f + 0.6f * (i / 12), 0f);
            if (i % 2 == 0) o.AddComponent<CircleCollider2D>().Radius = 0.2f;
            else o.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f);
            o.AddComponent<RigidBody2D>().Interpolate = true;
        }
    }

    private static Mesh CubeMesh(float size)
    {
        var v = new List<Vector3>();
        float h = size / 2f;
        // The three bits of i choose the sign on x, y and z: corner 5 is (h, -h, h).
        for (int i = 0; i < 8; i++) v.Add(new Vector3((i & 1) == 0 ? -h : h, (i & 2) == 0 ? -h : h, (i & 4) == 0 ? -h : h));
        // Triangles names just three of the corners, so the mesh has no closed surface; Bowl uses
        // it with Convex set.
        var m = new Mesh("Piece") { Vertices = v.ToArray(), Triangles = new[] { 0, 1, 2 } };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>The inside of a hemisphere resting on y = 0, faces looking inward.</summary>
    private static Mesh BowlMesh(float r, int rings, int segments)
    {
        var verts = new List<Vector3>();
        var centre = new Vector3(0, r, 0);
        for (int i = 0; i <= rings; i++)
            for (int j = 0; j < segments; j++)
            {
                // The angle runs from 4.5 degrees at ring 0 to 90 at the rim. Starting above 0
                // keeps the first ring from shrinking to a single point.
                float polar = MathF.PI / 2f * (0.05f + 0.95f * i / rings), az = 2f * MathF.PI * j / segments;
                verts.Add(centre + r * new Vector3(MathF.Sin(polar) * MathF.Cos(az), -MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(az)));
            }
        var tris = new List<int>();
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                // The modulo joins the last segment to the first: with 32 segments, i = 0 and j =
                // 31 give a 31, b 0, c 63, d 32.
                int a = i * segments + j, b = i * segments + (j + 1) % segments, c = a + segments, d = b + segments;
                foreach (var (x, y, z) in new[] { (a, c, d), (a, d, b) })
                {
                    // A normal pointing away from the centre means the winding is outward, and
                    // swapping two corners turns it round.
                    bool inward = Vector3.Dot(Vector3.Cross(verts[y] - verts[x], verts[z] - verts[x]), centre - verts[x]) > 0;
                    tris.AddRange(inward ? new[] { x, y, z } : new[] { x, z, y });
                }
            }
        // A flat cap closes the bottom ring.
        for (int j = 1; j + 1 < segments; j++)
        {
            // The cap is a fan from vertex 0, 30 triangles for 32 segments, wound to face up.
            bool up = Vector3.Cross(verts[j] - verts[0], verts[j + 1] - verts[0]).Y > 0;
            tris.AddRange(up ? new[] { 0, j, j + 1 } : new[] { 0, j + 1, j });
        }
        var m = new Mesh("Bowl") { Vertices = verts.ToArray(), Triangles = tris.ToArray() };
        m.RecalculateBounds();
        return m;
    }
}
