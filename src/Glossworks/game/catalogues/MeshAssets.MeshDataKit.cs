/*
 * Collects the meshes of template objects and rebuilds them as child objects under a target
 * transform. GetMeshData sorts a template's mesh filters into two lists by the names of their
 * objects, and Utility.EnsureMeshes turns such a record into a "Meshes" and a "Colliders" child
 * holding one object per mesh. The caller keeps the object lists and both transforms and passes
 * them back by reference, so a repeated call reuses live objects and only creates or destroys the
 * difference.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

public sealed partial class MeshAssets
{
    /// <summary>The meshes of one template object: those of children named "...Mesh..." and "...Collider...".</summary>
    public sealed class MeshData
    {
        public string? name;
        public List<Mesh>? meshes;
        public List<Mesh>? colliderMeshes;
    }

    public static MeshData GetMeshData(SceneObject? g)
    {
        var data = new MeshData();
        // A missing or destroyed template gives a record whose name and lists stay null.
        // GetMeshDataNames shows it as an empty name, and FillMeshList reads a null list as no
        // meshes.
        if (!g.IsLive()) return data;
        data.name = g!.Name;
        var filters = g.GetComponentsInChildren<MeshFilter>();
        data.meshes = MeshesOfFiltersNamed("Mesh", filters);
        data.colliderMeshes = MeshesOfFiltersNamed("Collider", filters);
        return data;
    }

    public static List<Mesh> GetMeshesFromMeshFilters(string meshName, MeshFilter[]? mfs) => MeshesOfFiltersNamed(meshName, mfs ?? Array.Empty<MeshFilter>());

    /// <summary>
    /// The match is a case-sensitive substring test, so an object named "MeshCollider" puts its
    /// mesh in both lists of GetMeshData. Filter order and duplicate meshes are kept.
    /// </summary>
    private static List<Mesh> MeshesOfFiltersNamed(string part, IEnumerable<MeshFilter> filters)
    {
        var list = new List<Mesh>();
        foreach (var mf in filters)
            if (mf.IsLive() && mf.SceneObject.Name.Contains(part, StringComparison.Ordinal) && mf.SharedMesh != null)
                list.Add(mf.SharedMesh);
        return list;
    }

    /// <summary>The records' names, after the catalogue's own validation has refreshed them.</summary>
    public static string[] GetMeshDataNames(List<MeshData>? data)
    {
        // This reruns the whole normalisation pass, which replaces the catalogue's ingredients
        // with a newly sorted list, so a list reference taken before this call is no longer the
        // catalogue's own.
        Instance?.OnValueChanged();
        return (data ?? new()).Select(d => d?.name ?? "").ToArray();
    }

    /// <summary>
    /// An unknown name falls back to the first entry, so a non-null result does not prove that the
    /// name was found. Null entries are skipped in the search.
    /// </summary>
    public static MeshData? GetMeshDataFromList(List<MeshData>? md, string? meshDataName)
    {
        if (md == null || md.Count == 0) return null;
        foreach (var d in md)
            if (d != null && string.Equals(d.name, meshDataName, StringComparison.Ordinal)) return d;
        return md[0];
    }

    /// <summary>
    /// Both lists are replaced, not refilled. Entry i of meshDataList is built from entry i of
    /// objectsList, so the two must not be reordered separately.
    /// </summary>
    public static void EnsureMeshDataList<T>(ref List<T> objectsList, ref List<MeshData> meshDataList, string path, Func<T, MeshData> getData)
        where T : class
    {
        objectsList = Resources.LoadAll<T>(path);
        meshDataList = objectsList.Select(getData).ToList();
    }

    public static partial class Utility
    {
        public static void EnsureMeshes(MeshData md, ref List<MeshObject>? meshObjects, ref List<MeshCollider>? colliders,
            ref Transform? meshesTransform, ref Transform? collidersTransform, Transform transform, Material? mat)
        {
            // Each pass moves its own parent object to the front of the siblings, so after both
            // calls "Colliders" comes before "Meshes".
            EnsureMeshes("Meshes", "MeshObject", md.meshes, ref meshObjects, ref meshesTransform, transform,
                (MeshObject m, Mesh mesh) => SetupMeshObject(m, mesh, mat));
            EnsureMeshes("Colliders", "MeshCollider", md.colliderMeshes, ref colliders, ref collidersTransform, transform,
                (MeshCollider c, Mesh mesh) => SetupCollider(c, mesh, false));
        }

        public static void EnsureMeshes<T>(string transformName, string objName, List<Mesh>? meshesList, ref List<T>? objList,
            ref Transform? objTransform, Transform parentTransform, Action<T, Mesh> setupT) where T : Component, new()
        {
            objList ??= new List<T>();
            objTransform = EnsureTransform(transformName, objTransform, parentTransform, Vector3.Zero, true);
            objTransform.SetAsFirstSibling();
            FillMeshList(objName, ref objList, ref meshesList, objTransform, setupT);
        }

        /// <summary>Makes the list hold one element per mesh (surplus taken from the front) and sets each up with its mesh.</summary>
        public static void FillMeshList<T>(string objName, ref List<T>? listToFill, ref List<Mesh>? meshes, Transform parent,
            Action<T, Mesh> setupObject) where T : Component, new()
        {
            listToFill ??= new List<T>();
            meshes ??= new List<Mesh>();
            // Destroyed elements go first, so that the difference below counts only objects that
            // can still be reused.
            listToFill.RemoveAll(e => !e.IsLive());
            // At most one of the two loops runs: 5 meshes with 3 live objects give 2 and add two,
            // while 2 meshes with 3 objects give -1 and remove one.
            int d = meshes.Count - listToFill.Count;
            for (int i = 0; i < d; i++) listToFill.Add(new SceneObject(objName).AddComponent<T>());
            for (int i = 0; i < -d; i++)
            {
                // The object is destroyed while the list still refers to it; removing the entry
                // then moves the next surplus element to index 0.
                EditorActions.DestroyImmidiate(listToFill[0].SceneObject);
                listToFill.RemoveAt(0);
            }
            for (int i = 0; i < listToFill.Count; i++)
            {
                var element = listToFill[i];
                if (element.Transform.Parent != parent) element.Transform.SetParent(parent, keepWorldPose: false);
                // Both counts are equal by now, so the index fits both lists. Reused elements are
                // set up again too, because removal from the front shifts which mesh belongs to
                // which element.
                setupObject(element, meshes[i]);
            }
        }

        public static void SetupCollider(MeshCollider col, Mesh mesh, bool altLayer)
        {
            col.Mesh = mesh;
            col.SceneObject.Layer = Layers.NameToLayer(altLayer ? "DefaultAlt" : "Default");
            col.Transform.ResetLocal(Vector3.Zero);
        }

        /// <summary>The trigger's mesh collider becomes a convex trigger of <paramref name="mesh"/>; its transform is reset.</summary>
        public static void SetupTrigger3D(Trigger3D trigger, Mesh mesh)
        {
            var col = trigger.EnsureCollider<MeshCollider>();
            col.Convex = true;
            col.IsTrigger = true;
            col.Mesh = mesh;
            trigger.Transform.ResetLocal(Vector3.Zero);
        }

        public static void SetupMeshObject(MeshObject mObj, Mesh mesh, Material? mat)
        {
            mObj.SetMesh(mesh);
            mObj.SetMaterial(mat);
            mObj.Transform.ResetLocal(Vector3.Zero);
        }
    }
}
