/*
 * Checks when an ingredient counts as unlocked and how the two popups show it. The tests place the
 * player by writing TotalLevelIdx relative to the funnel entry that unlocks a named ingredient,
 * then either open the list from the main panel or let the main panel raise the unlock popup on
 * start. HasShownUnlockScreen decides whether that popup still has to appear. All of this is
 * written inside the fixture's callback, before the panel runs its checks.
 */
using Glossworks.Engine;
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.screens.popups;

/// <summary>The unlock popup and the unlocked list on the real main scene and its funnel.</summary>
public class UnlockPopupsTests
{
    private const string Main = "Canvas/Panels/Main";
    private const string List = "Canvas/Popups/UnlockedIngredients";

    /// <summary>
    /// Reads the current funnel from the loaded assets, so it can be used only once a fixture is
    /// loading or running.
    /// </summary>
    private static LevelFunnel Funnel => LevelAssets.Instance!.CurrentLevelFunnelData!.funnel!;

    /// <summary>
    /// Gives the zero-based entry, or -1 when no level unlocks that name. Levels whose unlock flag
    /// is off are passed over even if an ingredient is set.
    /// </summary>
    private static int EntryUnlocking(string ingredient) =>
        Funnel.levels.FindIndex(l => l.shouldUnlockItem && l.ingredientToUnlock?.Name == ingredient);

    private static UI_UnlockedIngredients OpenList(MainSceneFixture g)
    {
        g.Tap(Main + "/UnlockedButton");
        g.Settle();
        Assert.True(g.Shown(List));
        return CanvasController.GetPopup<UI_UnlockedIngredients>()!;
    }

    /// <summary>
    /// The offset is counted from the unlocking entry: with Avocado at 12, the cases put the player
    /// at 11, 12 and 17. Reaching the entry is enough, it need not be finished.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(5, true)]
    public void ALockedIngredientShowsItsLevelUntilItIsReached(int fromUnlock, bool unlocked)
    {
        // Filled inside the callback, because the funnel is not available earlier. The check for
        // 12 also rules out the -1 of a failed search.
        int at = -1;
        using var g = new MainSceneFixture(() =>
        {
            at = EntryUnlocking("Avocado");
            PlayerData.TotalLevelIdx = at + fromUnlock;
            PlayerData.SelectedLevelIdx = 1;
            PlayerData.Currency = 321;
        });
        Assert.Equal(12, at);
        var list = OpenList(g);
        var names = Funnel.AllUnlockableIngredients();
        Assert.Equal(names.Count, list.elements.Count);
        Assert.All(list.elements, e => Assert.True(e.SceneObject.ActiveSelf));
        // The list's elements follow the order of the funnel's names, so an index in one is valid
        // in the other.
        var avocado = list.elements[names.IndexOf("Avocado")];
        // Entry 12 is the level the main panel, the HUD and the level select call 13.
        Assert.Equal(unlocked ? "" : "Level 13", avocado.unlocksAtLevelTxt!.Text);
        // Unlocked text is opaque white and empty; locked text is black at half strength, matched
        // by a picture at half alpha.
        Assert.Equal(unlocked ? Color.White : new Color(0, 0, 0, 0.5f), avocado.unlocksAtLevelTxt.Color);
        Assert.Equal(unlocked ? 1f : 0.5f, avocado.ingredientImg!.Color.A);
        Assert.Same(IngredientIcons.For("Avocado"), avocado.ingredientImg.Sprite);
        // Unlocked earlier in the funnel: full colour either way.
        Assert.Equal("", list.elements[0].unlocksAtLevelTxt!.Text);
        Assert.Equal("<sprite=0>$321", list.currency!.Text);

        g.Tap(List + "/Panel/CloseButton");
        g.Settle();
        Assert.False(g.Shown(List));
        Assert.True(g.Shown(Main));
    }

    [Fact]
    public void AFunnelWithoutUnlocksListsNothing()
    {
        using var g = new MainSceneFixture(() =>
        {
            foreach (var l in Funnel.levels) l.shouldUnlockItem = false;
            // The flags are changed in place, so the funnel has to be told before its unlocks are
            // read.
            Funnel.OnValueChanged();
            PlayerData.TotalLevelIdx = 2;
            PlayerData.SelectedLevelIdx = 1;
        });
        var list = OpenList(g);
        Assert.Empty(list.elements);
        // The template stays hidden, otherwise an empty list would show one blank row.
        Assert.False(list.template!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AnUnlockWithoutAPictureShowsNone()
    {
        using var g = new MainSceneFixture(() =>
        {
            int at = EntryUnlocking("Glitter");
            // Only the picture is removed. The popup must still open, with its picture object
            // hidden and a warning logged, instead of showing an empty image.
            Funnel.levels[at].unlockItemSprite = null;
            PlayerData.TotalLevelIdx = at;
            PlayerData.SelectedLevelIdx = 1;
            PlayerData.HasShownUnlockScreen = false;
        });
        Assert.True(g.Shown("Canvas/Popups/UnlockIngredient"));
        Assert.False(g.Shown("Canvas/Popups/UnlockIngredient/Panel/Ingredient"));
        Assert.Contains(g.Run.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("no unlock picture"));
    }

    [Fact]
    public void TheUnlockPopupShowsTheNewIngredientAndClosingReopensMainWithoutASecondPopup()
    {
        int at = -1;
        using var g = new MainSceneFixture(() =>
        {
            at = EntryUnlocking("Glitter");
            // Standing exactly on the unlocking entry with the flag unset is what makes the popup
            // come up in place of the main panel.
            PlayerData.TotalLevelIdx = at;
            PlayerData.SelectedLevelIdx = 1;
            PlayerData.HasShownUnlockScreen = false;
        });
        const string popup = "Canvas/Popups/UnlockIngredient";
        Assert.True(g.Shown(popup));
        Assert.False(g.Shown(Main));
        Assert.Same(Funnel.levels[at].unlockItemSprite, g.Find(popup + "/Panel/Ingredient").GetComponent<Image>()!.Sprite);
        // The flag is already set while the popup is open, so the main panel's second check after
        // closing finds nothing left to announce.
        Assert.True(PlayerData.HasShownUnlockScreen);

        g.Tap(popup + "/Panel/ContinueButton");
        g.Settle();
        Assert.False(g.Shown(popup));
        Assert.True(g.Shown(Main));
        // The panel ran its checks again: the widget shows, the popup does not come back.
        Assert.True(g.Main.unlockNewItem!.ActiveSelf);
        // A few more frames catch a popup that would be raised late instead of at once.
        g.Run.Frames(10);
        Assert.False(g.Shown(popup));
    }
}
