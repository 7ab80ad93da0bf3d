/*
 * Checks what choosing an avatar writes and when. Tapping a portrait stores the index at once;
 * accepting then resets the look to that avatar's defaults, replaces the icon and swaps the
 * level's face, while going back leaves those three alone. Each test sets PlayerData first, opens
 * the panel, taps, and compares the stored data and the scene with their earlier state.
 */
using Glossworks.Engine;

namespace Glossworks.Tests.makeover;

/// <summary>The avatar choice panel through its portraits, accept and back buttons.</summary>
public class AvatarSelectTests
{
    private const string Panel = "Canvas/Panels/AvatarSelect";
    private static readonly string[] Names = { "Ava", "Mia", "Zoe", "Lena" };

    /// <summary>
    /// The selected index has to be stored before this call, because the panel marks the current
    /// avatar when it opens.
    /// </summary>
    private static UI_AvatarSelect Open(MakeoverScene s)
    {
        CanvasController.Open(CanvasController.Panels.AvatarSelect);
        s.Run.Frames(2);
        s.Settle();
        return CanvasController.GetPanel<UI_AvatarSelect>()!;
    }

    /// <summary>
    /// An avatar counts as selected only when its frame and its check mark both show, so a panel
    /// that updates just one of them fails the comparison.
    /// </summary>
    private static bool[] Framed(UI_AvatarSelect p) => p.avatars.Select(a => a.selectionFrame!.ActiveSelf && a.checkMark!.ActiveSelf).ToArray();

    /// <summary>
    /// Jewelry is unlocked but not worn, which lets the accept test tell the worn flag, reset to
    /// the default, from the unlock, which must survive.
    /// </summary>
    private static void StoreLook() => PlayerData.avatarSettingsSet = new PlayerData.AvatarSettings
    {
        hair = "Pixie", clothes = "Gown", makeup = "Smoky", jewleryOn = false, jewleryUnlocked = true, bg = "Peach",
    };

    [Fact]
    public void AcceptingStoresTheChoiceResetsTheLookReplacesTheIconAndRedressesTheFace()
    {
        using var s = new MakeoverScene(_ => PlayerData.FirstPlaythrough = true);
        StoreLook();
        // An icon from an earlier makeover photo.
        PlayerData.avatarIconRT = new RenderTexture(1024, 1024, 24);
        var p = Open(s);
        Assert.Equal(new[] { true, false, false, false }, Framed(p));

        s.Tap($"{Panel}/Avatars/Zoe");
        Assert.Equal(2, PlayerData.SelectedAvatarIdx);
        Assert.Equal(new[] { false, false, true, false }, Framed(p));

        s.Tap($"{Panel}/AcceptButton");
        s.Settle();
        Assert.False(PlayerData.FirstPlaythrough);
        var look = PlayerData.avatarSettingsGet;
        // Zoe is the third portrait, index 2, and the defaults and portraits are looked up by that
        // same index.
        var d = MeshAssets.Instance!.avatarDefaults[2];
        Assert.Equal((d.hair.name, d.clothes.name, d.makeup.name, d.jewlery), (look.hair, look.clothes, look.makeup, look.jewleryOn));
        Assert.True(look.jewleryUnlocked);
        Assert.Equal("Peach", look.bg);
        var portrait = MeshAssets.Instance.avatarImages[2];
        // The icon takes the size of the portrait's sprite rectangle, which shows that the 1024
        // pixel photo stored above was replaced.
        Assert.Equal(((int)portrait.Rect.Width, (int)portrait.Rect.Height), (PlayerData.avatarIcon!.Width, PlayerData.avatarIcon.Height));
        Assert.StartsWith("Zoe", s.Level.face!.SceneObject.Name);
        Assert.False(p.SceneObject.ActiveSelf);
        Assert.True(SceneObject.Find("Canvas/Panels/Main")!.ActiveSelf);
    }

    /// <summary>
    /// The index starts at 3, moves to 1 with the tap on Mia and is not put back by the back
    /// button; look, icon and face stay as they were.
    /// </summary>
    [Fact]
    public void BackKeepsOnlyTheClickedIndex()
    {
        using var s = new MakeoverScene(_ =>
        {
            PlayerData.FirstPlaythrough = false;
            PlayerData.SelectedAvatarIdx = 3;
        });
        StoreLook();
        var icon = PlayerData.avatarIcon;
        var face = s.Level.face!.SceneObject.Name;
        var p = Open(s);
        Assert.Equal(new[] { false, false, false, true }, Framed(p));

        s.Tap($"{Panel}/Avatars/Mia");
        s.Tap($"{Panel}/BackButton");
        s.Settle();
        Assert.Equal(1, PlayerData.SelectedAvatarIdx);
        Assert.Equal(("Pixie", "Gown", "Smoky"), (PlayerData.avatarSettingsGet.hair, PlayerData.avatarSettingsGet.clothes, PlayerData.avatarSettingsGet.makeup));
        Assert.Same(icon, PlayerData.avatarIcon);
        Assert.Equal(face, s.Level.face!.SceneObject.Name);
        Assert.True(SceneObject.Find("Canvas/Panels/Main")!.ActiveSelf);
    }
}
