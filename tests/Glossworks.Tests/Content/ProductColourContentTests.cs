using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Content;

/// <summary>
/// The product a face-mask level pours is the colour its client card promises: each group is set up in the
/// level's own bowl as the level spawns it, and the last result keeps the hue of the card's mask (an avocado
/// green counts, an oat cream does not).
/// </summary>
public class ProductColourContentTests
{
    [Fact]
    public void EveryFaceMaskLevelEndsInTheHueOfItsCardsMask()
    {
        using var run = new HeadlessRunner();
        var levels = Enumerable.Range(0, LevelAssets.GetAmountOfLevels()).Select(LevelAssets.GetLevel)
            .Where(l => l is { isTotalMakeover: false, isBonusLevel: false, makeupApplicationType: MakeupApplicationType.Face }).Select(l => l!).ToList();
        Assert.NotEmpty(levels);
        foreach (var level in levels)
        {
            float cardHue = MainHue(level.clientRequestInfo.bodyPartIcon!.Texture, out _);
            var bowl = EngineObject.Instantiate(MeshAssets.GetBowl(level.bowlName)!);
            var groups = level.ingredientSetupGroups;
            for (int g = 0; g < groups.Count; g++)
            {
                var ingredients = groups[g].Select(s => MeshAssets.GetIngredientData(s.ingredientType)!.templateObject!).ToList();
                bowl.SetupLiquidMaterial(ColorStyles.GetIngredientTexture(level.ingredientGroupSettings[g].textureName), ingredients,
                    ingredients.Select(i => i.GetSelectedTexture()).ToList());
            }
            var product = bowl.liquidMr!.SharedMaterial!.GetColor("_ResultColor");
            product.ToHsv(out float hue, out float saturation, out _);
            Assert.True(saturation > 0.12f, $"{level.Name}: the product {product} has lost its colour");
            Assert.True(HueGap(hue, cardHue) < 35f / 360f, $"{level.Name}: the product's hue {hue * 360:F0}° is far from the card's {cardHue * 360:F0}°");
            EngineObject.DestroyNow(bowl.SceneObject);
        }
    }

    /// <summary>The median hue of the picture's opaque, clearly coloured pixels.</summary>
    private static float MainHue(Texture2D picture, out int counted)
    {
        var hues = new List<float>();
        foreach (var p in picture.GetPixels())
        {
            p.ToHsv(out float h, out float s, out float v);
            if (p.A > 0.9f && s > 0.15f && v > 0.5f) hues.Add(h);
        }
        counted = hues.Count;
        Assert.True(counted > 50, $"{picture.Name}: too few coloured pixels to read a hue");
        hues.Sort();
        return hues[hues.Count / 2];
    }

    private static float HueGap(float a, float b)
    {
        float d = MathF.Abs(a - b) % 1f;
        return MathF.Min(d, 1f - d);
    }
}
