/*
 * Checks the strip of dots that follows a level's ingredient groups and the bar that fills along
 * it. Strip builds the smallest working hierarchy by hand and Groups makes placeholder data, so
 * most tests need no level; the icon test uses a loaded one. Setup lays out the dots, and each
 * completion marks one and moves the bar gradually towards (index + 1) / dot count. Two tests
 * measure that repeated work allocates nothing once warmed up.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Tests.Flow;
using Glossworks.Tests.level;

namespace Glossworks.Tests.screens.widgets;

/// <summary>
/// Time advances only when a test steps the runner, so the amounts read between steps are
/// repeatable.
/// </summary>
public class ProgressDotsTests
{
    /// <summary>
    /// The element's image is the one on the child icon, not the one on the dot itself, so hiding
    /// the icon leaves the dot in place. The bar image is handed out because the tests read its
    /// fill directly.
    /// </summary>
    internal static UI_ProgressDots Strip(out Image bar)
    {
        var root = new SceneObject("Dots");
        var strip = root.AddComponent<UI_ProgressDots>();
        var template = new SceneObject("Dot");
        template.Transform.SetParent(root.Transform, false);
        template.AddComponent<Image>();
        var icon = new SceneObject("Icon");
        icon.Transform.SetParent(template.Transform, false);
        var element = template.AddComponent<UI_ProgressDotElement>();
        element.image = icon.AddComponent<Image>();
        strip.elementTemplate = element;
        var barObj = new SceneObject("Bar");
        barObj.Transform.SetParent(root.Transform, false);
        strip.progressbarFill = bar = barObj.AddComponent<Image>();
        return strip;
    }

    private static List<Level.IngredientGroupDataFull> Groups(int n) =>
        Enumerable.Range(0, n).Select(_ => new Level.IngredientGroupDataFull { ingredients = { "Nothing" } }).ToList();

    /// <summary>
    /// Three groups give five dots, two more than the groups. Each dot is worth a fifth: completing
    /// dot 0 fills to 0.2, dot 3 to 0.8 and dot 4 to 1.
    /// </summary>
    [Fact]
    public void ThreeGroupsMakeFiveDotsAndTheBarFillsToEachCompletion()
    {
        using var g = new GameFixture();
        var strip = Strip(out var bar);
        strip.Setup(Groups(3));
        Assert.Equal(5, strip.dots.Count);
        Assert.All(strip.dots, d => Assert.False(d.isComplete));

        strip.OnCompletedIngredientGroup(0);
        Assert.True(strip.dots[0].isComplete);
        var seen = new List<float>();
        // Seventy steps of a sixtieth are about 1.17 seconds, enough for the fill to end. The
        // samples between 0.05 and 0.15 prove that it moved gradually and did not jump.
        for (int i = 0; i < 70; i++)
        {
            g.Run.Step(1f / 60f);
            seen.Add(bar.FillAmount);
        }
        Assert.Contains(seen, f => f > 0.05f && f < 0.15f);
        Assert.Equal(0.2f, bar.FillAmount, 4);

        strip.OnCompletedIngredientGroup(3);
        g.Run.RunSeconds(1.1f);
        Assert.Equal(0.8f, bar.FillAmount, 4);
        strip.OnCompletedIngredientGroup(4);
        g.Run.RunSeconds(1.1f);
        Assert.Equal(1f, bar.FillAmount, 4);
    }

    [Fact]
    public void ASecondCompletionMidFillGoesOnFromTheCurrentAmount()
    {
        using var g = new GameFixture();
        var strip = Strip(out var bar);
        strip.Setup(Groups(3));
        strip.OnCompletedIngredientGroup(0);
        g.Run.RunSeconds(0.5f);
        float mid = bar.FillAmount;
        Assert.InRange(mid, 0.05f, 0.15f);
        strip.OnCompletedIngredientGroup(1);
        g.Run.Step(1f / 60f);
        // Restarting from zero would fall below the middle value, and jumping to the new target of
        // 0.4 would exceed it by far more than 0.02.
        Assert.InRange(bar.FillAmount, mid, mid + 0.02f);
        g.Run.RunSeconds(1.1f);
        Assert.Equal(0.4f, bar.FillAmount, 4);
    }

    [Fact]
    public void ACompletionAndTheBarsFillAllocateNothingOnceSteady()
    {
        using var g = new GameFixture();
        var strip = Strip(out var bar);
        strip.Setup(Groups(3));
        int dot = 0;
        // Each pass completes the next of dots 0, 1 and 2 and lets the fill finish, so the
        // measured work includes the whole animation and the way back from 0.6 to 0.2.
        void CompleteAndFill()
        {
            strip.OnCompletedIngredientGroup(dot);
            dot = (dot + 1) % 3;
            for (int i = 0; i < 70; i++) g.Run.Step(1f / 60f);
        }
        // One pass before measuring, so that first-time work is not counted.
        CompleteAndFill();
        Assert.Equal(0.2f, bar.FillAmount, 4);
        long bytes = Engine.Testing.AllocationMeter.Steady(CompleteAndFill);
        Assert.True(bytes == 0, $"a dot's completion and the bar's fill allocated {bytes} bytes once steady");
        // The number of measured passes is not fixed here, so the expected fill comes from the
        // counter, which already points at the next dot: 1 means dot 0 was last and gives 0.2,
        // while 0 means dot 2 was last and gives 0.6.
        Assert.Equal(dot == 0 ? 0.6f : dot * 0.2f, bar.FillAmount, 4);
    }

    [Fact]
    public void ANewGroupsIconRefreshAllocatesNothingAndMarksTheGroupThePlayerPicks()
    {
        using var f = new LevelFixture();
        var strip = Strip(out _);
        strip.Transform.SetParent(f.Game.Screens["Ingame"].Transform, false);
        var level = f.NewLevel();
        // The second flag joins Drop2 with Hold, so four setups form three groups: Drop1, then
        // Drop2 with Hold, then Shake. That is why setup 3 belongs to dot 2 and five dots are
        // expected.
        LevelFixture.SetGroups(level, new[] { LevelFixture.Drop1, LevelFixture.Drop2, LevelFixture.Hold, LevelFixture.Shake },
            new[] { false, true, false, false }, new Level.IngredientGroupSetting(), new(), new());
        level.ingredientSetups[3].playerSelectsIngredient = true;
        // Icons and a plus mark as the game's content has them, so a missing one's warning is not what is counted.
        foreach (var name in new[] { LevelFixture.Drop1, LevelFixture.Drop2, LevelFixture.Hold })
            MeshAssets.GetIngredientData(name)!.templateObject!.ingredientIcon = new Sprite(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f), name: name);
        // The mark goes under the template before the level loads, so the dots made from it carry
        // one too.
        var mark = new SceneObject("Plus");
        mark.Transform.SetParent(strip.elementTemplate!.Transform, false);
        mark.AddComponent<Label>();
        f.Load(level);
        level.StartLevel();
        strip.RefreshIcons();
        long bytes = Engine.Testing.AllocationMeter.Steady(strip.RefreshIcons);
        Assert.True(bytes == 0, $"refreshing the dots' icons allocated {bytes} bytes once steady");
        Assert.Equal(5, strip.dots.Count);
        // The group the player picks shows the plus and hides its icon, while a joined group shows
        // the icon of its first ingredient, here Drop2.
        Assert.True(strip.dots[2].plus!.ActiveSelf);
        Assert.False(strip.dots[2].image!.SceneObject.ActiveSelf);
        Assert.True(strip.dots[1].image!.SceneObject.ActiveSelf);
        Assert.Equal(LevelFixture.Drop2, strip.dots[1].image!.Sprite!.Name);
    }

    [Fact]
    public void AShorterLevelTrimsFromTheFrontAndABadIndexIsIgnored()
    {
        using var g = new GameFixture();
        var strip = Strip(out _);
        strip.Setup(Groups(4));
        // Four groups make six dots, and these are the last two. After the shorter setup they must
        // come first among the four that remain, so the front is what was cut.
        var kept = strip.dots.Skip(4).Take(2).ToList();
        // Cleared so that the second Setup lays the strip out again.
        strip.isInitialized = false;
        strip.Setup(Groups(2));
        Assert.Equal(4, strip.dots.Count);
        Assert.Same(kept[0], strip.dots[0]);
        Assert.Same(kept[1], strip.dots[1]);
        // Index 9 lies past the end and -1 before the start. Both must pass without an exception
        // and without completing any dot.
        strip.OnCompletedIngredientGroup(9);
        strip.SetDot(-1, true, false);
        Assert.DoesNotContain(strip.dots, d => d.isComplete);
    }
}
