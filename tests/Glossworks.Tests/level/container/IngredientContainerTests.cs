/*
 * Checks how a container finds or borrows its parts and how a pour raises, reveals and colours its
 * content. One group of tests uses a fully equipped jar built by a helper, the other a bare object
 * that must fall back to defaults or to the catalogue's content. The container looks for its parts
 * when it wakes, so children and catalogue have to be arranged beforehand. A headless world lives
 * for each test and also collects the warnings that the fallback tests read.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.level.container;

public sealed class IngredientContainerTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    /// <summary>A jar with its parts: a pivot, a content object with a renderer and a lid.</summary>
    private static IngredientContainer Jar()
    {
        var root = new SceneObject("Jar");
        // Kept inactive until the named children and the fluid settings are in place, so the
        // container finds its parts on waking instead of falling back to defaults.
        root.SetActive(false);
        foreach (var name in new[] { "BowlPivot", "FluidJar", "JarLid" })
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(root.Transform, false);
            if (name == "FluidJar")
            {
                child.AddComponent<MeshFilter>();
                child.AddComponent<MeshRenderer>();
            }
        }
        var c = root.AddComponent<IngredientContainer>();
        c.fluidLevels = new Vector2(1f, 3f);
        c.fluidMaxScale = 2f;
        root.SetActive(true);
        return c;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 1f)]      // the first quarter of the pour stays empty
    [InlineData(0.625f, 2f)]     // half way
    [InlineData(1f, 3f)]
    public void TheContentRisesWithThePourAfterItsFirstQuarter(float fill, float height)
    {
        // The pour is rescaled as (fill - 0.25) / 0.75, not below 0, then spread over the levels 1
        // to 3. A fill of 0.625 gives 0.375 / 0.75 = 0.5 and so height 2.
        var c = Jar();
        c.FillOverMaterial(new Material(), fill);
        Assert.Equal(height, c.contentRenderer!.Transform.LocalPosition.Y, 4);
        // The scale is the full 2 on all axes even at fill 0, so only the height follows the pour.
        Assert.Equal(new Vector3(2f), c.contentRenderer.Transform.LocalScale);
    }

    [Fact]
    public void TheContentAppearsWithTheFirstTraceStaysAndTakesTheStreamsLook()
    {
        var c = Jar();
        var content = c.contentRenderer!.SceneObject;
        Assert.False(content.ActiveSelf);
        Assert.Equal("Lid", c.lid!.SceneObject.Name);

        // The two values lie on either side of the threshold for a first trace. Once shown, the
        // content stays even when the level returns to 0.
        c.SetFluidLevel(0.000005f);
        Assert.False(content.ActiveSelf);
        c.SetFluidLevel(0.00002f);
        Assert.True(content.ActiveSelf);
        c.SetFluidLevel(0f);
        Assert.True(content.ActiveSelf);

        var stream = new Material("Level/BowlLiquid");
        stream.SetColor("_BaseColor", new Color(1, 0, 0.5f, 1));
        c.FillOverMaterial(stream, 0.5f);
        var own = c.contentRenderer.SharedMaterial!;
        Assert.NotSame(stream, own);
        // Recolours the stream after the first pour. The jar must copy the new look into the
        // material it already has, so repeated calls during a pour do not create a new one each
        // time.
        stream.SetColor("_BaseColor", new Color(0, 1, 0, 1));
        c.FillOverMaterial(stream, 0.6f);
        Assert.Same(own, c.contentRenderer.SharedMaterial);
        Assert.Equal(new Color(0, 1, 0, 1), own.GetColor("_BaseColor"));
        Assert.Equal("Level/BowlLiquid", own.Shader);
    }

    [Fact]
    public void AContainerWithoutItsPartsGetsTheDefaultsLoggedByName()
    {
        var template = MeshAssets.Instance!.contentFluidJar!;
        var root = new SceneObject("BareJar");
        // Placed away from the origin, so a local position of zero proves the copy is placed
        // relative to the jar and not to the world.
        root.Transform.Position = new Vector3(3f, 0f, -2f);
        // The object is already active, so the container wakes as it is added, and its defaults
        // and warnings can be checked without running a frame.
        var c = root.AddComponent<IngredientContainer>();

        Assert.Equal("BowlPivot", c.bowlPivot!.SceneObject.Name);
        Assert.Equal(IngredientContainer.DefaultBowlPivot, c.bowlPivot.LocalPosition);
        Assert.Null(c.lid);
        Assert.Equal(new Vector2(-1, 1), c.xMoveLimits);
        Assert.Equal(new Vector2(-4, 4), c.zMoveLimits);
        Assert.Equal(new Vector2(0, 2), c.pourPos);
        Assert.Contains(run.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("'BareJar'") && l.Message.Contains("BowlPivot"));
        // The catalogue's content, copied under this jar where its own would stand; the catalogue keeps its own.
        var made = c.contentRenderer!;
        Assert.NotSame(template, made);
        Assert.Same(root.Transform, made.Transform.Parent);
        Assert.Equal(Vector3.Zero, made.Transform.LocalPosition);
        Assert.Equal("FluidJar", made.SceneObject.Name);
        Assert.NotSame(root.Transform, template.Transform.Parent);
        Assert.Contains(run.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("'BareJar'") && l.Message.Contains("the catalogue's content is used"));
        c.FillOverMaterial(new Material(), 1f);
        Assert.True(made.SceneObject.ActiveSelf);
        // There is no lid here, so both calls must simply do nothing.
        c.RemoveLid();
        c.LeaveLid();
    }

    [Fact]
    public void WithoutContentAnywhereThePourFillsNothingAndSaysSo()
    {
        // Emptied before the container exists, because the fallback is looked up as it wakes.
        MeshAssets.Instance!.contentFluidJar = null;
        var c = new SceneObject("BareJar").AddComponent<IngredientContainer>();
        Assert.Null(c.contentRenderer);
        Assert.Contains(run.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("'BareJar'") && l.Message.Contains("no catalogue content"));
        c.FillOverMaterial(new Material(), 1f);   // nothing to fill, nothing thrown
    }
}
