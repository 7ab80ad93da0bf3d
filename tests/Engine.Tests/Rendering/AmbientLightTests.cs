/*
 * Checks that an ambient light component puts its colour into the global render settings while
 * enabled, passes on later colour changes, and brings back the earlier colour when disabled.
 */
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Rendering;

public class AmbientLightTests
{
    [Fact]
    public void AnAmbientLightSetsTheSceneAmbientWhileEnabledAndGivesTheOldOneBack()
    {
        using var run = new HeadlessRunner();
        // Read before the component is added, so it holds the value that disabling must bring
        // back.
        var before = RenderSettings.AmbientColor;
        var warm = new Color(0.7f, 0.6f, 0.5f, 1f);
        var go = new SceneObject("Ambient");
        var ambient = go.AddComponent<AmbientLight>();
        ambient.Color = warm;
        Assert.Equal(warm, RenderSettings.AmbientColor);

        var cool = new Color(0.4f, 0.5f, 0.7f, 1f);
        ambient.Color = cool;
        Assert.Equal(cool, RenderSettings.AmbientColor);

        ambient.Enabled = false;
        Assert.Equal(before, RenderSettings.AmbientColor);
        ambient.Color = warm; // while off it leaves the scene alone
        Assert.Equal(before, RenderSettings.AmbientColor);
        ambient.Enabled = true;
        Assert.Equal(warm, RenderSettings.AmbientColor);
    }
}
