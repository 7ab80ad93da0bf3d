/*
 * Drives the ingredient page and the container step of the level-select popup by real taps, then
 * checks the page's buttons, the level's state, the logs and the analytics. Most tests go through
 * Asking, which sets the player data, builds the main scene and calls OfferThree to register a
 * choice group before the popup is asked to open. That order matters, since the popup works from
 * the setup's group name when it is called. Two tests build the scene themselves, one for a
 * missing group and one for the banners. Each test disposes its own fixture.
 */
using Glossworks.Engine;
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.screens.popups;

/// <summary>The selection popup's ingredient page on the real main scene, over a choice group made for the test.</summary>
public class SelectionPopupTests
{
    private const string Page = "Canvas/Popups/BonusLevelSelect/IngredientPage";

    // Three choices, the last an advert ingredient, for the setup the popup asks about.
    private static List<Ingredient> OfferThree(Level level, int setup)
    {
        // The three names must exist in the loaded content, and their advert flags are asserted
        // first. If the content changed so that Glitter was no longer an advert ingredient, the
        // failure would show here and not as a puzzling button count later.
        var catalogue = MeshAssets.Instance!;
        var names = new[] { "Strawberry", "Beeswax", "Glitter" };
        var choices = names.Select(n => MeshAssets.GetIngredientData(n)!.templateObject!).ToList();
        Assert.False(choices[0].isRVIngredient);
        Assert.False(choices[1].isRVIngredient);
        Assert.True(choices[2].isRVIngredient);
        // The group goes into the catalogue under a name that the setup below repeats. The two
        // strings must stay equal, or the popup falls back to the setup's own ingredient as in the
        // missing-group test.
        catalogue.ingredientGroups.Add(new MeshAssets.IngredientGroup { groupName = "ThreeForTheTest", ingredients = choices });
        while (level.ingredientSetups.Count <= setup) level.ingredientSetups.Add(new Level.IngredientSetup { ingredientType = "Beeswax" });
        // The padding above guarantees that this index exists: with one setup and an index of 2,
        // two Beeswax setups are added. A level that is already long enough keeps its own setups.
        level.ingredientSetups[setup].playerSelectsIngredient = true;
        level.ingredientSetups[setup].selectionGroupName = "ThreeForTheTest";
        return choices;
    }

    /// <summary>
    /// Opens the popup on one setup and returns the settled scene, which the caller must dispose.
    /// The setup index counts from zero. With ready false no advert is available, and with fails
    /// true an advert is offered but does not pay out.
    /// </summary>
    private static MainSceneFixture Asking(int entry, int setup, bool ready, out UI_SelectIngredient page, out Level level, bool fails = false)
    {
        // Services and player data are set inside the callback so that they are in place while the
        // scene starts. The level is edited only afterwards, because it does not exist until then.
        var g = new MainSceneFixture(() =>
        {
            PlayerData.SelectedLevelIdx = entry;
            ServicesSettings.RewardedReady = ready;
            ServicesSettings.RewardedFails = fails;
        });
        level = g.Level!;
        OfferThree(level, setup);
        CanvasController.GetPopup<UI_BonusLevelSelect>()!.SelectIngredient(setup);
        g.Settle();
        page = g.Find(Page).GetComponent<UI_SelectIngredient>()!;
        return g;
    }

    /// <summary>
    /// Both cases offer the same three ingredients, so a count of 4 means one extra button, the
    /// refusal, and 3 means none. Only the setup index differs between them.
    /// </summary>
    [Theory]
    [InlineData(2, 4)]
    [InlineData(1, 3)]
    public void OnlyTheGlitterChoiceOffersNoThanks(int setup, int buttons)
    {
        using var g = Asking(1, setup, ready: true, out var page, out _);
        Assert.Equal(buttons, page.btns.Count);
        Assert.Equal("CHOOSE THE NEXT INGREDIENT", g.Find("Canvas/Popups/BonusLevelSelect/TopBar/Header").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void NoThanksHandsTheLevelAnEmptyChoice()
    {
        using var g = Asking(1, 2, ready: true, out var page, out var level);
        // The level asks about the group its cursor stands on: here setup 2 opens its last group.
        int groups = level.ingredientGroupSettings.Count;
        // Groups are counted as one plus the earlier setups that do not join the next one. If
        // neither setup 0 nor setup 1 joins its successor, that gives 3 groups, and setup 2 opens
        // the group at index 2. The check proves that the cursor set below really points at the
        // last group.
        Assert.Equal(groups, 1 + level.ingredientSetups.Take(2).Count(s => !s.groupWithNextIngredient));
        (level.currentIngredientSetupIdx, level.currentIngredientSetupGroupIdx) = (2, groups - 1);
        // The refusal is the last button, after the three ingredients.
        g.Tap(page.btns[^1]);
        g.Settle();
        // An empty selection is how the refusal reaches the level, which then has one group fewer
        // and moves to the container state.
        Assert.Empty(page.selectedIngredients);
        // The level drops its optional group and goes on to the container, asked on the same popup.
        Assert.Equal(groups - 1, level.ingredientGroupSettings.Count);
        Assert.Equal(LevelState.Container, Level.levelState);
    }

    [Fact]
    public void WithoutAnAdvertOnlyTheAdvertIngredientIsDisabled()
    {
        using var g = Asking(1, 1, ready: false, out var page, out _);
        // The order follows the choice list, so the third entry is Glitter. The plain ingredients
        // stay tappable even though no advert is ready.
        Assert.Equal(new[] { true, true, false }, page.btns.Select(b => b.Interactable));
        Assert.True(page.btns[2].Transform.GetChild(1).SceneObject.ActiveSelf); // its badge
        Assert.False(page.btns[0].Transform.GetChild(1).SceneObject.ActiveSelf);
    }

    [Fact]
    public void ASetupNamingAMissingGroupOffersItsOwnIngredientAndTheLevelGoesOn()
    {
        // This scene is built directly, because Asking would register a group and give the setup a
        // valid name.
        using var g = new MainSceneFixture(() => PlayerData.SelectedLevelIdx = 1);
        var level = g.Level!;
        while (level.ingredientSetups.Count < 2) level.ingredientSetups.Add(new Level.IngredientSetup { ingredientType = "Beeswax" });
        var setup = level.ingredientSetups[1];
        // Read before the setup is changed, so the later checks compare against the ingredient the
        // level itself had.
        string own = setup.ingredientType;
        setup.playerSelectsIngredient = true;
        setup.selectionGroupName = "NoSuchGroup";
        CanvasController.GetPopup<UI_BonusLevelSelect>()!.SelectIngredient(1);
        g.Settle();
        var page = g.Find(Page).GetComponent<UI_SelectIngredient>()!;

        var button = Assert.Single(page.btns);
        // Child 0 of a button holds the icon. The expected sprite is the template's own icon, or
        // the shared icon lookup when the template has none.
        Assert.Same(MeshAssets.GetIngredientData(own)!.templateObject!.ingredientIcon ?? IngredientIcons.For(own),
            button.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.Sprite);
        // The spelling of this prefix has to match the logged message exactly.
        Assert.Contains(g.Run.Logs, l => l.Level == LogLevel.Error && l.Message.StartsWith("Compatability not setup for: "));
        g.Tap(button);
        g.Settle();
        Assert.Equal(new[] { own }, page.selectedIngredients.Select(o => o.newIngredient));
        Assert.False(g.Shown("Canvas/Popups/BonusLevelSelect"));
    }

    /// <summary>
    /// The first two numbers are the level entry and what is added to RegularLevelIdx for the
    /// expected mission number: entry 1 reports one more than the index, entry 6 reports the index
    /// itself. The last value makes the advert fail.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(6, 0, false)]
    [InlineData(1, 1, true)]
    public void AnAdvertIngredientIsTakenOnlyWhenTheAdvertPays(int entry, int rvAdd, bool fails)
    {
        using var g = Asking(entry, 1, ready: true, out var page, out var level, fails);
        g.Tap(page.btns[2]);
        // Half a second beyond the advert's length leaves room for its result to arrive before
        // anything is checked.
        g.Run.RunSeconds(ServicesSettings.RewardedSeconds + 0.5f);
        g.Settle();
        // Other events are sent in the same run, so only those carrying this popup's advert
        // location are compared.
        var sent = g.Analytics.Where(r => MainSceneFixture.Param(r, "location") as string == UI_SelectIngredient.AdvertLocation).ToList();
        Assert.All(sent, r => Assert.Equal(PlayerData.RegularLevelIdx + rvAdd, MainSceneFixture.Param(r, "lastMissionID")));
        var names = sent.Select(r => r.Name).ToList();
        // A failed advert still counts as shown and clicked, but rvWatched is missing, nothing is
        // selected and the page stays open for another choice.
        if (fails)
        {
            Assert.Equal(new[] { "rvImpression", "rvClicked" }, names);
            Assert.True(g.Shown(Page));
            Assert.Empty(page.selectedIngredients);
            return;
        }
        Assert.Equal(new[] { "rvImpression", "rvClicked", "rvWatched" }, names);
        Assert.Equal("Glitter", level.ingredientSetups[1].ingredientType);
        Assert.False(g.Shown("Canvas/Popups/BonusLevelSelect"));
    }
    [Fact]
    public void ABonusStartAndTheContainerChoiceAfterItHaveOpaqueBannersAndOneTitle()
    {
        using var g = new MainSceneFixture(() => PlayerData.SelectedLevelIdx = 4);
        var popup = CanvasController.GetPopup<UI_BonusLevelSelect>()!;
        popup.SelectApplicationAndFirstIngredient();
        g.Settle();
        popup.ClickedChoose();
        g.Settle();
        Assert.Equal("PICK STARTING INGREDIENT", popup.header!.Text);
        Assert.Equal(1f, popup.topUIBG!.Color.A);
        // The popup is closed between the two steps, so the container choice is checked on a fresh
        // opening and not on leftovers of the first one.
        CanvasController.Instance.CloseAllPopups();
        g.Settle();

        popup.SelectContainer();
        g.Settle();
        Assert.Equal(1f, popup.topUIBG.Color.A);
        // Hidden labels may carry the same text, so only those active in the hierarchy are
        // counted.
        var titles = popup.GetComponentsInChildren<Label>().Where(l => l.SceneObject.ActiveInHierarchy && l.Text == "CHOOSE CONTAINER");
        Assert.Single(titles);
    }
}
