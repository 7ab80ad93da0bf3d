using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tests.toolkits.paths;

/// <summary>Sets the road makers' shared profiles for one test and clears them after it.</summary>
public sealed class RoadProfileScope : IDisposable
{
    public RoadProfileScope(int profilePoints = 3, int capPoints = 4, bool material = true)
    {
        RoadMeshMaker.meshMaterial = material ? new Material("Unlit", "Road") : null;
        RoadMeshMaker.meshDataList = profilePoints == 0
            ? new()
            : new() { new RoadMeshMaker.MeshDataList { list = Section(profilePoints) } };
        RoadMeshMaker.meshDataListGlobal = Section(capPoints);
        ColliderMeshMaker.meshData = Section(4);
    }

    /// <summary>Points across the road (x), from left to right.</summary>
    public static List<RoadMeshMaker.MeshData> Section(int count) =>
        Enumerable.Range(0, count).Select(i => new RoadMeshMaker.MeshData { point = new Vector3(i - (count - 1) / 2f, i % 2 * 0.2f, 0), uv = new Vector2(1, i) }).ToList();

    public void Dispose()
    {
        RoadMeshMaker.meshMaterial = null;
        RoadMeshMaker.meshDataList = new();
        RoadMeshMaker.meshDataListGlobal = new();
        ColliderMeshMaker.meshData = new();
    }
}
