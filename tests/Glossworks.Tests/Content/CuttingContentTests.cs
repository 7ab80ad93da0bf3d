/*
 * Checks the wiring of the cutting station's template and the textures of two fruits on instances
 * made in a headless run. The station test follows the controller's fields to its parts and
 * compares their layers by name, while the fruit test samples two texels and compares their
 * brightness. xUnit builds the class anew for each test case, so each has its own runner, disposed
 * afterwards.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Content;

/// <summary>The cutting station's template and the fruit it cuts, as the station reads them.</summary>
public class CuttingContentTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void TheStationHasEveryPartOnItsLayerAndTheCatalogueNamesItAndItsSplash()
    {
        var station = SceneObject.Instantiate(run.World.Content.LoadTemplate("Stations/CuttingController")!).GetComponent<PlayerControllerCutting>()!;
        // Names are compared because the instance is a new object, not the catalogue's template.
        Assert.Equal(station.SceneObject.Name, LevelAssets.Instance!.cutController!.SceneObject.Name);
        Assert.NotNull(LevelAssets.Instance.cutSplashFX);
        Assert.Equal(PlayerControllerCutting.ControlType.Free, station.controlType);
        Assert.True(station.knife.IsLive() && station.knife.blade.IsLive() && station.knife.knifeMr.IsLive());
        Assert.True(station.knifeCollider is { IsTrigger: true });
        Assert.NotEqual(Layers.NameToLayer("Cut"), station.knifeCollider!.SceneObject.Layer);
        var board = station.cuttingBoardTransform!;
        Assert.Equal(Layers.NameToLayer("Container"), board.SceneObject.Layer);
        Assert.NotNull(board.GetComponent<CuttingBoard>());
        Assert.NotNull(board.GetComponent<Collider>());
        var placeholder = station.cutObject!;
        Assert.False(placeholder.SceneObject.ActiveSelf);
        Assert.True(placeholder.GetComponent<MeshCollider>() != null && placeholder.GetComponent<RigidBody>() != null && placeholder.GetComponent<MeshRenderer>() != null);
        Assert.NotNull(station.cuttingboardEndPosition);
        Assert.Contains(station.GetComponentsInChildren<Collider>(true), c => c.SceneObject.Layer == Layers.NameToLayer("CutArea") && c.IsTrigger);
        Assert.DoesNotContain(run.LogsAtLeast(LogLevel.Error), l => true);
    }

    [Theory]
    [InlineData("Avocado")]
    [InlineData("Strawberry")]
    public void ACuttingFruitKeepsItsFleshColourWhereTheCutFacesLook(string name)
    {
        var fruit = SceneObject.Instantiate(run.World.Content.LoadTemplate("Ingredients/" + name)!);
        var texture = fruit.GetComponent<MeshRenderer>()!.SharedMaterial!.GetTexture("_BaseMap");
        Assert.NotNull(texture);
        // The margin of 120 applies to the sum of three channels, about 40 each: a skin of 60 + 90
        // + 40 = 190 needs a corner above 310.
        var corner = texture!.Pixels32[0];
        // Row times width plus column gives the middle texel: in a 64 by 64 texture, 64 * 32 + 32
        // = 2080.
        var skin = texture.Pixels32[texture.Width * (texture.Height / 2) + texture.Width / 2];
        // Flesh is paler than the skin.
        Assert.True(corner.R + corner.G + corner.B > skin.R + skin.G + skin.B + 120, $"{corner} against {skin}");
        Assert.NotEqual(Color.White, fruit.GetComponent<Ingredient>()!.cutSplashCol);
    }
}
