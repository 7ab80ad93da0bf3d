using System.Numerics;
using Glossworks.AutoPlay;

namespace Glossworks.Window.Tests;

/// <summary>
/// Each hand hint over its step in the real window: two table levels played by the auto-player, which stops,
/// finger up, at the first moment of each step until the hint shows (a drag, a shake, a hold on the table,
/// circles or taps while mixing, the pour into each kind of container). The hand must be drawn where the hint
/// says it is; the screens' contact sheet takes the captures in.
/// </summary>
internal static class HintScreensShots
{
    public static void Capture(WindowHarness h, List<Texture2D> shots)
    {
        var seen = new Dictionary<string, Texture2D>();
        foreach (var kind in new[] { MakeupApplicationType.Lips, MakeupApplicationType.Eyes })
        {
            h.Run(() =>
            {
                var entry = FunnelLevels.PlayableOnTheTable().First(e => LevelAssets.GetLevel(e.Index)!.makeupApplicationType == kind);
                PlayerData.SelectedLevelIdx = entry.Index;
                AutoPlayer.ReloadLevel(h.Runner);
            });
            var player = h.Run(() => new AutoPlayer(h.Runner, new PlayVariation(1, vary: false)));
            player.StepFrame = _ =>
            {
                h.Window.RunFrame();
                if (Step() is { } key && !seen.ContainsKey(key) && !Input.PointerHeld) CaptureHint(h, key, seen);
                return Time.UnscaledDeltaTime;
            };
            Assert.True(h.Run(() => player.PlayToWin()), $"{kind}: {player.Failure}");
        }
        foreach (var want in new[] { "table-DropIn", "table-Shake", "table-Hold", "mix-Stir", "mix-Tap" })
            Assert.True(seen.ContainsKey(want), $"a capture of the hint for {want}; seen {string.Join(", ", seen.Keys)}");
        Assert.Contains(seen.Keys, k => k.StartsWith("pour-", StringComparison.Ordinal));
        shots.AddRange(seen.Values);
    }

    /// <summary>The step the level waits in for the player's next gesture, or none while it works by itself.</summary>
    private static string? Step()
    {
        var level = AutoPlayer.CurrentLevel;
        if (level == null || Level.IsGamePaused || CameraPositionController.IsAnimating || CanvasController.AnimationCount > 0) return null;
        switch (Level.levelState)
        {
            case LevelState.AddIngredients when !level.touchedIngredient.IsLive() && !level.playingOtherAnimation && !level.playingSteppedAnimation:
                var next = level.currentIngredients.FirstOrDefault(i => i.IsLive() && !i.isCompleted && !i.isReturningToStartPos);
                return next != null ? "table-" + next.bowlAction : null;
            case LevelState.Mix when !Level.mixingCompleted && level.bowl.IsLive():
                return "mix-" + level.bowl!.mixType;
            case LevelState.Container when level.movedBowlToContainer && !level.lockToPourPos && level.container.IsLive():
                return "pour-" + level.container!.Name;
            default:
                return null;
        }
    }

    private static void CaptureHint(WindowHarness h, string key, Dictionary<string, Texture2D> seen)
    {
        // The shake hint waits until the finger's last strokes have died down (several seconds after a shake).
        for (int i = 0; i < 720 && !UI_Ingame.GestureOnScreen.Visible; i++) h.Window.RunFrame();
        var hint = UI_Ingame.GestureOnScreen;
        Assert.True(hint.Visible, $"{key}: no hint showed within 12 s of the finger lifting");
        // Part of the way along its path, where the hand moves.
        for (int i = 0; i < 30; i++) h.Window.RunFrame();
        var shot = h.Window.CaptureFrame();
        PngCodec.TryWriteFile(shot, Path.Combine(WindowHarness.CaptureFolder, $"hint-{key}.png"));
        seen[key] = shot;
        hint = UI_Ingame.GestureOnScreen;
        var hand = ShownHand();
        Assert.NotNull(hand);
        var bounds = ((RectTransform)hand!.Transform).GetScreenBounds();
        // The hand's pivot is its fingertip: that is the point that moves along the path.
        var tip = new Vector2(hand.Transform.Position.X, hand.Transform.Position.Y);

        // The same frame without the hints' layer: what the hand covers.
        var layer = hand.Transform.Parent!.SceneObject;
        layer.SetActive(false);
        var before = h.Window.CaptureFrame();
        layer.SetActive(true);
        var reported = new Vector2(hint.From.X, Screen.Height - hint.From.Y);
        var reportedTo = new Vector2(hint.To.X, Screen.Height - hint.To.Y);
        // The hand stands on the reported path (its segment, or the circle's disc).
        float reach = hint.Path == HintPath.Circle ? Vector2.Distance(reported, reportedTo) : DistanceToSegment(tip, reported, reportedTo);
        Assert.True(hint.Path == HintPath.Circle ? Vector2.Distance(tip, reported) <= reach + 2f : reach < 2f,
            $"{key}: the hand's fingertip at {tip} is off its path {hint}");
        int changed = 0;
        for (int y = (int)bounds.Y; y < (int)bounds.YMax; y += 2)
            for (int x = (int)bounds.X; x < (int)bounds.XMax; x += 2)
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height
                    && Vector3.Distance(Rgb(Pixels.At(shot, x, y)), Rgb(Pixels.At(before, x, y))) > 40f) changed++;
        Assert.True(changed > 100, $"{key}: the hand is drawn where it stands ({changed} samples changed in {bounds})");
    }

    private static SceneObject? ShownHand()
    {
        var hud = CanvasController.GetPanel<UI_Ingame>()!;
        foreach (var o in new[] { hud.tutorialTap, hud.tutorialSwipe, hud.tutorialSwipeHorizontal, hud.tutorialHold, hud.tutorialShake, hud.tutorialDrag, hud.tutorialStir })
            if (o != null && o.ActiveInHierarchy) return o;
        return null;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector3 Rgb(Color32 c) => new(c.R, c.G, c.B);
}
