/*
 * Takes the census counts as a baseline, creates one asset of each kind, and follows the counts
 * back down as the assets are destroyed at once or at the end of the frame. Comparing with a
 * baseline rather than zero allows for assets that already exist.
 */
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Core;

public class AssetCensusTests
{
    [Fact]
    public void EachKindIsCountedFromCreationUntilItsFirstDestroy()
    {
        using var content = new TestContent();
        using var run = new HeadlessRunner(content.Root);
        var before = (AssetCensus.Textures, AssetCensus.RenderTextures, AssetCensus.Meshes, AssetCensus.Materials);

        var material = new Material();
        var mesh = new Mesh("Counted");
        var target = new RenderTexture(4, 4);
        var texture = new Texture2D(2, 2);
        // Each count rises by exactly one, so a render texture must not be counted as a texture as
        // well.
        Assert.Equal((before.Textures + 1, before.RenderTextures + 1, before.Meshes + 1, before.Materials + 1),
            (AssetCensus.Textures, AssetCensus.RenderTextures, AssetCensus.Meshes, AssetCensus.Materials));

        EngineObject.DestroyNow(material);
        // The second destroy must not count again, or Materials would end one below the baseline.
        EngineObject.DestroyNow(material);
        // Deferred, so the count holds until the step ends the frame.
        EngineObject.Destroy(target);
        Assert.Equal(before.Materials, AssetCensus.Materials);
        Assert.Equal(before.RenderTextures + 1, AssetCensus.RenderTextures);
        run.Step();
        Assert.Equal(before.RenderTextures, AssetCensus.RenderTextures);
        EngineObject.DestroyNow(mesh);
        EngineObject.DestroyNow(texture);
        Assert.Equal(before, (AssetCensus.Textures, AssetCensus.RenderTextures, AssetCensus.Meshes, AssetCensus.Materials));
    }
}
