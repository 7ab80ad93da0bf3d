/*
 * Checks the page on which the player picks a container at the end of a level. The shared helper
 * adds two lipstick containers to the catalogue and plays a two-group level up to that choice.
 * Each test then presses the page's buttons and follows the level's container and the recorded
 * events.
 */
using Glossworks.Engine;
using Glossworks.Tests.level;

namespace Glossworks.Tests.screens.popups;

public class SelectContainerPageTests
{
    /// <summary>Two lipstick containers of our own put first in the catalogue, the second offered through an advert.</summary>
    private static (LevelFixture f, Level level, UI_SelectContainer page) LipstickLevelAtTheChoice()
    {
        var f = new LevelFixture();
        var library = new SceneObject("PageLibrary");
        // The library is switched off before anything is put in it, so the templates stay inactive
        // in the scene.
        library.SetActive(false);
        int at = 0;
        foreach (var (name, advert) in new[] { ("TestTube", false), ("TestAdvertTube", true) })
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(library.Transform, false);
            var c = o.AddComponent<IngredientContainer>();
            c.compatibleApplicationTypes.Add(MakeupApplicationType.Lips);
            // Inserting at 0 and then 1 keeps the pair in order ahead of the existing entries, so
            // btns[0] is the plain container and btns[1] the advert one.
            MeshAssets.Instance!.containers.Insert(at++, new MeshAssets.MakeUpContainerData { name = name, templateObject = c, isRVContainer = advert });
        }
        var level = f.NewLevel();
        level.makeupApplicationType = MakeupApplicationType.Lips;
        LevelFixture.SetGroups(level, new[] { LevelFixture.Drop1, LevelFixture.Drop2 }, new[] { false, false },
            new Level.IngredientGroupSetting(), new Level.IngredientGroupSetting());
        f.Load(level);
        level.StartLevel();
        // Completing an ingredient can change the level's list, so each loop walks a copy. The
        // first loop ends group one, the frame lets group two come up, and the second loop ends
        // that.
        foreach (var i in level.currentIngredients.ToList()) level.CompletedAIngredient(i);
        f.Game.Run.Step();
        foreach (var i in level.currentIngredients.ToList()) level.CompletedAIngredient(i);
        var popup = CanvasController.GetPopup<UI_BonusLevelSelect>()!;
        Assert.True(f.Game.Run.RunUntil(() => popup.selectContainer?.SceneObject.ActiveInHierarchy == true, 3f));
        return (f, level, popup.selectContainer!);
    }

    /// <summary>
    /// Takes the latest event of that name and throws if there was none.
    /// </summary>
    private static Dictionary<string, object> Last(LevelFixture f, string name) =>
        f.Game.Analytics.Last(r => r.Name == name).Parameters.ToDictionary(p => p.Key, p => p.Value!);

    [Fact]
    public void ThePageOffersOnlyContainersForTheLevelsProductAndReportsTheToolStart()
    {
        var (f, level, page) = LipstickLevelAtTheChoice();
        using var _ = f;
        // Worked out from the catalogue, so lipstick containers it already had are expected on the
        // page as well.
        var lipstick = MeshAssets.Instance!.containers.Where(c => c.templateObject!.compatibleApplicationTypes.Contains(MakeupApplicationType.Lips)).ToList();
        Assert.Equal(lipstick.Select(c => c.name), page.compatibleContainers.Select(c => c.name));
        Assert.Equal(lipstick.Count, page.btns.Count);
        Assert.False(page.btnTemplate!.SceneObject.ActiveSelf);
        // The button's second child is active just on the advert container.
        Assert.Equal(new[] { false, true }, page.btns.Take(2).Select(b => b.Transform.GetChild(1).SceneObject.ActiveSelf));
        var started = Last(f, "toolStarted");
        Assert.Equal(("container", 3), ((string)started["toolName"], (int)started["toolID"]));
        Assert.True(f.Game.IsOpen("BonusLevelSelect"));

        page.btns[0].OnClick.Invoke();
        Assert.Equal("TestTube", level.container!.Name);
        level.FillContainerComplete();
        var completed = Last(f, "toolCompleted");
        Assert.Equal(("container", 3), ((string)completed["toolName"], (int)completed["toolID"]));
    }

    [Fact]
    public void AnAdvertContainerIsTakenOnlyAfterItsAdvertAndCannotBePressedOffline()
    {
        var (f, level, page) = LipstickLevelAtTheChoice();
        using var _ = f;
        var advert = page.btns[1];
        Assert.True(advert.Interactable);
        Assert.Single(f.Game.Analytics, r => r.Name == "rvImpression" && r.Parameters.Any(p => p.Value as string == "TestAdvertTube"));

        ServicesSettings.Online = false;
        // The button follows the connection from frame to frame, so a step is needed after each
        // switch.
        f.Game.Run.Step();
        Assert.False(advert.Interactable);
        Assert.True(page.btns[0].Interactable);
        ServicesSettings.Online = true;
        f.Game.Run.Step();

        var before = level.container;
        advert.OnClick.Invoke();
        // The press alone must not change the container; it is taken once the advert has run,
        // within the five seconds allowed below.
        Assert.Same(before, level.container);
        Assert.Contains(f.Game.Analytics, r => r.Name == "rvClicked");
        Assert.True(f.Game.Run.RunUntil(() => level.container?.Name == "TestAdvertTube", 5f));
        Assert.Contains(f.Game.Analytics, r => r.Name == "rvWatched");
    }
}
