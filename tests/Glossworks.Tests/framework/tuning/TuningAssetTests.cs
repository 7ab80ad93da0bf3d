/*
 * Checks how four singleton assets (settings, colour styles, curves and layers) load from JSON and
 * what their look-ups answer when nothing matches. The constructor writes the asset files into a
 * temporary folder and then starts the runner; xUnit builds a new instance for each test case, so
 * each starts from freshly written files. The tests read through static members and Instance,
 * which answer from the content the runner was started on.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.framework.tuning;

public class TuningAssetTests : IDisposable
{
    private readonly TestContent content = new();
    private readonly HeadlessRunner run;

    public TuningAssetTests()
    {
        // Lists Mix alone, so another camera position has to take the fallback, whose 0.75 can be
        // told from the listed 0.4.
        content.Write("GameSettings.asset.json", """
            { "ingame": { "defaultTransitionDuration": 0.75, "camSettings": [ { "camPos": "Mix", "transitionDuration": 0.4 } ] } }
            """);
        content.Write("ColorStyles.asset.json", """
            { "colorStyles": [ { "colorType": "Blue", "color": "#8fb8ff" } ],
              "ingredientTextures": [ { "name": "Rose", "diffuse": "#ffa3bd" }, { "name": "Mint", "glitter": true } ] }
            """);
        content.Write("CurveManager.asset.json", """
            { "curves": [ { "name": "EaseOut", "curve": { "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 1 } ] } },
                          { "name": "Flash", "curve": { "keys": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 1 }, { "time": 1, "value": 0 } ] } } ] }
            """);
        // The stored 7 differs from the 3 that layers.json gives Default, so a test can tell which
        // one wins.
        content.Write("LayerManager.asset.json", """{ "defaultLayer": 7 }""");
        content.Write("layers.json", """{ "layers": { "0": "Water", "3": "Default" } }""");
        run = new HeadlessRunner(content.Root);
    }

    public void Dispose()
    {
        // The runner goes first, while its content folder still exists.
        run.Dispose();
        content.Dispose();
    }

    [Fact]
    public void CameraSettingsFallBackToTheDefaultDurationWithAFreshRecord()
    {
        var ingame = GameSettings.InGame;
        Assert.Equal(0.4f, ingame.GetCamSetting(CameraPositions.Mix).transitionDuration);
        var missing = ingame.GetCamSetting(CameraPositions.Grating);
        Assert.Equal((CameraPositions.Grating, 0.75f, 0f), (missing.camPos, missing.transitionDuration, missing.delayBeforeTransition));
        // Two fallback calls give two records and the list keeps its one entry, so changing a
        // returned fallback does not alter the settings.
        Assert.NotSame(missing, ingame.GetCamSetting(CameraPositions.Grating));
        Assert.Single(ingame.camSettings);
        // Fields the asset leaves out keep the code's defaults.
        Assert.Equal(1f, ingame.gravityMultiplier);
        Assert.Equal(0.15f, ingame.inputOffset.Y);
        Assert.Equal(0.5f, GameSettings.CameraFocus.cameraMoveEase.Evaluate(0.5f), 4);
    }

    /// <summary>
    /// The expected values follow 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void TheDefaultCameraEaseStartsAndEndsSlowly(float t, float expected)
    {
        // A linear ease would give t itself away from the middle.
        var ease = new GameSettings.CameraFocusSettings().cameraMoveEase;
        Assert.Equal(expected, ease.Evaluate(t), 4);
    }

    [Fact]
    public void WithoutTheAssetTheSettingsAreTheCodeDefaults()
    {
        File.Delete(Path.Combine(content.Root, "GameSettings.asset.json"));
        using var bare = new HeadlessRunner(content.Root);
        // Without the asset the default duration is 0, and the fallback record takes it in place
        // of the 2 that a new CameraSetting starts with.
        Assert.Equal(0f, GameSettings.InGame.GetCamSetting(CameraPositions.Start).transitionDuration);
        Assert.Equal(2f, new GameSettings.InGameSettings.CameraSetting().transitionDuration);
        Assert.Contains(bare.LogsAtLeast(LogLevel.Error), l => l.Message == "Could not find singleton asset GameSettings");
    }

    [Fact]
    public void TheColourStylesGetOneEntryPerTypeInTypeOrder()
    {
        var styles = ColorStyles.Instance!;
        // The asset lists Blue alone; after this pass the other types have a record too, sorted by
        // the enum's number, and Blue keeps its colour.
        styles.OnValueChanged();
        Assert.Equal(Enum.GetValues<ColorType>().OrderBy(t => (int)t), styles.colorStyles.Select(c => c.colorType));
        Assert.Equal(Color.FromHex("#8fb8ff"), ColorStyles.GetColorStyle(ColorType.Blue).color);
        Assert.Equal(new Color(0, 0, 0, 0), ColorStyles.GetColorStyle(ColorType.Safe).color);
        Assert.Equal(ColorType.Safe, ColorStyles.GetDefaultColorStyle().colorType);

        styles.colorStyles.Clear();
        Assert.Equal(ColorType.Red, ColorStyles.GetColorStyle(ColorType.Green).colorType); // the empty record
        Assert.Contains(run.LogsAtLeast(LogLevel.Error), l => l.Message == "No colorStyle for type: Green");
        styles.OnValueChanged();
        Assert.Equal(8, styles.colorStyles.Count);
    }

    [Theory]
    [InlineData("Mint", "Mint")]
    [InlineData("mint", "Rose")]
    [InlineData("", "Rose")]
    public void IngredientTexturesMatchExactlyElseTheFirst(string asked, string found) =>
        Assert.Equal(found, ColorStyles.GetIngredientTexture(asked)!.name);

    /// <summary>
    /// EaseInOut is not listed, so the first curve, EaseOut, answers with 0.5 at half time; Flash
    /// peaks at 1 there.
    /// </summary>
    [Theory]
    [InlineData("Flash", 1f)]
    [InlineData("flash", 1f)]
    [InlineData("FLASH", 1f)]
    [InlineData("EaseInOut", 0.5f)]
    public void CurvesMatchIgnoringCaseElseTheFirst(string asked, float atHalf) =>
        Assert.Equal(atHalf, CurveManager.GetCurve(asked)!.Evaluate(0.5f), 4);

    [Fact]
    public void TheLayerManagerLooksTheDefaultLayerUp()
    {
        Assert.Equal(3, LayerManager.Instance!.defaultLayer);
        // The first argument is a bit, not a layer number: 1 << 5 is 32, which is part of 37 (32 +
        // 4 + 1) but not of 4.
        Assert.True(LayerManager.ContainsLayer(1 << 5, 37));
        Assert.False(LayerManager.ContainsLayer(1 << 5, 4));
    }
}
