/*
 * Loads the shipped content in a headless run and checks that it is complete and that its
 * references by name resolve: levels to ingredients, influencers and textures, sales to
 * ingredients, enum values to catalogue entries. The tests read the catalogues through their
 * static instances, and xUnit gives each test its own runner. Each test ends by checking the log,
 * so a lookup that returns something but logs a warning still fails.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Content;

/// <summary>The game's own content: everything loads without a logged problem, and the catalogues hold what the game needs.</summary>
public class GameContentTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Fails on any message of warning level or above and prints those messages as the reason. It
    /// sees only what has been logged up to the call, so it has to stay the last step of a test.
    /// </summary>
    private void AssertNoProblems() =>
        Assert.True(!run.LogsAtLeast(LogLevel.Warning).Any(), string.Join("\n", run.LogsAtLeast(LogLevel.Warning).Select(l => l.Message)));

    [Fact]
    public void EveryAssetAndTemplateLoadsWithoutAProblem()
    {
        var library = run.World.Content;
        // Paths are made relative to the library's root because its load calls take names below
        // that root, not file system paths.
        var files = Directory.EnumerateFiles(library.Root, "*.json", SearchOption.AllDirectories).Select(library.Relative).ToList();
        // The whole double suffix is cut off, not just the last extension: "levels/one.asset.json"
        // is loaded as "levels/one". JSON files with neither suffix are passed over by both loops.
        foreach (var f in files.Where(f => f.EndsWith(".asset.json", StringComparison.Ordinal)))
            Assert.NotNull(library.Load<DataAsset>(f[..^".asset.json".Length]));
        foreach (var f in files.Where(f => f.EndsWith(".template.json", StringComparison.Ordinal)))
            Assert.NotNull(library.LoadTemplate(f[..^".template.json".Length]));
        // Cutting four characters removes ".png", so "textures/faces/a.png" is loaded as
        // "textures/faces/a".
        foreach (var f in Directory.EnumerateFiles(Path.Combine(library.Root, "textures"), "*.png", SearchOption.AllDirectories))
            Assert.NotNull(library.Load<Sprite>(library.Relative(f)[..^4]));
        Assert.NotNull(MeshAssets.Instance);
        Assert.NotNull(LevelAssets.Instance);
        Assert.NotNull(GameSettings.Instance);
        Assert.NotNull(ColorStyles.Instance);
        Assert.NotNull(CurveManager.Instance);
        Assert.NotNull(LayerManager.Instance);
        AssertNoProblems();
    }

    [Fact]
    public void TheCatalogueHoldsWhatTheGameNeeds()
    {
        var c = MeshAssets.Instance!;
        Assert.True(c.ingredients.Count >= 12);
        Assert.All(c.ingredients, i => Assert.NotNull(i.templateObject?.ingredientIcon));
        // Comparing the names with their own sorted copy proves that the list is kept in ordinal
        // order, where capitals come before small letters. An ingredient added at the end of the
        // catalogue fails here unless its name sorts last.
        Assert.Equal(c.ingredients.Select(i => i.name).OrderBy(n => n, StringComparer.Ordinal), c.ingredients.Select(i => i.name));
        // Walks the enum itself, so a newly added application type fails until at least one
        // ingredient and one container support it.
        foreach (var kind in Enum.GetValues<MakeupApplicationType>())
        {
            Assert.NotEmpty(c.GetCompatibleIngredients(kind, 0));
            Assert.Contains(MeshAssets.GetCompatibleContainers(kind), k => k.templateObject!.compatibleApplicationTypes.Contains(kind));
        }
        Assert.True(c.bowls.Count >= 2);
        Assert.True(c.containers.Count >= 4);
        Assert.All(c.containers, k => Assert.NotNull(k.templateObject?.selectIcon));
        Assert.NotEmpty(c.applyTools);
        Assert.True(c.playerRankData.Count >= 8);
        Assert.All(c.playerRankData, r => Assert.NotNull(r.rankFrame));
        Assert.True(c.sales.Count >= 8);
        Assert.All(c.sales, s => Assert.NotNull(s.resultSpr));
        // Every sale's ingredient is a catalogue ingredient (the missions screen shows their icons).
        var names = c.ingredients.Select(i => i.name).ToHashSet();
        Assert.All(c.sales.SelectMany(s => s.ingredients), i => Assert.Contains(i.ingredientName, names));
        // The parallel avatar lists.
        Assert.Equal(4, c.avatarImages.Count);
        Assert.Equal(4, c.avatarNames.Count);
        Assert.Equal(4, c.avatars.Count);
        Assert.Equal(4, c.avatarDefaults.Count);
        Assert.True(c.influencers.Count >= 4);
        // Comparing the name that comes back, rather than testing for null, also catches a lookup
        // that answers with some other hair.
        Assert.All(c.avatarDefaults, d => Assert.Equal(d.hair.name, MeshAssets.GetMakeOverHair(d.hair.name).name));
        foreach (var kind in Enum.GetValues<MakeupApplicationType>()) Assert.NotNull(c.applicationMask.For(kind));
        Assert.NotEmpty(c.makeOverHair);
        Assert.NotEmpty(c.makeOverClothes);
        Assert.NotEmpty(c.makeOverMakeup);
        Assert.NotEmpty(c.makeOverJewlery);
        AssertNoProblems();
    }

    [Fact]
    public void TheFunnelResolvesEveryLevelAndItsNamesAndIngredients()
    {
        var levels = LevelAssets.Instance!;
        int count = LevelAssets.GetAmountOfLevels();
        Assert.True(count >= 10);
        var catalogue = MeshAssets.Instance!;
        var ingredientNames = catalogue.ingredients.Select(i => i.name).ToHashSet();
        for (int i = 0; i < count; i++)
        {
            var level = LevelAssets.GetLevel(i);
            Assert.NotNull(level);
            Assert.All(level!.ingredientSetups, s => Assert.Contains(s.ingredientType, ingredientNames));
            // Only groups that hold something need settings, and spare settings are allowed:
            // groups of 2, 0 and 1 setups need at least two.
            Assert.True(level.ingredientGroupSettings.Count >= level.ingredientSetupGroups.Count(g => g.Count > 0));
            Assert.NotNull(level.clientRequestInfo.clientAvatar);
            if (level.isTotalMakeover)
            {
                // The name has to survive the round trip through the lookup, so getting a
                // different influencer fails as surely as getting none.
                Assert.Equal(level.makeOverInfluencerName, catalogue.GetInfluencerByName(level.makeOverInfluencerName)!.Name);
                Assert.Contains(catalogue.makeOverHairCompatability, l => l.name == level.makeOverHairCompatabilityName);
            }
            foreach (var g in level.ingredientGroupSettings)
                Assert.Equal(g.textureName, ColorStyles.GetIngredientTexture(g.textureName)!.name);
        }
        // The bonus levels are reached through their own fields, so they are checked apart from
        // the loop over the numbered levels.
        foreach (var bonus in new[] { levels.lipstickLevel, levels.eyeshadowLevel, levels.blushLevel, levels.faceMaskLevel })
            Assert.True(bonus!.isBonusLevel);
        // The order of both arrays matters: it ties each field to its own application type, so
        // swapping the lipstick and blush levels would fail.
        Assert.Equal(new[] { MakeupApplicationType.Lips, MakeupApplicationType.Eyes, MakeupApplicationType.Cheeks, MakeupApplicationType.Face },
            new[] { levels.lipstickLevel!, levels.eyeshadowLevel!, levels.blushLevel!, levels.faceMaskLevel! }.Select(l => l.makeupApplicationType));
        var funnel = levels.CurrentLevelFunnelData!.funnel!;
        Assert.NotEmpty(funnel.AllUnlockableIngredients());
        Assert.All(funnel.AllUnlockableIngredients(), n => Assert.Contains(n, ingredientNames));
        // Among the numbered levels there must be at least one with a sponsor, one bonus level and
        // one total makeover; a single level may satisfy more than one of these.
        Assert.Contains(Enumerable.Range(0, count).Select(LevelAssets.GetLevel), l => l!.clientRequestInfo.sponsor);
        Assert.Contains(Enumerable.Range(0, count).Select(LevelAssets.GetLevel), l => l!.isBonusLevel);
        Assert.Contains(Enumerable.Range(0, count).Select(LevelAssets.GetLevel), l => l!.isTotalMakeover);
        Assert.NotNull(levels.gameController);
        Assert.NotNull(levels.blenderController);
        Assert.NotNull(levels.meltController);
        Assert.NotNull(levels.gratingController);
        Assert.NotNull(levels.cutController);
        AssertNoProblems();
    }

    [Fact]
    public void TheTuningAssetsNameWhatTheGameAsksFor()
    {
        foreach (var name in new[] { "EaseOut", "Flash", "EaseInOut" })
            Assert.Contains(CurveManager.GetCurveNames(), n => n == name);
        // The last argument is a number of decimal places: 0.5004 passes as 0.5, while 0.51 fails.
        Assert.Equal(0.5f, CurveManager.GetCurve("EaseInOut")!.Evaluate(0.5f), 3);
        Assert.Equal(1f, CurveManager.GetCurve("Flash")!.Evaluate(0.15f), 3);
        // Every value of the enum needs an entry, so adding a camera position means adding its
        // settings too.
        foreach (var pos in Enum.GetValues<CameraPositions>())
            Assert.Contains(GameSettings.InGame.camSettings, s => s.camPos == pos);
        Assert.Equal(0, LayerManager.Instance!.defaultLayer);
        Assert.NotEmpty(ColorStyles.Instance!.avatarBgs);
        Assert.Equal("Sky", ColorStyles.GetAvatarBG("Sky")!.Name);
        Assert.NotNull(ColorStyles.Instance.ingredientIconPlus);
        AssertNoProblems();
    }
}
