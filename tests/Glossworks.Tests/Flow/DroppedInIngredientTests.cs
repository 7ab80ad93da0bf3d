using System.Numerics;
using Glossworks.AutoPlay;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Flow;

public class DroppedInIngredientTests
{
    /// <summary>Every frame of the play, where each ingredient dropped in stands against the bowl's body.</summary>
    private sealed class BowlWatch : IFrameRecorder
    {
        public readonly Dictionary<string, (int frames, int inside, string lastOutside)> Seen = new();
        private readonly HashSet<Ingredient> landed = new();

        public void Record(PlayPhase phase, long elapsedTicks, long allocatedBytes)
        {
            var level = AutoPlayer.CurrentLevel;
            var bowl = level?.bowl;
            if (level == null || bowl == null || Level.levelState is not (LevelState.AddIngredients or LevelState.Mix or LevelState.Container)) return;
            var body = bowl.GetComponentsInChildren<MeshCollider>().First(c => c.SceneObject.Name == "Body").Bounds;
            foreach (var i in World.Current!.FindAll<Ingredient>())
            {
                if (i.bowlAction != BowlAction.DropIn || !i.isBooked || !i.IsLive()) continue;
                var rb = i.GetComponent<RigidBody>();
                // From the moment physics takes it over, within the bowl's reach, and still there once it rides with the bowl.
                if (rb == null || (rb.IsKinematic && !landed.Contains(i))) continue;
                landed.Add(i);
                var p = i.Transform.Position;
                bool inside = p.Y >= body.Min.Y && p.Y <= body.Max.Y + 3f
                    && new Vector2(p.X - body.Center.X, p.Z - body.Center.Z).Length() <= body.Extents.X;
                (int frames, int count, string last) = Seen.GetValueOrDefault(i.Name, (0, 0, ""));
                Seen[i.Name] = (frames + 1, count + (inside ? 1 : 0), inside ? last : $"{p} against the bowl's {body.Min}..{body.Max}");
            }
        }
    }

    // A glass bowl under a rising liquid, a ceramic bowl, the mortar, whose liquid rises only on a trip to the
    // microwave, one before stirring and one after; the heaps of clay and oats in the mortar and the glass bowl.
    [Theory]
    [InlineData("Level01")]
    [InlineData("Level03")]
    [InlineData("Level06")]
    [InlineData("Level02")]
    [InlineData("Sponsor01")]
    [InlineData("Level04")]
    [InlineData("Level07")]
    public void WhatIsDroppedInLandsInTheBowlAndStaysThere(string levelName)
    {
        using var run = new HeadlessRunner();
        var watch = new BowlWatch();
        var player = AutoPlayer.SteadyOnFunnelLevel(run, levelName, watch);
        Assert.True(player.PlayToWin(), $"{levelName}: {player.Failure}");

        Assert.NotEmpty(watch.Seen);
        Assert.All(watch.Seen, s =>
            Assert.True(s.Value.frames > 60 && s.Value.inside == s.Value.frames,
                $"{levelName}: {s.Key} was outside the bowl in {s.Value.frames - s.Value.inside} of {s.Value.frames} frames, last at {s.Value.lastOutside}"));
    }
}
