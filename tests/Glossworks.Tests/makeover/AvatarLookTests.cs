using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tests.makeover;

/// <summary>
/// The avatar in a cooking level looks as her portrait and her stored look say: one hair in one colour, the
/// crown under it included, and after a rank-up's hair change the new hair in the next level.
/// </summary>
public class AvatarLookTests
{
    public static TheoryData<int> Avatars() => new(0, 1, 2, 3);

    private static MakeOverClient Avatar(MakeoverScene s) => s.Level.face!.GetComponent<MakeOverClient>()!;

    private static Vector3 Rgb(Color c) => new Vector3(c.R, c.G, c.B) * 255f;

    // The top of the head is hair in every portrait.
    private static Vector3 PortraitHair(Texture2D portrait) => Rgb(portrait.GetPixel(128, portrait.Height - 1 - 64));

    /// <summary>Every hair piece that shows, with the colour it is drawn in.</summary>
    private static List<(string name, Color colour)> ShownHair(MakeOverClient c) =>
        c.hairMeshes.Where(h => h.ActiveInHierarchy).Select(h => h.GetComponent<MeshRenderer>()!)
            .Concat(c.hairBase.Where(r => r.SceneObject.ActiveInHierarchy))
            .Select(r => (r.Name, r.SharedMaterial!.GetColor("_BaseColor"))).ToList();

    [Theory]
    [MemberData(nameof(Avatars))]
    public void ANewPlayersAvatarWearsHerPortraitsHairAllOver(int avatar)
    {
        using var s = new MakeoverScene();
        PlayerData.SelectedAvatarIdx = avatar;
        s.Level.InitInfluencer();
        var client = Avatar(s);
        var portraits = MeshAssets.Instance!.avatarImages.Select(i => PortraitHair(i.Texture)).ToList();

        var shown = ShownHair(client);
        Assert.Equal(1, client.hairMeshes.Count(h => h.ActiveSelf));
        Assert.Contains(shown, p => p.name == "Crown");
        // The portrait shades its hair, so the 3D colour is near it, and nearer to it than to any other avatar's.
        foreach (var (name, colour) in shown)
        {
            var distances = portraits.Select(p => Vector3.Distance(Rgb(colour), p)).ToList();
            Assert.True(distances[avatar] < 70f && distances.IndexOf(distances.Min()) == avatar,
                $"{s.Level.face!.Name}: {name} is {colour}, the portraits' hair {string.Join(", ", portraits)}");
        }
        Assert.Empty(s.Run.LogsAtLeast(LogLevel.Warning));
    }

    [Fact]
    public void AfterARankUpsHairChangeTheNextLevelShowsTheNewHairInItsColour()
    {
        using var s = new MakeoverScene();
        PlayerData.SelectedAvatarIdx = 1;
        // What the rank-up's makeover stores for a pick on its hair and clothes tabs.
        var look = PlayerData.avatarSettingsGet;
        look.hair = "Curls";
        look.clothes = "Gown";
        PlayerData.avatarSettingsSet = look;

        GameManager.Instance.LoadAndStartLevel(null);
        Assert.True(s.Run.RunUntil(() => s.Level.face?.GetComponent<MakeOverClient>() != null, 10f), "the next level puts the avatar in");
        var client = Avatar(s);
        var curls = MeshAssets.GetMakeOverHair("Curls").material!.GetColor("_BaseColor");
        Assert.Equal(new[] { "Hair_Curls" }, MakeoverScene.Shown(client.hairMeshes));
        Assert.All(ShownHair(client), p => Assert.Equal(curls, p.colour));
        Assert.Equal(new[] { "Top_Gown" }, MakeoverScene.Shown(client.topClothesMeshes));
        Assert.Equal(new[] { "Bottom_Gown" }, MakeoverScene.Shown(client.bottomClothesMeshes));
    }

    [Fact]
    public void AStoredHairTheCatalogueLacksIsLoggedAndTheAvatarKeepsHerOwn()
    {
        using var s = new MakeoverScene();
        PlayerData.SelectedAvatarIdx = 1;
        PlayerData.avatarSettingsSet = new PlayerData.AvatarSettings { hair = "Mohawk" };
        s.Level.InitInfluencer();
        Assert.Equal(new[] { "Hair_Bob" }, MakeoverScene.Shown(Avatar(s).hairMeshes));
        Assert.Contains(s.Run.LogsAtLeast(LogLevel.Warning), l => l.Message.Contains("'Mohawk'") && l.Message.Contains("avatarsettings"));
    }
}
