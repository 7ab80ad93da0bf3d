/*
 * Checks the level catalogue: which templates it gathers, how the selected funnel orders them, and
 * where ingredients unlock. The constructor writes templates, two funnels and the LevelAssets file
 * into a temporary folder, then starts the runner, which leaves the catalogue set up with the
 * funnel Ten. Tests that need another funnel change SelectedLevelFunnelId and call Init again
 * before they read. A level index is a place among the funnel's entries, not in the list of level
 * templates.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.game.catalogues;

public class LevelCatalogueTests : IDisposable
{
    private readonly TestContent content = new();
    private readonly HeadlessRunner run;

    public LevelCatalogueTests()
    {
        for (int i = 0; i < 10; i++)
            content.Write($"Levels/L{i}.template.json", $$"""{ "name": "L{{i}}", "components": [ { "type": "Level" } ] }""");
        // Has no name property; the catalogue still lists it as Bonus, after its file.
        content.Write("Levels/Special/Bonus.template.json", """{ "components": [ { "type": "Level", "isBonusLevel": true } ] }""");
        // This one lacks a Level component and the next lies outside Levels, so neither may appear
        // among the levels.
        content.Write("Levels/NotALevel.template.json", """{ }""");
        content.Write("Elsewhere/Stray.template.json", """{ "components": [ { "type": "Level" } ] }""");
        content.Write("LevelSegments/Kitchen.template.json", """{ "components": [ { "type": "LevelSegment" } ] }""");
        content.Write("LevelSegments/Garden.template.json", """{ "components": [ { "type": "LevelSegment" } ] }""");
        content.Write("LevelSequences/Week.template.json", """{ "components": [ { "type": "LevelSequence", "groupName": "Spring" } ] }""");
        content.Write("Ingredients/Rose.template.json", """{ "components": [ { "type": "Ingredient" } ] }""");
        content.Write("Ingredients/Mint.template.json", """{ "components": [ { "type": "Ingredient" } ] }""");
        // Ten entries in order, with unlocks at 3 (Rose) and 7 (Mint); the unlock tests below
        // count on these two places.
        var entries = string.Join(",", Enumerable.Range(0, 10).Select(i => i switch
        {
            3 => """{ "obj": "Levels/L3", "shouldUnlockItem": true, "ingredientToUnlock": "Ingredients/Rose" }""",
            7 => """{ "obj": "Levels/L7", "shouldUnlockItem": true, "ingredientToUnlock": "Ingredients/Mint" }""",
            _ => $$"""{ "obj": "Levels/L{{i}}" }""",
        }));
        content.Write("Funnels/Ten.asset.json", $$"""{ "type": "LevelFunnel", "levels": [ {{entries}} ] }""");
        // Entry 1 names a level outside the Levels folder and entry 2 names none, between two that
        // are found.
        content.Write("Funnels/Holey.asset.json", """
            { "type": "LevelFunnel", "levels": [ { "obj": "Levels/L0" }, { "obj": "Elsewhere/Stray", "shouldUnlockItem": true },
                                                  { }, { "obj": "Levels/L2" } ] }
            """);
        // The null between the funnels must be skipped: the funnel names come out as Ten and
        // Holey.
        content.Write("LevelAssets.asset.json", """
            { "SelectedLevelFunnelId": "Ten",
              "funnelDataList": [ { "funnelName": "Ten", "funnel": "Funnels/Ten" }, null, { "funnelName": "Holey", "funnel": "Funnels/Holey" } ] }
            """);
        run = new HeadlessRunner(content.Root);
    }

    public void Dispose()
    {
        run.Dispose();
        content.Dispose();
    }

    private static LevelAssets Catalogue => LevelAssets.Instance!;

    /// <summary>
    /// Looked up on each read, so it follows a change of funnel after Init. It throws when the
    /// selected id matches no funnel.
    /// </summary>
    private static LevelFunnel Funnel => Catalogue.CurrentLevelFunnelData!.funnel!;

    [Fact]
    public void LevelsComeFromTheFolderInOrdinalPathOrderAndFollowTheFunnel()
    {
        // By path, L comes before S, so Levels/L9 precedes Levels/Special/Bonus.
        Assert.Equal(new[] { "L0", "L1", "L2", "L3", "L4", "L5", "L6", "L7", "L8", "L9", "Bonus" }, Catalogue.levels.Select(l => l.Name));
        Assert.Equal(new[] { "Ten", "Holey" }, Catalogue.levelFunnelNames);
        Assert.Equal(10, LevelAssets.GetAmountOfLevels());
        Assert.Same(LevelAssets.GetLevelFromResources("L4"), LevelAssets.GetLevel(4));
        Assert.Same(LevelAssets.GetLevel(4), LevelAssets.GetLevel("L4"));
        Assert.Null(LevelAssets.GetLevel(10));
        Assert.Null(LevelAssets.GetLevel(-1));
        Assert.Null(LevelAssets.GetLevelFromResources("l4"));
        Assert.Empty(run.LogsAtLeast(LogLevel.Error));
    }

    [Fact]
    public void ASecondInitRebuildsTheSameLists()
    {
        // Copies, because Init may refill the same list objects, and then a list would be compared
        // with itself.
        var levels = Catalogue.levels.ToList();
        var inFunnel = Funnel.LevelsObjects.ToList();
        Catalogue.Init();
        Assert.Equal(levels, Catalogue.levels);
        Assert.Equal(inFunnel, Funnel.LevelsObjects);
        Assert.Equal(new[] { "L0", "L1", "L2" }, Catalogue.levelNames.Take(3));
    }

    /// <summary>
    /// The index itself does not count: from 3 the answer is 7, and from 7 on there is none, given
    /// as -1.
    /// </summary>
    [Theory]
    [InlineData(-1, 3)]
    [InlineData(0, 3)]
    [InlineData(3, 7)]
    [InlineData(5, 7)]
    [InlineData(7, -1)]
    [InlineData(12, -1)]
    public void TheNextUnlockIsTheFirstAboveTheIndex(int from, int expected) =>
        Assert.Equal(expected, Funnel.GetNextUnlockLevelIdx(from));

    [Theory]
    [InlineData(5, 3)]
    [InlineData(1, 0)]
    [InlineData(12, 7)]
    [InlineData(10, 7)]
    [InlineData(2, -1)]
    [InlineData(-3, -1)]
    [InlineData(7, 7)]
    public void ThePreviousUnlockIsTheNearestAtOrBelow(int from, int expected) =>
        Assert.Equal(expected, Funnel.GetPreviousUnlockLevelIdx(from));

    [Theory]
    [InlineData(2, new string[0])]
    [InlineData(3, new[] { "Rose" })]
    [InlineData(9, new[] { "Rose", "Mint" })]
    public void IngredientsUnlockOnceTheTotalLevelReachesTheirEntry(int total, string[] unlocked)
    {
        // The entry's own place is included: a total of 3 unlocks Rose, 2 does not, and 9 has
        // passed both 3 and 7.
        PlayerData.TotalLevelIdx = total;
        Assert.Equal(unlocked, Funnel.AllUnlockedIngredients());
        Assert.Equal(new[] { "Rose", "Mint" }, Funnel.AllUnlockableIngredients());
        Assert.Equal(7, Funnel.GetUnlocksAtLevelIdx("Mint"));
        Assert.Equal(-1, Funnel.GetUnlocksAtLevelIdx("Basil"));
    }

    [Fact]
    public void AnUnknownFunnelIdLeavesNoLevelsAndSaysSo()
    {
        // Ids match by case, so "ten" does not find Ten.
        Catalogue.SelectedLevelFunnelId = "ten";
        Catalogue.Init();
        Assert.Null(Catalogue.CurrentLevelFunnelData);
        Assert.Equal(0, LevelAssets.GetAmountOfLevels());
        Assert.Null(LevelAssets.GetLevel(0));
        Assert.Contains(run.LogsAtLeast(LogLevel.Error), l => l.Message.Contains("SelectedLevelFunnelId 'ten'"));
    }

    [Fact]
    public void AnEntryWithoutAFoundLevelIsLoggedAndKeepsItsPlace()
    {
        Catalogue.SelectedLevelFunnelId = "Holey";
        Catalogue.Init();
        // Counts the entries, not the levels found, so that later levels keep their index: L2
        // stays at 3.
        Assert.Equal(4, LevelAssets.GetAmountOfLevels());
        Assert.Equal("L0", LevelAssets.GetLevel(0)!.Name);
        Assert.Null(LevelAssets.GetLevel(1));
        Assert.Null(LevelAssets.GetLevel(2));
        Assert.Equal("L2", LevelAssets.GetLevel(3)!.Name);
        // The unlock positions still count over the entries.
        Assert.Equal(1, Catalogue.CurrentLevelFunnelData!.funnel!.GetNextUnlockLevelIdx(0));
        var errors = run.LogsAtLeast(LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Contains(errors, m => m.Contains("Holey: $.levels[1].obj") && m.Contains("Stray"));
        Assert.Contains(errors, m => m.Contains("Holey: $.levels[2].obj"));
    }

    [Fact]
    public void SegmentsAndSequencesMatchIgnoringCaseAndFallBackToTheFirst()
    {
        Assert.Equal("Kitchen", LevelAssets.GetLevelSegment("kitchen")!.Name);
        Assert.Equal("Garden", LevelAssets.GetLevelSegment("Attic")!.Name); // ordinal: Garden before Kitchen
        Assert.Equal("Week", LevelAssets.GetLevelSequence("WEEK")!.Name);
        // A group name goes in front with a slash; the segments have no group and stand bare.
        Assert.Equal(new[] { "Spring/Week" }, Catalogue.levelSequenceNamesWithGroups);
        Assert.Equal(new[] { "Garden", "Kitchen" }, Catalogue.levelSegmentNamesWithGroups);
    }
}
