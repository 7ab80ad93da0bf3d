/*
 * Plays four funnel levels with the auto-player and gives one part of each to a Follower, which
 * works it only by pressing, moving and releasing where the hint on screen says. Each test opens
 * its level through Open, sets HandAfterStart or HandAtBlender, and only then calls PlayToWin,
 * which needs the hook in place. The hook passes Follow a check that judges a hint before it is
 * acted on. Complaints gather in Wrong and the hints met in Seen, and the tests assert on both
 * after the win, since a wrong hint does not stop the play.
 */
using System.Numerics;
using Glossworks.AutoPlay;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Flow;

/// <summary>
/// Funnel levels on the real main scene where the stepped ingredients, the melting spoon and a liquid poured into
/// the blender are worked only by doing what the hand hint shows: press where the hand starts, go where it goes,
/// let go or hold as its path says. Each hint must start on what it asks to move and go the way the step counts,
/// and each stage must come within two tries (a stepped step within one: the gesture the hint shows, a swipe as
/// a quick flick, finishes it); the auto-player does the rest of the level.
/// </summary>
public class HintFollowingTests
{
    private const int TriesPerStage = 2;

    private sealed class Follower
    {
        private readonly HeadlessRunner run;
        private readonly AutoPlayer player;
        public readonly List<string> Wrong = new();
        public readonly HashSet<string> Seen = new();

        public Follower(HeadlessRunner run, AutoPlayer player)
        {
            this.run = run;
            this.player = player;
        }

        /// <summary>
        /// Follows the hints until <paramref name="done"/>; <paramref name="stage"/> names how far the work has come
        /// (its tries are counted until it changes), <paramref name="check"/> says what is wrong with a hint shown.
        /// </summary>
        public bool Follow(string what, Func<bool> done, Func<string> stage, Func<bool> ready, Func<HintScreenPath, string?> check, int triesPerStage = TriesPerStage)
        {
            // The budget spans the whole call, not one stage, and waiting for a hint uses it up
            // too, so a hint that never appears ends as a failure and not as an endless loop.
            float end = player.PlayedSeconds + 60f;
            string last = "";
            int tries = 0;
            while (!done())
            {
                if (player.PlayedSeconds >= end) return player.Fail($"{what}: not done after 60 s at {stage()}");
                var shown = UI_Ingame.GestureOnScreen;
                // As a person would, waits for the hint and for what it shows to come to rest.
                if (!shown.Visible || !ready())
                {
                    // A frame spent waiting is not counted as a try.
                    player.Frame();
                    continue;
                }
                // The tests look these strings up whole or by their ending, so the order of name,
                // path and label matters: a swipe shown for Honey is kept as "Honey Swipe SWIPE".
                Seen.Add($"{what} {shown.Path} {shown.Label}");
                // A bad hint is noted and still followed, so one run can report several; a repeat
                // of it on the next try is noted again.
                if (check(shown) is { } bad) Wrong.Add($"{what} at {stage()}: {bad} ({shown})");
                if (stage() != last)
                {
                    last = stage();
                    tries = 0;
                }
                // With a limit of 1, the first hint at a stage makes tries 1 and is followed; a
                // second hint while the stage text is still the same makes it 2 and fails before
                // the gesture is made.
                if (++tries > triesPerStage) return player.Fail($"{what}: {stage()} took more than {triesPerStage} tries of {shown}");
                Do(shown, stage);
            }
            return true;
        }

        /// <summary>
        /// Hints count y down from the top, the pointer counts it up from the bottom: on a screen
        /// 1000 high, a hint at y 200 is pressed at y 800.
        /// </summary>
        private static Vector2 Pointer(Vector2 topLeft) => new(topLeft.X, Screen.Height - topLeft.Y);

        /// <summary>
        /// Press and release each get a frame of their own, so the game sees both before the next
        /// input. The stage is read before the press, so that a hold can tell when its work has
        /// moved on.
        /// </summary>
        private void Do(HintScreenPath hint, Func<string> stage)
        {
            var from = Pointer(hint.From);
            var to = Pointer(hint.To);
            string before = stage();
            run.Pointer.Press(from);
            player.Frame();
            switch (hint.Path)
            {
                case HintPath.Tap:
                    Frames(3);
                    break;
                case HintPath.Hold:
                    // Holds until the stage changes, for 180 frames at most. If it never does, the
                    // pointer is released all the same and Follow counts the next hint as another
                    // try.
                    for (int n = 0; n < 180 && stage() == before; n++) player.Frame();
                    break;
                case HintPath.Swipe:
                    // A quick flick, quicker than the clip that lets the step's drop fall.
                    Along(from, to, 5);
                    break;
                case HintPath.DragAndHold:
                    Along(from, to, 45);
                    // A stage that already changed during the carry ends this hold at once,
                    // because the comparison is with the stage before the press.
                    for (int n = 0; n < 180 && stage() == before; n++) player.Frame();
                    break;
                default:
                    Along(from, to, 45);
                    // The pointer rests at the end for ten frames, so a drag is let go from a
                    // standstill and not in mid-movement as the swipe is.
                    Frames(10);
                    break;
            }
            run.Pointer.Release();
            player.Frame();
        }

        private void Along(Vector2 from, Vector2 to, int frames)
        {
            // Starts at 1 because the pointer is already at the first point, and ends on a
            // fraction of exactly 1, so the last move lands on the target: five frames give 0.2,
            // 0.4, 0.6, 0.8 and 1.
            for (int n = 1; n <= frames; n++)
            {
                run.Pointer.MoveTo(Vector2.Lerp(from, to, n / (float)frames));
                player.Frame();
            }
        }

        private void Frames(int n)
        {
            for (int i = 0; i < n; i++) player.Frame();
        }
    }

    /// <summary>The screen rectangle (top-left pixels) of what the renderers draw, grown by a margin.</summary>
    internal static (Vector2 min, Vector2 max) OnScreen(IEnumerable<Renderer> renderers, float margin)
    {
        var cam = Camera.Main!;
        // The rectangle starts inside out, so the first corner sets both ends. With no renderer
        // drawn it stays that way, Inside is false for points on the screen, and the check reports
        // a hand that starts off its object.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in renderers)
        {
            if (!r.Enabled || !r.SceneObject.ActiveInHierarchy) continue;
            var b = r.Bounds;
            // The three bits of i choose the low or high side of x, y and z: i = 5 takes Max.X,
            // Min.Y and Max.Z. All eight corners are projected because, seen through the camera,
            // any of them may be the outermost.
            for (int i = 0; i < 8; i++)
            {
                var s = cam.WorldToScreenPoint(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z));
                var p = new Vector2(s.X, Screen.Height - s.Y);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return (min - new Vector2(margin), max + new Vector2(margin));
    }

    /// <summary>
    /// Points on the edge count as inside.
    /// </summary>
    internal static bool Inside(Vector2 p, (Vector2 min, Vector2 max) r) => p.X >= r.min.X && p.Y >= r.min.Y && p.X <= r.max.X && p.Y <= r.max.Y;

    /// <summary>
    /// Gives a world point in the same top-left pixels as a hint's From and To, so that they can be
    /// compared directly.
    /// </summary>
    private static Vector2 TopLeft(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, Screen.Height - s.Y);
    }

    /// <summary>
    /// Drag and DragAndHold share a label, so the label cannot tell them apart and the checks
    /// compare the path as well.
    /// </summary>
    private static readonly Dictionary<HintPath, string> Labels = new()
    {
        { HintPath.Tap, "TAP" }, { HintPath.Hold, "HOLD" }, { HintPath.Swipe, "SWIPE" }, { HintPath.Drag, "DRAG" }, { HintPath.DragAndHold, "DRAG" },
    };

    /// <summary>
    /// Null means the label fits; a path with no entry in the table counts as wrong.
    /// </summary>
    private static string? LabelOf(HintScreenPath hint) =>
        Labels.TryGetValue(hint.Path, out var label) && label == hint.Label ? null : $"a {hint.Path} hand labelled {hint.Label}";

    private static (HeadlessRunner run, AutoPlayer player, Follower follower) Open(string levelName)
    {
        // The caller owns this runner and must dispose it, as the tests do with a using
        // declaration. The follower gets the same runner and player, so its gestures advance the
        // very level being played.
        var run = new HeadlessRunner();
        AutoPlayer.OpenFunnelLevel(run, levelName);
        var player = new AutoPlayer(run, new PlayVariation(1, vary: false));
        return (run, player, new Follower(run, player));
    }

    /// <summary>What a stepped ingredient's hint must show at the stage it has reached.</summary>
    private static string? SteppedHintIsRight(Ingredient i, HintScreenPath hint)
    {
        // The first complaint found is returned, and null means the hint is right.
        if (LabelOf(hint) is { } label) return label;
        var tool = i.toolPivot.OrNull();
        // A tool out of its place comes before the step itself, so the hint must be a drag
        // whatever the step's type. The start may miss the tool's rectangle by 12 pixels, and the
        // end must lie less than 4 from where its rest is drawn.
        if (tool != null && !i.snapToolToPos)
        {
            if (hint.Path != HintPath.Drag) return "the tool away from its place is not shown dragged there";
            if (!Inside(hint.From, OnScreen(tool.GetComponentsInChildren<Renderer>(), 12f))) return "the hand does not start on the tool";
            return Vector2.Distance(hint.To, TopLeft(i.ToolRest())) < 4f ? null : "the hand does not end where the tool belongs";
        }
        var expected = i.animationStepsType switch
        {
            AnimationStepsType.Tap => HintPath.Tap,
            AnimationStepsType.Hold => HintPath.Hold,
            AnimationStepsType.Move => HintPath.Drag,
            _ => HintPath.Swipe,
        };
        if (hint.Path != expected) return $"a {i.animationStepsType} step is hinted {hint.Path}";
        if (!Inside(hint.From, OnScreen(i.GetComponentsInChildren<Renderer>(), 12f))) return "the hand does not start on the ingredient";
        // Top-left y grows downwards: a swipe from 300 to 330 goes down 30 pixels and passes, one
        // from 300 to 315 is too short.
        if (expected == HintPath.Swipe && hint.To.Y - hint.From.Y < 20f) return "the swipe does not go down";
        return null;
    }

    /// <summary>The ingredient's bits that do not lie in the bowl as it is drawn.</summary>
    private static int BitsOutsideTheBowl(Level level, Ingredient i)
    {
        var bowl = level.bowl!;
        var body = bowl.GetComponentsInChildren<Renderer>().First(r => r.SceneObject.Name == "Body").Bounds;
        // A bit belongs to the ingredient when its channelFill matches the ingredient's colour
        // index. The bowl is taken as round, with the body's half width as radius: with a radius
        // of 2, a bit 1.5 off in both x and z is 2.12 away and counts as outside.
        return bowl.matInBowl.Count(b => b.IsLive() && b.channelFill == i.SplatMapColorIdx && b.SceneObject.ActiveInHierarchy
            && !(b.Transform.Position.Y < body.Max.Y && Vector2.Distance(new(b.Transform.Position.X, b.Transform.Position.Z), new(body.Center.X, body.Center.Z)) < body.Extents.X));
    }

    [Fact]
    public void EveryStepOfLevel17IsDoneByFollowingItsHintAndItsBitsLandInTheBowl()
    {
        var (run, player, follower) = Open("Level17");
        using var _ = run;
        // Gathered here and asserted after the win, so that one failure can name several
        // ingredients.
        var outside = new List<string>();
        player.HandAfterStart = i =>
        {
            var level = AutoPlayer.CurrentLevel!;
            // The suffix makes fetching the tool a stage of its own: "step 0 (tool away)" and
            // "step 0" each get their single try. The ready test holds the follower back until the
            // step runs, its animation wait is over and a moved tool has snapped into place.
            bool ok = follower.Follow(i.Name, () => i.isCompleted, () => $"step {i.stepsCompleted}{(i.toolPivot.IsLive() && !i.snapToolToPos ? " (tool away)" : "")}",
                () => i.stepRunning && !i.waitAnimSteps && !(i.didMoveTool && !i.snapToolToPos), hint => SteppedHintIsRight(i, hint), triesPerStage: 1);
            // Landed and left alone a while, the bits lie in the bowl.
            for (int n = 0; n < 180; n++) player.Frame();
            if (BitsOutsideTheBowl(level, i) is > 0 and var count) outside.Add($"{i.Name}: {count} bits outside the bowl");
            return ok;
        };
        Assert.True(player.PlayToWin(), player.Failure);
        Assert.Empty(follower.Wrong);
        Assert.Empty(outside);
        // Wrong would also be empty if these hints had never been shown, so each kind must have
        // been met.
        foreach (var kind in new[] { "Yoghurt Tap TAP", "AloeGel Hold HOLD", "Honey Drag DRAG", "Honey Swipe SWIPE", "RosehipSerum Drag DRAG" })
            Assert.Contains(kind, follower.Seen);
        Assert.Empty(run.LogsAtLeast(LogLevel.Exception));
    }

    [Fact]
    public void TheMeltingSpoonIsWorkedByFollowingItsHints()
    {
        var (run, player, follower) = Open("Level08");
        using var _ = run;
        player.HandAfterStart = i =>
        {
            var melter = AutoPlayer.CurrentLevel!.meltController!;
            var spoon = melter.meltingObjPivot!;
            var m = melter.meltPosition!.Position;
            // Pouring is asked first, so a spoon that pours is at that stage whatever its level;
            // before that, a level of 1 or more means melted. Each stage has the default two
            // tries, and any visible hint is followed without further waiting.
            return follower.Follow(i.Name, () => !melter.isMelting, () => melter.isPouring ? "pouring" : melter.spoonLiquid!.level >= 1f ? "melted" : "melting",
                () => true, hint =>
                {
                    if (LabelOf(hint) is { } label) return label;
                    if (hint.Path != HintPath.Drag) return "the spoon is not shown dragged";
                    if (!Inside(hint.From, OnScreen(spoon.GetComponentsInChildren<Renderer>(), 12f))) return "the hand does not start on the spoon";
                    if (hint.To.Y <= hint.From.Y) return "the hand does not go down";
                    // Onto the flame while it melts: the hand ends over the flame, below where the spoon came in.
                    if (melter.spoonLiquid!.level < 1f && MathF.Abs(hint.To.X - TopLeft(m).X) > 20f) return "the hand does not end over the flame";
                    return null;
                });
        };
        Assert.True(player.PlayToWin(), player.Failure);
        Assert.Empty(follower.Wrong);
        Assert.Contains(follower.Seen, s => s.EndsWith("Drag DRAG"));
        Assert.Empty(run.LogsAtLeast(LogLevel.Exception));
    }

    [Fact]
    public void TheLiquidIsPouredIntoTheBlenderAndBlendedByFollowingItsHints()
    {
        var (run, player, follower) = Open("Level25");
        using var _ = run;
        player.HandAtBlender = blender =>
        {
            var water = blender.ingredientToBlend!;
            // Pouring and blending are two stages. The carry to the jar is held until hasPoured
            // turns true, which changes the stage text and lets the pointer go; the blades are
            // then held under a new count of tries.
            return follower.Follow(water.Name, () => !blender.isBlending, () => blender.hasPoured ? "poured" : "pouring", () => true, hint =>
            {
                if (LabelOf(hint) is { } label) return label;
                if (!blender.hasPoured)
                {
                    if (hint.Path != HintPath.DragAndHold) return "the liquid is not shown carried to the jar and held there";
                    if (!Inside(hint.From, OnScreen(water.GetComponentsInChildren<MeshRenderer>(), 12f))) return "the hand does not start on the carafe";
                    return Vector2.Distance(hint.To, TopLeft(blender.ingredientDropInPosition!.Position)) < 4f ? null : "the hand does not end over the opening";
                }
                return hint.Path == HintPath.Hold ? null : "the blades are not shown held";
            });
        };
        Assert.True(player.PlayToWin(), player.Failure);
        Assert.Empty(follower.Wrong);
        Assert.Contains(follower.Seen, s => s.EndsWith("DragAndHold DRAG"));
        Assert.Contains(follower.Seen, s => s.EndsWith("Hold HOLD"));
        Assert.Empty(run.LogsAtLeast(LogLevel.Exception));
    }

    [Fact]
    public void TheBerryBowlIsCarriedOverTheJarAndTippedByFollowingItsHint()
    {
        var (run, player, follower) = Open("Level19");
        using var _ = run;
        player.HandAtBlender = blender =>
        {
            var bowl = blender.ingredientToBlend!;
            var drop = blender.ingredientDropInPosition!.Position;
            // A bowl already dropped but still allowed to rotate is waited out, so a hint still on
            // screen then is neither judged nor counted as a try.
            return follower.Follow(bowl.Name, () => !blender.isBlending, () => blender.canRotateContainer ? "tipping" : "blending", () => !(blender.isDropped && blender.canRotateContainer), hint =>
            {
                if (LabelOf(hint) is { } label) return label;
                // Once the bowl can no longer be tipped only the blades are left to work, so the
                // checks on the bowl's place below do not apply.
                if (!blender.canRotateContainer) return hint.Path == HintPath.Hold ? null : "the blades are not shown held";
                if (hint.Path != HintPath.Drag) return "the bowl is not shown carried to the jar";
                // Takes only the mesh named Bowl, with no margin, because this rectangle is also
                // measured against the jar's rim below and anything wider would shift that result.
                var drawn = OnScreen(bowl.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.Name == "Bowl"), 0f);
                if (!Inside(hint.From, drawn)) return "the hand does not start on the bowl";
                // The opening as drawn, from rim edge to rim edge.
                float left = TopLeft(drop - new Vector3(blender.openingHalfWidth, blender.openingDepth, 0f)).X;
                float right = TopLeft(drop + new Vector3(blender.openingHalfWidth, -blender.openingDepth, 0f)).X;
                // The whole bowl must wait left of the opening: with the left rim at x 400, a bowl
                // reaching 390 passes and one reaching 405 is reported.
                if (drawn.max.X >= left) return "the bowl waits over the opening already, so the hand hardly moves";
                // The end must fall strictly between the rims and above the drop point, which in
                // top-left pixels means a smaller y.
                return hint.To.X > left && hint.To.X < right && hint.To.Y < TopLeft(drop).Y ? null : "the hand does not end over the opening";
            });
        };
        Assert.True(player.PlayToWin(), player.Failure);
        Assert.Empty(follower.Wrong);
        Assert.Contains(follower.Seen, s => s.EndsWith("Drag DRAG"));
        Assert.Contains(follower.Seen, s => s.EndsWith("Hold HOLD"));
        Assert.Empty(run.LogsAtLeast(LogLevel.Exception));
    }
}
