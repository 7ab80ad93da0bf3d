using System.Numerics;
using Glossworks.AutoPlay;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Flow;

/// <summary>
/// When a station hands its ingredient back and the group's next one still waits on the table, the table's
/// hand hint shows that one's gesture after the usual wait, as it does at a group's start.
/// </summary>
public class StationHandBackHintTests
{
    // The table hint's wait, a few frames for the hand to be placed, and how long a hint that never came is waited for.
    private const float UsualWaitSeconds = 1.5f;
    private const float MarginSeconds = 0.1f;
    private const float GiveUpSeconds = 10f;

    private readonly record struct HandBack(string Station, string Next, float Waited, float Still, HintScreenPath Hint, HintPath Expected, bool StartsOnNext);

    /// <summary>At each station's report with something left on the table, lets go and waits for the hint.</summary>
    private sealed class HandBackWatch(HeadlessRunner run) : IFrameRecorder
    {
        public readonly List<HandBack> Seen = new();
        private readonly HashSet<Ingredient> reported = new();

        public void Record(PlayPhase phase, long elapsedTicks, long allocatedBytes)
        {
            var level = AutoPlayer.CurrentLevel;
            if (level == null || Level.levelState != LevelState.AddIngredients) return;
            Ingredient? station = null;
            foreach (var i in level.currentIngredients)
                if (i.IsLive() && IsStation(i.bowlAction) && i.isBooked && reported.Add(i)) station = i;
            if (station == null) return;
            var next = level.currentIngredients.FirstOrDefault(i => i.IsLive() && !i.isCompleted && i.SceneObject.ActiveInHierarchy);
            if (next == null) return;

            run.Pointer.Release();
            var panel = CanvasController.GetPanel<UI_Ingame>()!;
            float waited = 0f, still = -1f;
            while (!UI_Ingame.GestureOnScreen.Visible && waited < GiveUpSeconds)
            {
                if (still < 0f && panel.inputVelocity.Length() < UI_Ingame.ShakeStillVelocity) still = waited;
                run.Step();
                waited += run.FrameTime;
            }
            var hint = UI_Ingame.GestureOnScreen;
            Seen.Add(new HandBack(station.Name, next.Name, waited, MathF.Max(still, 0f), hint, level.TableGesture(next).Path, HintFollowingTests.Inside(hint.From, HintFollowingTests.OnScreen(next.GetComponentsInChildren<Renderer>(), 12f))));
        }
    }

    private static bool IsStation(BowlAction action) =>
        action is BowlAction.Grate or BowlAction.Blend or BowlAction.Cutting or BowlAction.Melt or BowlAction.Crush;

    // The melting spoon (Level08, Level20, Level21), the grater (Level22, Level23), the knife and its blender
    // (Level10) and the mortar (Level24), each with the group's next ingredient waiting on the table.
    [Theory]
    [InlineData("Level08")]
    [InlineData("Level10")]
    [InlineData("Level20")]
    [InlineData("Level21")]
    [InlineData("Level22")]
    [InlineData("Level23")]
    [InlineData("Level24")]
    public void TheNextIngredientsHintShowsAfterTheUsualWaitOnceTheStationHandsBack(string levelName)
    {
        using var run = new HeadlessRunner();
        var watch = new HandBackWatch(run);
        var player = AutoPlayer.SteadyOnFunnelLevel(run, levelName, watch);
        Assert.True(player.PlayToWin(), $"{levelName}: {player.Failure}");

        Assert.NotEmpty(watch.Seen);
        Assert.All(watch.Seen, h =>
        {
            string what = $"{levelName}: after {h.Station}, {h.Next}'s hint {h.Hint}";
            // A shaker's hint also waits, by its own rule, for the finger to come to rest.
            float wait = MathF.Max(UsualWaitSeconds, h.Still) + MarginSeconds;
            Assert.True(h.Hint.Visible && h.Waited <= wait, $"{what} after {h.Waited:0.00} s (the finger still after {h.Still:0.00} s)");
            Assert.True(h.Hint.Path == h.Expected && h.StartsOnNext, $"{what}: not a {h.Expected} from {h.Next}");
        });
    }
}
