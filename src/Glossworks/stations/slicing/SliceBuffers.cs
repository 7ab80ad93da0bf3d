using System.Numerics;

namespace Glossworks;

/// <summary>
/// The working lists of a cut: both halves, the points along the plane and each source vertex's distance
/// to the plane. One set serves every cut (main thread only) and belongs to the latest slice record.
/// </summary>
internal sealed class SliceBuffers
{
    public static readonly SliceBuffers Shared = new();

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

    public SliceSideBuffer Side(MeshSide side) => side == MeshSide.Positive ? Positive : Negative;
}
