using System.Numerics;

namespace Glossworks;

/// <summary>
/// The working lists of a cut: both halves, the points along the plane and each source vertex's distance
/// to the plane. One set a thread serves every cut made on it and belongs to the latest slice record.
/// </summary>
internal sealed class SliceBuffers
{
    // A thread's own, as the record that takes them over is: the game cuts on one thread, but cuts made on two at
    // once (tests side by side) must not write into each other's halves.
    [ThreadStatic] private static SliceBuffers? shared;

    public static SliceBuffers Shared => shared ??= new SliceBuffers();

    public readonly SliceSideBuffer Positive = new();
    public readonly SliceSideBuffer Negative = new();
    public readonly List<Vector3> PointsAlongPlane = new();
    public float[] Distances = Array.Empty<float>();

    /// <summary>The record whose halves the lists hold.</summary>
    public object? Owner;

    public void Reset(object owner, int sourceVertexCount)
    {
        Owner = owner;
        Positive.Reset(sourceVertexCount);
        Negative.Reset(sourceVertexCount);
        PointsAlongPlane.Clear();
        if (Distances.Length < sourceVertexCount) Distances = new float[Math.Max(sourceVertexCount, Distances.Length * 2)];
    }

    /// <summary>
    /// Grows the lists ahead for cuts of a mesh of this size, so the cuts a station makes allocate no working
    /// room; a half may hold the whole mesh with the cut's extra corners and cap.
    /// </summary>
    public void Reserve(int sourceVertexCount, int sourceIndexCount)
    {
        int vertices = 2 * sourceVertexCount;
        int indices = 2 * sourceIndexCount;
        Positive.Reserve(sourceVertexCount, vertices, indices);
        Negative.Reserve(sourceVertexCount, vertices, indices);
        if (PointsAlongPlane.Capacity < sourceVertexCount) PointsAlongPlane.Capacity = sourceVertexCount;
        if (Distances.Length < sourceVertexCount) Distances = new float[sourceVertexCount];
    }

    public SliceSideBuffer Side(MeshSide side) => side == MeshSide.Positive ? Positive : Negative;
}
