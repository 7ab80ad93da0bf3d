/*
 * Puts names into the makeover that the catalogue does not hold, once through a level template and
 * once through the stored avatar settings. Both tests place the bad names before the makeover
 * starts, then check which items are picked in their place, what is logged, and that the page or
 * the stored data is still usable afterwards.
 */
using Glossworks.Engine;

namespace Glossworks.Tests.makeover;

/// <summary>Levels and looks naming what the catalogue lacks.</summary>
public class MakeoverBadDataTests
{
    [Fact]
    public void AnUnknownInfluencerFallsBackToTheFirstAndAnUnknownListGivesAPageWithOnlyItsConfirm()
    {
        using var s = new MakeoverScene();
        var template = LevelAssets.GetLevelFromResources("Makeover01")!;
        // StartMakeoverLevel looks the level up again by the same name, so these edits reach the
        // run only because both lookups give the same template object.
        template.makeOverInfluencerName = "Nobody";
        template.makeOverHairCompatabilityName = "Nowhere";
        s.StartMakeoverLevel();
        var moc = s.Level.makeOverController!;
        Assert.StartsWith(MeshAssets.Instance!.influencers[0].Name, moc.client!.Name);
        Assert.Contains(s.Run.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("'Nobody' is not in the catalogue"));
        Assert.Contains(s.Run.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("'Nowhere'"));
        Assert.Empty(s.Overlay.btns);
        // With no item buttons on the page, confirm is the one way forward, and the step must
        // still move on to Clothes.
        s.Tap("Canvas/Overlays/MakeOver/BottomPanel/MakeoverSteps/ConfirmButton");
        s.Run.RunSeconds(1.1f);
        Assert.Equal(MakeOverStep.Clothes, UI_MakeOver.step);
    }

    [Fact]
    public void AStoredLookNamingUnknownItemsWearsTheFirstAndKeepsTheStoredNames()
    {
        using var s = new MakeoverScene();
        PlayerData.avatarSettingsSet = new PlayerData.AvatarSettings { hair = "Mohawk", clothes = "", makeup = "Natural" };
        var moc = s.StartAvatarMakeover();
        var client = moc.client!.GetComponent<MakeOverClient>()!;
        Assert.Equal(new[] { MeshAssets.Instance!.makeOverHair[0].mrName }, MakeoverScene.Shown(client.hairMeshes));
        Assert.Equal(new[] { MeshAssets.Instance.makeOverClothes[0].topMrName }, MakeoverScene.Shown(client.topClothesMeshes));
        Assert.Contains(s.Run.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("hair 'Mohawk' is not in the catalogue"));
        // An empty name also falls back to the first clothes item, but unlike the unknown hair it
        // must do so without a warning.
        Assert.DoesNotContain(s.Run.Logs, l => l.Message.Contains("clothes ''"));
        Assert.Equal("Mohawk", PlayerData.avatarSettingsGet.hair);
    }
}
