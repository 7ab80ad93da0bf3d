using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// What a makeover can change on a character: a hair, top and bottom object per item (named as the catalogue's
/// items name them), the jewels (switched all together) and the head that receives the makeup. The makeover puts
/// items on through it, and so does a cooking level, which dresses the player's avatar in her stored look.
/// </summary>
public sealed class MakeOverClient : Component
{
    public SceneObject[] hairMeshes = Array.Empty<SceneObject>();

    /// <summary>
    /// The hair's base under every style (the crown over the head): it wears the style's material too, so no cap
    /// of another colour shows.
    /// </summary>
    public MeshRenderer[] hairBase = Array.Empty<MeshRenderer>();

    public SceneObject[] topClothesMeshes = Array.Empty<SceneObject>();
    public SceneObject[] bottomClothesMeshes = Array.Empty<SceneObject>();
    public SceneObject[] jewels = Array.Empty<SceneObject>();
    public MeshRenderer? headMr;

    public void WearHair(MeshAssets.MakeOverHair item)
    {
        ShowMatching(hairMeshes, item.mrName, item.material);
        if (item.material == null) return;
        foreach (var r in hairBase)
            if (r.IsLive()) r.SharedMaterial = item.material;
    }

    public void WearClothes(MeshAssets.MakeOverClothes item)
    {
        ShowMatching(topClothesMeshes, item.topMrName, item.topMaterial);
        ShowMatching(bottomClothesMeshes, item.bottomMrName, item.bottomMaterial);
    }

    public void WearJewels(bool on)
    {
        foreach (var j in jewels)
            if (j.IsLive()) j.SetActive(on);
    }

    /// <summary>
    /// The stored hair and clothes, outside the makeover. A name never chosen (empty) keeps the figure's own look;
    /// one the catalogue lacks is logged and kept too, since the first item in its place would be a stranger's.
    /// </summary>
    public void WearStoredLook(PlayerData.AvatarSettings look)
    {
        var hair = MeshAssets.GetMakeOverHair(look.hair);
        if (Known("hair", look.hair, hair.name)) WearHair(hair);
        var clothes = MeshAssets.GetMakeOverClothes(look.clothes);
        if (Known("clothes", look.clothes, clothes.name)) WearClothes(clothes);
    }

    private bool Known(string kind, string stored, string found)
    {
        if (stored.Length == 0) return false;
        if (stored == found) return true;
        Log.Warning($"{SceneObject.Name}: the stored {kind} '{stored}' ({PlayerDataUtil.FullKey(PlayerData.avatarsettings)}) " +
            "is not in the catalogue; the figure keeps its own");
        return false;
    }

    private static void ShowMatching(SceneObject[]? meshes, string objectName, Material? material)
    {
        if (meshes == null) return;
        foreach (var m in meshes)
        {
            if (!m.IsLive()) continue;
            bool match = m.Name == objectName;
            m.SetActive(match);
            if (!match || material == null) continue;
            var renderer = m.GetComponent<MeshRenderer>();
            if (renderer != null) renderer.SharedMaterial = material;
        }
    }
}
