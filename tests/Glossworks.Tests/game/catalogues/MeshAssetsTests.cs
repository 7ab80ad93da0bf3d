/*
 * Checks the mesh catalogue: the pass that sorts and completes its lists, the look-ups by name
 * with their fallbacks, player ranks and random sales. The constructor writes templates and two
 * catalogue assets into a temporary folder before it starts the runner; the root asset becomes
 * MeshAssets.Instance, and the one under Empty is loaded by a single test. Static look-ups read
 * Instance, so a test that clears a list there changes what they answer. Many fallbacks give the
 * first entry of a list, so the order of entries in the JSON matters.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.game.catalogues;

public class MeshAssetsTests : IDisposable
{
    private readonly TestContent content = new();
    private readonly HeadlessRunner run;

    public MeshAssetsTests()
    {
        // Ordinal order puts capitals first, giving Alpha, Zeta, alpha, beta; an order that
        // ignores case would put Zeta last.
        foreach (var n in new[] { "beta", "Alpha", "alpha", "Zeta" })
            content.Write($"Ingredients/{n}.template.json", $$"""{ "name": "{{n}}", "components": [ { "type": "Ingredient" } ] }""");
        // Tube suits Lips, and Jar suits Face and Lips; neither suits Eyes, which leaves that kind
        // for the fallback.
        content.Write("Containers/Tube.template.json", """{ "components": [ { "type": "IngredientContainer", "compatibleApplicationTypes": ["Lips"] } ] }""");
        content.Write("Containers/Jar.template.json", """{ "components": [ { "type": "IngredientContainer", "compatibleApplicationTypes": ["Face", "Lips"] } ] }""");
        content.Write("Bowls/Glass.template.json", """{ "components": [ { "type": "IngredientBowl" } ] }""");
        content.Write("Bowls/Clay.template.json", """{ "components": [ { "type": "IngredientBowl" } ] }""");
        content.Write("Tools/Brush.template.json", """{ }""");
        content.Write("Tools/Sponge.template.json", """{ }""");
        content.Write("Faces/Ava.template.json", """{ }""");
        content.Write("Faces/Nora.template.json", """{ }""");
        content.Write("Empty/MeshAssets.asset.json", """{ "type": "MeshAssets" }""");
        // The ingredients stand unsorted and the make-over records carry no step, so loading must
        // supply both. In lists that keep their order, such as containers and bowls, the first
        // entry is the expected fallback.
        content.Write("MeshAssets.asset.json", """
            {
              "ingredients": [ { "templateObject": "Ingredients/beta" }, { "templateObject": "Ingredients/Alpha" },
                               { "templateObject": "Ingredients/alpha" }, { "templateObject": "Ingredients/Zeta" } ],
              "containers": [ { "templateObject": "Containers/Tube" }, { "templateObject": "Containers/Jar", "isRVContainer": true } ],
              "bowls": [ "Bowls/Glass", "Bowls/Clay" ],
              "applyTools": [ { "templateObject": "Tools/Brush" }, { "templateObject": "Tools/Sponge" } ],
              "influencers": [ "Faces/Ava", "Faces/Nora" ],
              "playerRankData": [
                { "rankTitle": "First", "hair": [ { "name": "Bob" } ], "clothes": [ { "name": "Denim" } ], "makeup": [ { "name": "Rosy" } ], "jewlery": { "name": "Pearls" } },
                { "rankTitle": "Second", "requiredXP": 100 },
                { "rankTitle": "Third", "requiredXP": 150 } ],
              "ingredientCompatability": [
                { "makeupApplicationType": "Lips", "steps": [ { "compatible": [ "Ingredients/Zeta", "Ingredients/beta" ] } ] } ],
              "ingredientGroups": [ { "groupName": "Sweet", "ingredients": [ "Ingredients/Alpha" ] } ],
              "sales": [ { "saleId": "Gloss", "price": 10 }, { "saleId": "Balm", "price": 20 } ],
              "makeOverHair": [ { "name": "Bob" }, { "name": "Curls" } ],
              "makeOverClothes": [ { "name": "Denim" }, { "name": "Gown" } ],
              "makeOverMakeup": [ { "name": "Rosy" }, { "name": "Glam" } ],
              "makeOverJewlery": [ { "name": "Pearls" }, { "name": "Hoops" } ],
              "avatarDefaults": [ { "hair": { "name": "Bob" }, "clothes": { "name": "Denim" }, "makeup": { "name": "Rosy" } } ]
            }
            """);
        run = new HeadlessRunner(content.Root);
    }

    public void Dispose()
    {
        run.Dispose();
        content.Dispose();
    }

    private static MeshAssets Catalogue => MeshAssets.Instance!;

    [Fact]
    public void IngredientsAreSortedOrdinallyAndNamedAfterTheirTemplates()
    {
        Assert.Equal(new[] { "Alpha", "Zeta", "alpha", "beta" }, Catalogue.ingredients.Select(i => i.name));
        // Containers keep the order of the asset. Their entries hold no name in the JSON; it comes
        // from the template.
        Assert.Equal(new[] { "Tube", "Jar" }, Catalogue.containers.Select(c => c.name));
        var rank = Catalogue.playerRankData[0];
        // The step follows from the list or field a record sits in.
        Assert.Equal((MakeOverStep.Hair, MakeOverStep.Clothes, MakeOverStep.Makeup, MakeOverStep.Jewlery),
            (rank.hair[0].step, rank.clothes[0].step, rank.makeup[0].step, rank.jewlery.step));
        var d = Catalogue.avatarDefaults[0];
        Assert.Equal((MakeOverStep.Hair, MakeOverStep.Clothes, MakeOverStep.Makeup), (d.hair.step, d.clothes.step, d.makeup.step));
        Assert.Empty(run.LogsAtLeast(LogLevel.Error));
    }

    [Fact]
    public void ASecondInitChangesNothing()
    {
        // A copy, since Reverse below changes the catalogue's own list.
        var order = Catalogue.ingredients.ToList();
        Catalogue.ingredients.Reverse(); // a second pass would sort this again; the guard must stop it
        Catalogue.Init();
        Assert.Equal(order.AsEnumerable().Reverse(), Catalogue.ingredients);
        Catalogue.ingredients.Reverse();
        Catalogue.OnValueChanged(); // the validation pass itself is idempotent
        Assert.Equal(order, Catalogue.ingredients);
    }

    /// <summary>
    /// Each row holds a label, a look-up and its expected answer. The look-ups are delegates so
    /// that they run inside the test, once the constructor has loaded the catalogue. Fallbacks
    /// differ by kind: a missing ingredient, container, tool, bowl, influencer, make-over item or
    /// sale gives the first entry, a missing group gives null, a missing step or kind gives no
    /// compatible ingredients, and a kind that no container suits gets the whole container list.
    /// The rank rows count on a stored rank of 0.
    /// </summary>
    public static TheoryData<string, Func<object?>, object?> Lookups => new()
    {
        { "ingredient found", () => MeshAssets.GetIngredientData("beta")?.name, "beta" },
        { "ingredient unlisted: first after sorting", () => MeshAssets.GetIngredientData("Nope")?.name, "Alpha" },
        { "ingredient by empty name", () => MeshAssets.GetIngredientData("")?.name, "Alpha" },
        { "names match case: BETA is not beta", () => MeshAssets.GetIngredientData("BETA")?.name, "Alpha" },
        { "container found", () => MeshAssets.GetContainer("Jar")?.isRVContainer, true },
        { "container unlisted", () => MeshAssets.GetContainer("Box")?.name, "Tube" },
        { "apply tool found", () => MeshAssets.GetApplyTool("Sponge")?.templateObject?.Name, "Sponge" },
        { "apply tool unlisted", () => MeshAssets.GetApplyTool("Puff")?.templateObject?.Name, "Brush" },
        { "bowl found", () => MeshAssets.GetBowl("Clay")?.Name, "Clay" },
        { "bowl unlisted", () => MeshAssets.GetBowl("Steel")?.Name, "Glass" },
        { "influencer found", () => MeshAssets.Instance!.GetInfluencerByName("Nora")?.Name, "Nora" },
        { "influencer unlisted", () => MeshAssets.Instance!.GetInfluencerByName("Zed")?.Name, "Ava" },
        { "hair found", () => MeshAssets.GetMakeOverHair("Curls").name, "Curls" },
        { "hair unlisted", () => MeshAssets.GetMakeOverHair("Mohawk").name, "Bob" },
        { "clothes unlisted", () => MeshAssets.GetMakeOverClothes("Cape").name, "Denim" },
        { "makeup found", () => MeshAssets.GetMakeOverMakeup("Glam").name, "Glam" },
        { "jewelry unlisted", () => MeshAssets.GetMakeOverJewlery("Crown").name, "Pearls" },
        { "sale found", () => MeshAssets.GetSale("Balm")?.price, 20 },
        { "sale unlisted", () => MeshAssets.GetSale("Nope")?.saleId, "Gloss" },
        { "group found", () => MeshAssets.Instance!.GetIngredientGroup("Sweet")?.ingredients[0].Name, "Alpha" },
        { "group unlisted", () => MeshAssets.Instance!.GetIngredientGroup("Sour"), null },
        { "compatible at a step", () => string.Join(",", MeshAssets.Instance!.GetCompatibleIngredients(MakeupApplicationType.Lips, 0).Select(i => i.Name)), "Zeta,beta" },
        { "compatible at a missing step", () => MeshAssets.Instance!.GetCompatibleIngredients(MakeupApplicationType.Lips, 3).Count, 0 },
        { "compatible for a kind without entry", () => MeshAssets.Instance!.GetCompatibleIngredients(MakeupApplicationType.Eyes, 0).Count, 0 },
        { "containers for a kind", () => string.Join(",", MeshAssets.GetCompatibleContainers(MakeupApplicationType.Face).Select(c => c.name)), "Jar" },
        { "containers for a kind none suits", () => string.Join(",", MeshAssets.GetCompatibleContainers(MakeupApplicationType.Eyes).Select(c => c.name)), "Tube,Jar" },
        { "current rank", () => MeshAssets.Instance!.GetPlayerRank()?.rankTitle, "First" },
        { "next rank", () => MeshAssets.Instance!.GetNextPlayerRank()?.rankTitle, "Second" },
        { "no rank before the first", () => MeshAssets.Instance!.GetPreviousRank(), null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void LookupsFindByExactNameAndFallBack(string _, Func<object?> lookup, object? expected)
    {
        Assert.Equal(expected, lookup());
    }

    /// <summary>
    /// There are three ranks, at indexes 0 to 2. A stored 9 is held to the last one, Third, for the
    /// current rank, but the previous rank is then null, not Second. With 2 the next index, 3, is
    /// past the end and gives null.
    /// </summary>
    [Theory]
    [InlineData(0, "First", "Second", null)]
    [InlineData(2, "Third", null, "Second")]
    [InlineData(9, "Third", null, null)]
    public void TheRankTableNeverReadsPastItsEnds(int stored, string current, string? next, string? previous)
    {
        PlayerData.PlayerRankIdx = stored;
        Assert.Equal(current, Catalogue.GetPlayerRank()?.rankTitle);
        Assert.Equal(next, Catalogue.GetNextPlayerRank()?.rankTitle);
        Assert.Equal(previous, Catalogue.GetPreviousRank()?.rankTitle);
    }

    [Fact]
    public void AnEmptyCatalogueAnswersWithNothingOrEmptyRecords()
    {
        // A separate object from Instance, so it can be asked while the root catalogue is still
        // full.
        var empty = run.World.Content.Load<MeshAssets>("Empty/MeshAssets")!;
        empty.Init();
        Assert.Null(empty.GetInfluencerByName("Ava"));
        Assert.Null(empty.GetPlayerRank());
        Assert.Null(empty.GetNextPlayerRank());
        Assert.Empty(empty.GetCompatibleIngredients(MakeupApplicationType.Lips, 0));
        Assert.Null(empty.GetIngredientGroup("Sweet"));

        // The static look-ups read the loaded catalogue: empty its lists to see their own fallbacks.
        var c = Catalogue;
        c.makeOverHair.Clear();
        c.makeOverJewlery.Clear();
        c.bowls.Clear();
        c.sales.Clear();
        c.ingredients.Clear();
        // Emptied lists give two kinds of answer: hair and jewelry return a record with an empty
        // name, while bowls, sales and ingredients return null.
        var hair = MeshAssets.GetMakeOverHair("Bob");
        Assert.NotNull(hair);
        Assert.Equal("", hair.name);
        Assert.Equal("", MeshAssets.GetMakeOverJewlery("Pearls").name);
        Assert.Null(MeshAssets.GetBowl("Glass"));
        Assert.Null(MeshAssets.GetSale("Gloss"));
        // This overload takes the ids to avoid; with no sales left to draw from, it gives null as
        // well.
        Assert.Null(MeshAssets.GetSale(new List<string>()));
        Assert.Null(MeshAssets.GetIngredientData("Alpha"));
    }

    [Fact]
    public void RandomSalesAvoidTheListedOnesUntilAllAreListed()
    {
        // The draw is random, so it is repeated: with Gloss to be avoided, Balm must come out all
        // twenty times.
        for (int i = 0; i < 20; i++)
            Assert.Equal("Balm", MeshAssets.GetSale(new List<string> { "Gloss" })!.saleId);
        var seen = new HashSet<string>();
        // With both ids listed nothing is left to pick, and the draw falls back to the whole list.
        // If both sales are equally likely, forty draws miss one of them with a chance of 2 in
        // 2^40, so the check hardly ever fails by luck.
        for (int i = 0; i < 40; i++) seen.Add(MeshAssets.GetSale(new List<string> { "Gloss", "Balm" })!.saleId);
        Assert.Equal(new HashSet<string> { "Gloss", "Balm" }, seen);
    }

    [Fact]
    public void NameListsFollowTheCatalogueOrder()
    {
        // Ingredient names come out sorted, while containers, tools and bowls keep the order of
        // the asset.
        Assert.Equal(new[] { "Alpha", "Zeta", "alpha", "beta" }, MeshAssets.GetIngredientNames());
        Assert.Equal(new[] { "Tube", "Jar" }, MeshAssets.containerNames);
        Assert.Equal(new[] { "Brush", "Sponge" }, MeshAssets.applyToolsNames);
        Assert.Equal(new[] { "Glass", "Clay" }, MeshAssets.bowlNames);
        Assert.Equal(new[] { "Sweet" }, MeshAssets.ingredientGroupNames);
    }
}
