using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The avatar choice: a click stores the index at once; accepting also resets the stored look to that
/// avatar's defaults, makes its portrait the icon and puts it in the current level. Back keeps only the index.
/// </summary>
public sealed class UI_AvatarSelect : UI_Panel
{
    public AvatarElement[] avatars = Array.Empty<AvatarElement>();

    protected override void OnStart()
    {
        // On the first play-through the elements keep the selection the content gives them.
        bool first = PlayerData.FirstPlaythrough;
        int idx = PlayerData.SelectedAvatarIdx;
        for (int i = 0; i < avatars.Length; i++)
        {
            if (!avatars[i].IsLive()) continue;
            if (!first) avatars[i].isSelected = i == idx;
            avatars[i].SetUp();
        }
    }

    public void ClickAvatar(int clickedAvatarID)
    {
        for (int i = 0; i < avatars.Length; i++)
            if (avatars[i].IsLive()) avatars[i].isSelected = i == clickedAvatarID;
        PlayerData.SelectedAvatarIdx = clickedAvatarID;
    }

    public void ClickAccept()
    {
        if (PlayerData.FirstPlaythrough) PlayerData.FirstPlaythrough = false;
        int idx = PlayerData.SelectedAvatarIdx;
        var assets = MeshAssets.Instance;
        var defaults = assets?.avatarDefaults;
        if (defaults != null && idx >= 0 && idx < defaults.Count && defaults[idx] != null)
        {
            var d = defaults[idx];
            var look = PlayerData.avatarSettingsGet;
            look.hair = d.hair?.name ?? "";
            look.clothes = d.clothes?.name ?? "";
            look.makeup = d.makeup?.name ?? "";
            look.jewleryOn = d.jewlery;
            PlayerData.avatarSettingsSet = look;
        }
        else Log.Warning($"{SceneObject.Name}: avatar {idx} has no default look in the catalogue; the stored look stays");
        var images = assets?.avatarImages;
        if (images != null && idx >= 0 && idx < images.Count && images[idx] != null) PlayerData.avatarIconSprite = images[idx];
        else Log.Warning($"{SceneObject.Name}: avatar {idx} has no portrait in the catalogue; the icon stays");
        ClickedBack();
        GameManager.Instance?.gameController?.currentLevel.OrNull()?.InitInfluencer();
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
    }

    public void ClickedBack() => Close(() => CanvasController.Open(CanvasController.Panels.Main));
}
