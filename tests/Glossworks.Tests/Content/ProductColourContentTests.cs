using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Content;

/// <summary>
/// The product a level pours is the colour its client card promises: each group is set up in the level's own
/// bowl as the level spawns it, and the last result keeps the hue of the card's picture (an avocado green counts
/// for a green mask, an oat cream does not; a golden wax does not for pink lips) and enough of its colour that a
/// later liquid has not washed it out.
/// </summary>
public class ProductColourContentTests
{
    public static TheoryData<MakeupApplicationType> Kinds() => new(Enum.GetValues<MakeupApplicationType>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryLevelEndsInTheHueOfItsCardsPicture(MakeupApplicationType kind)
    {
        using var run = new HeadlessRunner();
        var levels = Enumerable.Range(0, LevelAssets.GetAmountOfLevels()).Select(LevelAssets.GetLevel)
            .Where(l => l != null && !l.isTotalMakeover && !l.isBonusLevel && l.makeupApplicationType == kind).Select(l => l!).ToList();
        Assert.NotEmpty(levels);
        var wrong = new List<string>();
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
            if (saturation <= 0.2f) wrong.Add($"{level.Name}: the product {product} has lost its colour (saturation {saturation:F2})");
            else if (HueGap(hue, cardHue) >= 35f / 360f) wrong.Add($"{level.Name}: the product's hue {hue * 360:F0}° is far from the card's {cardHue * 360:F0}°");
            EngineObject.DestroyNow(bowl.SceneObject);
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// A bonus product is the player's picks mixed: whatever each page offers is taken, the optional last one taken
    /// or declined, the product keeps colour enough not to read as the bare skin.
    /// </summary>
    [Theory]
    [InlineData(MakeupApplicationType.Cheeks)]
    [InlineData(MakeupApplicationType.Lips)]
    [InlineData(MakeupApplicationType.Face)]
    [InlineData(MakeupApplicationType.Eyes)]
    public void EveryMixOfABonusLevelsPicksKeepsItsColour(MakeupApplicationType kind)
    {
        using var run = new HeadlessRunner();
        var level = kind switch
        {
            MakeupApplicationType.Cheeks => LevelAssets.Instance!.blushLevel!,
            MakeupApplicationType.Lips => LevelAssets.Instance!.lipstickLevel!,
            MakeupApplicationType.Face => LevelAssets.Instance!.faceMaskLevel!,
            _ => LevelAssets.Instance!.eyeshadowLevel!,
        };
        var pages = Enumerable.Range(0, level.ingredientSetupGroups.Count).Select(s => MeshAssets.Instance!.GetCompatibleIngredients(kind, s)).ToList();
        Assert.All(pages, Assert.NotEmpty);
        IEnumerable<List<Ingredient>> Mixes(int page) => page == pages.Count
            ? [[]]
            : Mixes(page + 1).SelectMany(rest => pages[page].Select(pick => rest.Prepend(pick).ToList())
                .Concat(page == pages.Count - 1 ? [rest] : []));
        var wrong = new List<string>();
        foreach (var picks in Mixes(0))
        {
            var bowl = EngineObject.Instantiate(MeshAssets.GetBowl(level.bowlName)!);
            foreach (var pick in picks) bowl.SetupLiquidMaterial(null, [pick], [pick.GetSelectedTexture()], picksMix: true);
            var product = bowl.liquidMr!.SharedMaterial!.GetColor("_ResultColor");
            product.ToHsv(out _, out float saturation, out _);
            if (saturation < 0.15f) wrong.Add($"{string.Join(" + ", picks.Select(p => p.Name))}: {product} (saturation {saturation:F2})");
            EngineObject.DestroyNow(bowl.SceneObject);
        }
        Assert.True(wrong.Count == 0, $"{level.Name}: mixes that lost their colour:\n{string.Join("\n", wrong)}");
    }

    /// <summary>
    /// The median hue of the picture's most colourful tenth of opaque, bright pixels: the product's part of it (the
    /// lips, the blush on the cheeks, the lid's shadow, the mask), not the skin around it.
    /// </summary>
    private static float MainHue(Texture2D picture, out int counted)
    {
        var coloured = new List<(float s, float h)>();
        foreach (var p in picture.GetPixels())
        {
            p.ToHsv(out float h, out float s, out float v);
            if (p.A > 0.9f && s > 0.15f && v > 0.5f) coloured.Add((s, h));
        }
        counted = coloured.Count;
        Assert.True(counted > 200, $"{picture.Name}: too few coloured pixels to read a hue");
        var hues = coloured.OrderByDescending(c => c.s).Take(counted / 10).Select(c => c.h).Order().ToList();
        return hues[hues.Count / 2];
    }

    private static float HueGap(float a, float b)
    {
        float d = MathF.Abs(a - b) % 1f;
        return MathF.Min(d, 1f - d);
    }
}
