/*
 * Builds a road line, looks up the shape material and an easing curve, and instantiates the debug
 * menu, each against the shipped content in a headless run. xUnit creates the class anew for each
 * test, so every test gets its own runner. The road profiles sit in static lists that outlive a
 * runner, which is why they are emptied before the line test and again on disposal.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Content;

/// <summary>The shipped road profiles, shape materials and debug menu: what the path, shape and developer kits read.</summary>
public class PathAndDevToolContentTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose()
    {
        new RoadProfiles().Apply();
        run.Dispose();
    }

    [Fact]
    public void ALineBuildsItsRoadAndColliderFromTheShippedProfiles()
    {
        new RoadProfiles().Apply(); // empty, so the first rebuild reads the content
        var line = new SceneObject("Line");
        // Kept inactive until its points are set: the road is built on activation, with no frame
        // stepped before the asserts, so the points must be there first.
        line.SetActive(false);
        var tool = line.AddComponent<LineTool>();
        tool.shapePoints = new() { new ShapePoint(), new ShapePoint { position = new Vector3(4, 0, 10) } };
        line.SetActive(true);

        Assert.Equal(RoadMeshMaker.CapPoints, RoadMeshMaker.meshDataListGlobal.Count);
        Assert.Equal(RoadMeshMaker.CapPoints, ColliderMeshMaker.meshData.Count);
        var piece = Assert.Single(line.GetComponent<RoadMeshMaker>()!.meshObjects);
        Assert.True(piece.mf!.SharedMesh!.TriangleCount > 4);
        Assert.Same(run.World.Content.Load<Material>("Toolkits/Materials/Road"), piece.mr!.SharedMaterial);
        Assert.True(Assert.Single(line.GetComponent<ColliderMeshMaker>()!.colliders).Mesh!.TriangleCount > 4);
        Assert.Empty(run.LogsAtLeast(LogLevel.Warning));
    }

    [Fact]
    public void ShapesFindTheirMaterialAndPathsTheirEasing()
    {
        Assert.NotNull(LevelAssets.Instance!.shapeMaterial);
        Assert.Equal(0f, LevelAssets.Instance.shapeMaterial!.GetFloat("_Cull"));
        // Halfway through the time must be halfway through the value, compared to three decimals.
        Assert.Equal(0.5f, CurveManager.GetCurve("EaseInOut")!.Evaluate(0.5f), 3);
    }

    [Fact]
    public void TheDebugMenuTemplateBuildsItsToggleAndSwitchesClosed()
    {
        var canvas = new SceneObject("DebugCanvas").AddComponent<Canvas>();
        var obj = EngineObject.Instantiate(run.World.Content.LoadTemplate("Toolkits/DebugMenu")!, canvas.Transform);
        var menu = obj.GetComponent<DebugMenu>()!;
        Assert.Equal(DebugMenuBase.ToggleLabel, menu.debugButton!.title!.Text);
        Assert.Equal(3, menu.elements.Count);
        // No frame is stepped after instantiating, so the menu must come up closed at once:
        // inactive, fully transparent and with its input template hidden.
        Assert.False(menu.isActive);
        Assert.Equal(0f, menu.canvasGroup!.Alpha);
        Assert.False(menu.debugInputTemplate!.SceneObject.ActiveSelf);
        Assert.Empty(run.LogsAtLeast(LogLevel.Warning));
    }
}
