using Glossworks.Engine;
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.screens.widgets;

public class ProgressDotsTests
{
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
        void CompleteAndFill()
        {
            strip.OnCompletedIngredientGroup(dot);
            dot = (dot + 1) % 3;
            for (int i = 0; i < 70; i++) g.Run.Step(1f / 60f);
        }
        CompleteAndFill();
        Assert.Equal(0.2f, bar.FillAmount, 4);
        long bytes = Engine.Testing.AllocationMeter.Steady(CompleteAndFill);
        Assert.True(bytes == 0, $"a dot's completion and the bar's fill allocated {bytes} bytes once steady");
        Assert.Equal(dot == 0 ? 0.6f : dot * 0.2f, bar.FillAmount, 4);
    }

    [Fact]
    public void AShorterLevelTrimsFromTheFrontAndABadIndexIsIgnored()
    {
        using var g = new GameFixture();
        var strip = Strip(out _);
        strip.Setup(Groups(4));
        var kept = strip.dots.Skip(4).Take(2).ToList();
        strip.isInitialized = false;
        strip.Setup(Groups(2));
        Assert.Equal(4, strip.dots.Count);
        Assert.Same(kept[0], strip.dots[0]);
        Assert.Same(kept[1], strip.dots[1]);
        strip.OnCompletedIngredientGroup(9);
        strip.SetDot(-1, true, false);
        Assert.DoesNotContain(strip.dots, d => d.isComplete);
    }
}
