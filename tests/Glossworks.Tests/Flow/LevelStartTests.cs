using Glossworks.Engine;
using Glossworks.StableFluids;

namespace Glossworks.Tests.Flow;

public class LevelStartTests
{
    /// <summary>The float maps the level now loaded holds: its bowls' and face's splat maps and its fluids' buffers.</summary>
    private static HashSet<RenderTexture> Maps(GameFixture g)
    {
        var level = g.Level;
        var maps = new HashSet<RenderTexture>();
        foreach (var bowl in level.GetComponentsInChildren<IngredientBowl>(true))
            maps.UnionWith(new[] { bowl.splatMapper.splatMap!, bowl.splatMapper.splatMapTemp! });
        foreach (var face in level.GetComponentsInChildren<MakeupApplication>(true))
            if (face.splatMapper.splatMap != null) maps.UnionWith(new[] { face.splatMapper.splatMap, face.splatMapper.splatMapTemp! });
        foreach (var fluid in level.GetComponentsInChildren<Fluid>(true)) maps.UnionWith(fluid.OwnTextures);
        return maps;
    }

    [Fact]
    public void TheNextLevelsStartTakesTheMapsTheLastLevelGaveBackAndMakesNoneOfItsOwn()
    {
        using var g = new GameFixture();
        g.Run.Frames(2);
        var first = Maps(g);
        // A bowl's pair, the face's pair, a fluid's five buffers and two dye textures.
        Assert.True(first.Count >= 11, $"the first level holds {first.Count} maps");

        PlayerData.SelectedLevelIdx = 1;
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Manager.LoadLevel(null);
        g.Run.Frames(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var second = Maps(g);
        Assert.Equal(first.Count, second.Count);
        Assert.Subset(first, second);
        Assert.All(second, t => Assert.True(t.IsAlive));
        Assert.All(g.Level.GetComponentsInChildren<IngredientBowl>(true), b => Assert.All(b.splatMapper.splatMap!.FloatPixels!, c => Assert.Equal(default, c)));
        // One 512-square float map is 4 MB: a start that made any of them again would pass this.
        Assert.True(allocated < 4L << 20, $"the second start allocated {allocated} B");
    }
}
