/*
 * Drives one headless engine through two rounds of the same work: a silent warm-up, then a round
 * that prints. Measure builds a sphere and repeats three jobs on it: geometry passes on a single
 * SlicesMetadata, whole cuts through Slicer.AsyncSlice, and cuts whose pieces come from a
 * SliceHalfPool. MeasureHull separately times hull building on a half sphere. Figures are averages
 * over each loop, and Measure runs fewer rounds as the triangle count grows.
 */
using System.Diagnostics;
using System.Numerics;
using Glossworks;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

// Measures cutting UV spheres by an oblique plane through the middle: the geometry pass alone, a whole
// cut (meshes, pieces, colliders), the same with the pieces made ahead as a station does, and what each
// allocates once warm.
// Run in Release: dotnet run -c Release --project tools/SlicerBench
namespace Glossworks.Tools.SlicerBench;

internal static class Program
{
    private static readonly (int segments, int rings)[] Sizes = { (32, 16), (40, 26), (64, 32), (128, 64) };

    /// <summary>
    /// The normal leans on all three axes and the point lies just off the centre, so the cut does
    /// not line up with the sphere's rings or segments.
    /// </summary>
    private static readonly Plane Oblique = PlaneUtil.FromNormalAndPoint(new Vector3(1, 2, 0.5f), new Vector3(0.01f, 0.02f, 0f));

    private static int Main()
    {
        Log.ConsoleLevel = LogLevel.Warning;
        using var run = new HeadlessRunner();
        // Every size runs once with printing off, so first-call costs such as JIT compilation stay
        // out of the reported figures.
        foreach (var (segments, rings) in Sizes) Measure(segments, rings, report: false);
        foreach (var (segments, rings) in Sizes) Measure(segments, rings, report: true);
        MeasureHull(64, 30, report: false);
        MeasureHull(64, 30, report: true);
        return 0;
    }

    /// <summary>The convex hull of a dense half sphere, the shape of a cut piece.</summary>
    private static void MeasureHull(int segments, int rings, bool report)
    {
        var profile = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            // Sweeps a quarter circle: i = 0 gives the rim point (0.5, 0) and i = rings the pole,
            // at about (0, 0.5).
            float a = MathF.PI / 2 * i / rings;
            profile[i] = new Vector2(0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a));
        }
        var piece = new SceneObject("Half");
        var collider = piece.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.Mesh = MeshGenerators.Lathe(profile, segments);
        const int builds = 200;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < builds; i++)
        {
            // Marks the mesh before each build; otherwise a hull kept from the last round could be
            // returned and the loop would time no building.
            collider.Mesh.MarkChanged();
            collider.TryBuildHull(out _);
        }
        double ms = clock.Elapsed.TotalMilliseconds / builds;
        EngineObject.DestroyNow(piece);
        if (report) Console.WriteLine($"hull {collider.Mesh.VertexCount} points: {ms:0.000} ms");
    }

    private static void Measure(int segments, int rings, bool report)
    {
        var mesh = MeshGenerators.Sphere(0.5f, segments, rings);
        int triangles = mesh.TriangleCount;

        var slice = new SlicesMetadata(Oblique, mesh, true, false, false, false, null);
        // 2,000 triangles give 200 passes; from 20,000 up the floor of 20 applies.
        int passes = Math.Max(20, 400_000 / triangles);
        // One uncounted pass comes first, so first-use allocations do not enter the bytes per
        // slice.
        slice.ComputeAgain();
        // Counts this thread only; allocations made on other threads would not show.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < passes; i++) slice.ComputeAgain();
        double passMs = clock.Elapsed.TotalMilliseconds / passes;
        long passBytes = (GC.GetAllocatedBytesForCurrentThread() - bytes) / passes;

        var fruit = new SceneObject("Fruit");
        fruit.AddComponent<MeshFilter>().SharedMesh = mesh;
        fruit.AddComponent<MeshRenderer>();
        fruit.AddComponent<Sliceable>().UseGravity = true;
        int cuts = Math.Max(10, 40_000 / triangles);
        double cutMs = 0;
        long cutBytes = 0;
        for (int i = 0; i < cuts; i++)
        {
            SceneObject[]? pieces = null;
            bytes = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            // The callback has to run before this call returns, because pieces is read right
            // below.
            Slicer.AsyncSlice(Oblique, fruit, p => pieces = p);
            cutMs += clock.Elapsed.TotalMilliseconds;
            cutBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            // Destroying the pieces comes after both readings, so clean-up is in neither figure.
            foreach (var p in pieces!) EngineObject.DestroyNow(p);
        }
        // The station's way: the working room and the pieces made ahead, off the clock.
        var station = new SceneObject("Station");
        var pool = new SliceHalfPool(station.Transform);
        Slicer.Prepare(mesh);
        long aheadBytes = 0;
        for (int i = 0; i < cuts; i++)
        {
            // Refilled for every cut and ahead of the byte reading, so aheadBytes leaves out the
            // making of the pieces. This loop takes no times.
            pool.Fill(fruit, 2, mesh);
            pool.MakeRoom();
            bytes = GC.GetAllocatedBytesForCurrentThread();
            Slicer.TrySlice(Oblique, fruit, pool, out var positive, out var negative);
            aheadBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            EngineObject.DestroyNow(positive);
            EngineObject.DestroyNow(negative);
        }
        EngineObject.DestroyNow(station);
        EngineObject.DestroyNow(fruit);
        if (!report) return;
        Console.WriteLine($"slice {triangles} tri: {triangles / passMs:0} tri/ms, cut {cutMs / cuts:0.000} ms, {passBytes} B/slice");
        Console.WriteLine($"cut {triangles} tri: {cutBytes / cuts} B/cut, {aheadBytes / cuts} B/cut with pieces made ahead");
    }
}
