/*
 * Destroys an object in the middle of its flash and checks that the overlay material's colour then
 * stays as it was and that nothing logs an error.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.framework.effects;

public class CollisionFxGuardTests
{
    [Fact]
    public void AFlashWhoseObjectIsDestroyedWritesAndRestoresNothingMore()
    {
        using var run = new HeadlessRunner();
        var go = new SceneObject("Jar");
        go.AddComponent<MeshFilter>().SharedMesh = MeshGenerators.Box(System.Numerics.Vector3.One);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Standard", "Glass");
        CollisionFx.AddFlash(go, useBlink: false);
        // Slot 0 holds the authored glass, so the flash's copy is in slot 1.
        var overlay = renderer.GetSharedMaterial(1)!;
        Assert.True(CollisionFx.IsOverlay(overlay));

        run.RunSeconds(0.1f);
        EngineObject.Destroy(go);
        run.Frames(1);
        var atDestroy = overlay.Color;
        // An alpha below 1 proves the flash was cut off while still fading in; had it gone on, the
        // colour would have changed.
        Assert.True(atDestroy.A < 1f);
        run.RunSeconds(0.6f);

        Assert.Equal(atDestroy, overlay.Color);
        Assert.Empty(run.LogsAtLeast(LogLevel.Error));
    }
}
