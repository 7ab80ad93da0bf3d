using System.Numerics;
using Glossworks.AutoPlay;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Flow;

/// <summary>
/// The hand hints of the blender, the knife, the grater and the mortar on the real main scene, as the auto-player plays a
/// level of each: each hint's path starts where the finger must and goes the way the step needs, on screen.
/// </summary>
public class StationHintTests
{
    /// <summary>A screen rectangle, top-left origin.</summary>
    private readonly record struct Area(Vector2 Min, Vector2 Max)
    {
        public Area Grown(Vector2 p) => new(Vector2.Min(Min, p), Vector2.Max(Max, p));

        public bool Holds(Vector2 p, float margin = 4f) =>
            p.X >= Min.X - margin && p.X <= Max.X + margin && p.Y >= Min.Y - margin && p.Y <= Max.Y + margin;
    }

    /// <summary>The first hint seen, pointer up, in each station step, with what stood on screen then.</summary>
    private sealed class HintWatch(HeadlessRunner run) : IFrameRecorder
    {
        public (HintScreenPath hint, Vector2 piece, Vector2 opening)? Load;
        public (HintScreenPath hint, Area jar)? Blades;
        public (HintScreenPath hint, Area fruit)? Strokes;
        public int CutsAlongTheHint = -1;
        /// <summary>Frames each hold on the fruit as drawn took to cut (−1 for none): on its lower half, middle and upper half.</summary>
        public readonly List<int> FramesHeldOnTheFruit = new();
        public (HintScreenPath hint, Vector2 ingredient)? Rub;
        /// <summary>The mortar's hint before the first stroke and between two strokes, with the ingredient as drawn then.</summary>
        public readonly List<(HintScreenPath hint, Area fruit)> Strikes = new();

        public void Record(PlayPhase phase, long elapsedTicks, long allocatedBytes)
        {
            var level = GameManager.Instance?.gameController?.currentLevel.OrNull();
            var cam = level?.cam.OrNull() ?? Camera.Main;
            if (level == null || cam == null || Input.PointerHeld) return;
            // A hint shows a moment after the finger lifts; the player presses sooner, so the watch waits it out.
            HintScreenPath hint = default;
            HintScreenPath Settled()
            {
                for (int i = 0; i < 120 && !UI_Ingame.GestureOnScreen.Visible; i++) run.Step();
                return hint = UI_Ingame.GestureOnScreen;
            }
            Vector2 At(Vector3 world) => cam.WorldToScreenPoint(world) is var s ? new Vector2(s.X, Screen.Height - s.Y) : default;
            Area Drawn(SceneObject o)
            {
                Area? r = null;
                foreach (var look in o.GetComponentsInChildren<MeshRenderer>())
                {
                    if (!look.Enabled) continue;
                    var b = look.Bounds;
                    for (int i = 0; i < 8; i++)
                    {
                        var p = At(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z));
                        r = r is { } q ? q.Grown(p) : new Area(p, p);
                    }
                }
                return r ?? default;
            }

            if (level.blenderController.OrNull() is { isBlending: true } blender && blender.ingredientDropInPosition.IsLive())
            {
                if (blender.objsToBlend.Count > 0 && Load == null)
                    Load = (Settled(), At(blender.objsToBlend[0].Position), At(blender.ingredientDropInPosition!.Position));
                else if (blender.objsToBlend.Count == 0 && !blender.canRotateContainer && BlenderController.isOnBlendingStep && Blades == null && blender.insideBlender.IsLive())
                    Blades = (Settled(), Drawn(blender.insideBlender!.SceneObject));
            }
            if (level.cutController.OrNull() is { canCut: true, moveBoard: false } cutter && cutter.ingredient.IsLive() && Strokes == null)
            {
                Strokes = (Settled(), Drawn(cutter.ingredient!.SceneObject));
                // Where a person presses on the fruit: up and down its middle as drawn.
                var look = cutter.ingredient!.GetComponent<MeshRenderer>()!.Bounds;
                foreach (float up in new[] { -0.5f, 0f, 0.5f })
                    FramesHeldOnTheFruit.Add(HoldUntilACut(At(look.Center + new Vector3(0f, up * look.Extents.Y, 0f)), () => cutter.knife.OrNull()?.cutObjects.Count ?? 0));
                CutsAlongTheHint = RubAlong(hint, () => cutter.knife.OrNull()?.cutObjects.Count ?? 0);
            }
            if (level.gratingController.OrNull() is { } grater && grater.grating.OrNull() is { startGrating: true } rubbing && Rub == null)
                Rub = (Settled(), At(rubbing.Transform.Position));
            if (level.crushController.OrNull() is { acceptsTaps: true, isStriking: false, strokes: 0 or 2 } crusher && crusher.ingredientToCrush.IsLive()
                && Strikes.Count == (crusher.strokes == 0 ? 0 : 1))
                Strikes.Add((Settled(), Drawn(crusher.ingredientToCrush!.SceneObject)));
        }

        /// <summary>Presses on a point (top-left origin) and holds until the count moves; the frames it took, or −1 after two seconds.</summary>
        private int HoldUntilACut(Vector2 at, Func<int> count)
        {
            int before = count();
            run.Pointer.Press(new Vector2(at.X, Glossworks.Engine.Screen.Height - at.Y));
            int frames = 0;
            while (count() == before && frames < 120)
            {
                run.Step();
                frames++;
            }
            run.Pointer.Release();
            run.Step();
            return count() > before ? frames : -1;
        }

        /// <summary>
        /// Does what the hint shows for a few seconds, as a person would: presses where the hand starts and rubs to
        /// where it goes and back, then lifts. Returns how far the count moved.
        /// </summary>
        private int RubAlong(HintScreenPath hint, Func<int> count)
        {
            if (!hint.Visible) return -1;
            int before = count();
            Vector2 Screen(Vector2 topLeft) => new(topLeft.X, Glossworks.Engine.Screen.Height - topLeft.Y);
            run.Pointer.Press(Screen(hint.From));
            run.Step();
            for (int f = 0; f < 240; f++)
            {
                float t = 0.5f - 0.5f * MathF.Cos(MathF.Tau * f / 120f);
                run.Pointer.MoveTo(Screen(Vector2.Lerp(hint.From, hint.To, t)));
                run.Step();
            }
            run.Pointer.Release();
            run.Step();
            return count() - before;
        }
    }

    private static HintWatch Play(Func<Level, bool> pick)
    {
        FunnelLevels.Entry entry;
        using (var probe = new HeadlessRunner())
        {
            AutoPlayer.OpenMainScene(probe);
            entry = FunnelLevels.Playable().First(e => pick(LevelAssets.GetLevel(e.Index)!));
        }
        using var run = new HeadlessRunner();
        PlayerData.SelectedLevelIdx = entry.Index;
        AutoPlayer.OpenMainScene(run);
        var watch = new HintWatch(run);
        var player = new AutoPlayer(run, new PlayVariation(0, false), watch);
        RandomSource.SeedShared(0);
        Assert.True(player.PlayToWin(), $"{entry.Name}: {player.Failure}");
        return watch;
    }

    private static bool Has(Level level, Func<Ingredient, bool> kind) => level.ingredientSetups
        .Any(s => MeshAssets.GetIngredientData(s.ingredientType)?.templateObject is { } t && kind(t));

    private static bool Near(Vector2 a, Vector2 b, float px) => Vector2.Distance(a, b) <= px;

    [Fact]
    public void TheBlenderShowsTheLoadFromThePiecesToTheOpeningThenAHoldOverTheJar()
    {
        var watch = Play(l => Has(l, i => i.bowlAction == BowlAction.Blend && !i.ingredientIsGroup && i.substanceType != SubstanceType.Liquid));
        var (load, piece, opening) = watch.Load ?? throw new Xunit.Sdk.XunitException("no hint while the pieces waited");
        Assert.Equal((HintPath.Drag, "DRAG"), (load.Path, load.Label));
        Assert.True(Near(load.From, piece, 40f) && Near(load.To, opening, 2f), $"{load} for a piece at {piece} and the opening at {opening}");
        var (blades, jar) = watch.Blades ?? throw new Xunit.Sdk.XunitException("no hint while the blades waited");
        Assert.Equal((HintPath.Hold, "HOLD"), (blades.Path, blades.Label));
        Assert.True(jar.Holds(blades.From), $"{blades} is not over the jar at {jar}");
    }

    [Fact]
    public void TheBlenderShowsAHoldOverTheJarOnceALiquidIsPoured()
    {
        var watch = Play(l => Has(l, i => i.bowlAction == BowlAction.Blend && i.substanceType == SubstanceType.Liquid));
        var (blades, jar) = watch.Blades ?? throw new Xunit.Sdk.XunitException("the blend step was never seen");
        Assert.True(blades.Visible, "no hint shows while the poured liquid waits for the blades");
        Assert.Equal((HintPath.Hold, "HOLD"), (blades.Path, blades.Label));
        Assert.True(jar.Holds(blades.From), $"{blades} is not over the jar at {jar}");
    }

    // Level10's knife works in the far view of the table, where the fruit is small and seen from low down.
    [Theory]
    [InlineData("Level08")]
    [InlineData("Level10")]
    public void TheKnifesHintRubsAcrossTheFruitTheWayItsStrokesSlice(string levelName)
    {
        var watch = Play(l => l.Name == levelName && Has(l, i => i.bowlAction == BowlAction.Cutting));
        var (strokes, fruit) = watch.Strokes ?? throw new Xunit.Sdk.XunitException("no hint while the knife waited");
        Assert.Equal((HintPath.Rub, "SWIPE"), (strokes.Path, strokes.Label));
        Assert.True(fruit.Holds(strokes.From) && fruit.Holds(strokes.To), $"{strokes} is not over the fruit at {fruit}");
        // The blade lies across the screen: a slice falls at each new height on screen, none along the blade.
        var along = strokes.To - strokes.From;
        Assert.True(MathF.Abs(along.Y) > 3f * MathF.Abs(along.X) && MathF.Abs(along.Y) > 20f, $"{strokes} does not run across the blade");
        // A finger held anywhere up the fruit's middle as drawn brings the blade down through it within a stroke.
        Assert.All(watch.FramesHeldOnTheFruit, frames => Assert.InRange(frames, 0, 30));
        // Followed for four seconds, the hint's strokes slice: a chop every 0.4 s, most of them landing on fruit.
        Assert.True(watch.CutsAlongTheHint >= 4, $"rubbing along {strokes} made {watch.CutsAlongTheHint} cuts");
    }

    [Fact]
    public void TheMortarsHintTapsOnTheIngredientInItBeforeEachStroke()
    {
        var watch = Play(l => Has(l, i => i.bowlAction == BowlAction.Crush));
        Assert.Equal(2, watch.Strikes.Count);
        Assert.All(watch.Strikes, s =>
        {
            Assert.Equal((HintPath.Tap, "TAP", true), (s.hint.Path, s.hint.Label, s.hint.Visible));
            Assert.True(s.fruit.Holds(s.hint.From), $"{s.hint} is not on the ingredient at {s.fruit}");
        });
    }

    [Fact]
    public void TheGratersHintRubsSidewaysFromTheIngredient()
    {
        var watch = Play(l => Has(l, i => i.bowlAction == BowlAction.Grate));
        var (rub, ingredient) = watch.Rub ?? throw new Xunit.Sdk.XunitException("no hint while the grater waited");
        Assert.Equal(HintPath.Rub, rub.Path);
        Assert.True(Near(rub.From, ingredient, 2f), $"{rub} does not start at the ingredient at {ingredient}");
        var along = rub.To - rub.From;
        Assert.True(MathF.Abs(along.X) > 3f * MathF.Abs(along.Y) && MathF.Abs(along.X) > 20f, $"{rub} is not a rub across the grater");
    }
}
