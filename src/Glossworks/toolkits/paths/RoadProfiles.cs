using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The content that fills the road makers' shared profile data ("Toolkits/RoadProfiles"): the road material,
/// its cross-sections, the cap outline and the collider section. Loaded at the first rebuild that finds the
/// shared data empty.
/// </summary>
public sealed class RoadProfiles : DataAsset
{
    public const string ContentPath = "Toolkits/RoadProfiles";

    public Material? meshMaterial;
    public List<RoadMeshMaker.MeshDataList> meshDataList = new();
    public List<RoadMeshMaker.MeshData> meshDataListGlobal = new();
    public List<RoadMeshMaker.MeshData> colliderMeshData = new();

    public void Apply()
    {
        RoadMeshMaker.meshMaterial = meshMaterial;
        RoadMeshMaker.meshDataList = meshDataList ?? new();
        RoadMeshMaker.meshDataListGlobal = meshDataListGlobal ?? new();
        ColliderMeshMaker.meshData = colliderMeshData ?? new();
    }

    /// <summary>Fills the shared data from content unless code has set it.</summary>
    public static void EnsureLoaded()
    {
        bool empty = RoadMeshMaker.meshMaterial == null && (RoadMeshMaker.meshDataList?.Count ?? 0) == 0
            && (RoadMeshMaker.meshDataListGlobal?.Count ?? 0) == 0 && (ColliderMeshMaker.meshData?.Count ?? 0) == 0;
        if (!empty || World.Current == null) return;
        Resources.Load<RoadProfiles>(ContentPath)?.Apply();
    }
}
