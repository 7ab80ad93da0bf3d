using System.Runtime.CompilerServices;
using Glossworks.AutoPlay;
using Glossworks.Engine;
using Glossworks.Engine.Testing;
using Glossworks.Tests;

namespace Glossworks.Tests.Flow;

/// <summary>
/// A world that has ended (each headless play's) must be collectable at once: anything static still holding
/// it keeps its scene, meshes, textures and physics alive until another world starts, or for good.
/// </summary>
[Collection(AssetCensusCollection.Name)]
public class EndedWorldTests
{
    [Fact]
    public void EachEndedMainSceneWorldIsCollectedBeforeTheNextStarts()
    {
        for (int i = 0; i < 2; i++)
        {
            var ended = PlayAndEnd();
            Collect();
            var alive = ended.Where(e => e.reference.IsAlive).ToList();
            var world = ended[0].reference.Target;
            Assert.True(alive.Count == 0, $"world {i}: still reachable after a full collection: "
                + string.Join(", ", alive.Select(e => e.what)) + (world != null ? "; the world from " + (StaticRoots.PathTo(world) ?? "no static field") : ""));
        }
    }

    // Out of line, so no local of the play's stays on the test's stack.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string what, WeakReference reference)> PlayAndEnd()
    {
        using var run = new HeadlessRunner();
        AutoPlayer.OpenMainScene(run);
        var level = AutoPlayer.CurrentLevel!;
        var player = new AutoPlayer(run, new PlayVariation(1, vary: false));
        Assert.True(player.PlayToWin(), player.Failure);
        return new()
        {
            ("the world", new WeakReference(run.World)),
            ("its content", new WeakReference(run.World.Content)),
            ("the level", new WeakReference(level)),
            ("the level's object", new WeakReference(level.SceneObject)),
        };
    }

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
