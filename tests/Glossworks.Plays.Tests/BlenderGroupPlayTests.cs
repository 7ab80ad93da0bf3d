using System.Numerics;
using Glossworks.AutoPlay;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Plays.Tests;

/// <summary>A container of loose pieces carried over the blender and tipped: its pieces end in the jar, not where it stood, and stay there.</summary>
public class BlenderGroupPlayTests
{
    [Fact]
    public void TheTippedContainersPiecesAreInTheJarWhenItsLidCloses()
    {
        var failures = new List<string>();
        int tipped = 0;
        var entries = PlayShard.Share(FunnelPlayTests.Funnel(FunnelLevels.PlayableWithTheBlender));
        foreach (var entry in entries)
        {
            using var run = new HeadlessRunner();
            PlayerData.SelectedLevelIdx = entry.Index;
            AutoPlayer.OpenMainScene(run);
            RandomSource.SeedShared(0);
            bool wasTipping = false;
            var thrownOut = new HashSet<RigidBody>();
            float lastLidY = float.NaN;
            var player = new AutoPlayer(run, new PlayVariation(0, false));
            player.StepFrame = dt =>
            {
                run.Step(dt);
                if (AutoPlayer.CurrentLevel?.blenderController.OrNull() is not { } blender) return dt;
                bool tipping = blender.canRotateContainer && blender.pieces.Count > 0;
                // The lid closes on the pieces a second after the tip let them go (the blades throw them after).
                if (wasTipping && !tipping && blender.ingredientDropInPosition.OrNull() is { } opening)
                {
                    tipped++;
                    foreach (var piece in blender.pieces)
                    {
                        if (!piece.IsLive() || Astray(piece.Position, opening.Position, blender.openingHalfWidth) is not { } how) continue;
                        failures.Add($"{entry.Name}: {piece.SceneObject.Name} at {piece.Position} is {how} the jar's opening at {opening.Position}");
                    }
                }
                wasTipping = tipping;
                // The blades run under the closed lid (still, no longer on its way): what they throw stays in the jar.
                if (blender.insideBlender.OrNull() is { lid: { } lid } body)
                {
                    float lidY = lid.Position.Y;
                    if (body.isMixing && lidY == lastLidY)
                        foreach (var piece in blender.pieces)
                            if (piece.IsLive() && piece.SceneObject.ActiveInHierarchy && piece.Position.Y > lidY && thrownOut.Add(piece))
                                failures.Add($"{entry.Name}: {piece.SceneObject.Name} at {piece.Position} is over the closed lid at {lidY} as the blades run");
                    lastLidY = lidY;
                }
                return dt;
            };
            if (!player.PlayToWin()) failures.Add($"{entry.Name}: {player.Failure}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // The bowl of berries is the funnel's container of loose pieces.
        if (entries.Any(e => e.Name == "Level19")) Assert.True(tipped > 0, "Level19 tipped no container");
    }

    // In the jar, or on the pile its pieces crown it with.
    private static string? Astray(Vector3 piece, Vector3 opening, float halfWidth)
    {
        if (piece.Y > opening.Y + PileCrown) return "high above";
        var across = new Vector2(piece.X - opening.X, piece.Z - opening.Z).Length();
        return across > halfWidth ? $"{across:0.00} units aside of" : null;
    }

    private const float PileCrown = 2.5f;
}
