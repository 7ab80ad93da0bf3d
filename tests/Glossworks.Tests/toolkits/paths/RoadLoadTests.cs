using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;
using Glossworks.Tests;

namespace Glossworks.Tests.toolkits.paths;

[Collection(AssetCensusCollection.Name)]
public class RoadLoadTests
{
    [Fact]
    public void ALoadedRoadKeepsAliveOnlyTheMeshesOfItsPiecesAndReleasesThemWithItself()
    {
        using var profiles = new RoadProfileScope();
        using var run = new HeadlessRunner();
        // As content holds it: the line and both makers on one object, the line's samples still unbuilt.
        var obj = new SceneObject("Road");
        obj.SetActive(false);
        var line = obj.AddComponent<LineTool>();
        obj.AddComponent<RoadMeshMaker>();
        obj.AddComponent<ColliderMeshMaker>();
        line.shapePoints = new() { new ShapePoint(), new ShapePoint { position = new Vector3(0, 0, 12) } };
        int before = AssetCensus.Meshes;

        obj.SetActive(true);
        Assert.Equal(before + 2, AssetCensus.Meshes); // one road and one collider piece

        EngineObject.Destroy(obj);
        run.Step();
        Assert.Equal(before, AssetCensus.Meshes);
    }
}
