/*
 * Looks up each layer name the game uses in the loaded layer data, one theory case per name with a
 * fresh runner, so a missing layer is reported by its own name.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Content;

public class LayerContentTests
{
    [Theory]
    [InlineData("Default")]
    [InlineData("Ingredient")]
    [InlineData("IngredientMaterial")]
    [InlineData("Bowl")]
    [InlineData("Liquid")]
    [InlineData("BlendingObj")]
    [InlineData("Face")]
    [InlineData("FaceCollider")]
    [InlineData("Container")]
    [InlineData("Cut")]
    [InlineData("CutArea")]
    [InlineData("Background")]
    [InlineData("Trigger")]
    [InlineData("Dynamic")]
    [InlineData("LipMask")]
    [InlineData("DefaultAlt")] // the mesh-data kit's other collider layer
    public void TheGamesContentDefinesEveryLayerItUses(string layer)
    {
        using var run = new HeadlessRunner();
        // Index 0 is a valid layer, so only a negative result counts as missing.
        Assert.True(Layers.NameToLayer(layer) >= 0, $"layers.json lacks '{layer}'");
        Assert.Empty(run.LogsAtLeast(LogLevel.Error));
    }
}
