/*
 * Plays the mixing hint back as a player would and checks that doing so completes the mixing. The
 * gesture is read once from the static UI_Ingame.GestureOnScreen, and its path decides between
 * tapping its start and circling around it. The pointer then drives the run until the static
 * Level.mixingCompleted is set, which must also take the hint away.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tests.level;

/// <summary>The mixing hints on the real bowls, followed as drawn by a player who sees only the screen.</summary>
public class LevelMixingHintTests
{
    /// <summary>
    /// Hint points count y down from the top, the pointer up from the bottom: on a screen 960 high,
    /// a hint at y 100 is pressed at 860.
    /// </summary>
    private static Vector2 Screen(Vector2 topLeft) => new(topLeft.X, Engine.Screen.Height - topLeft.Y);

    [Theory]
    [InlineData(IngredientBowl.MixType.Stir, "CeramicBowl", HintPath.Circle, "STIR")]
    [InlineData(IngredientBowl.MixType.Tap, "Mortar", HintPath.Tap, "TAP")]
    public void TheMixingHintShowsAMomentLaterAndFollowingItMixes(IngredientBowl.MixType type, string bowl, HintPath path, string label)
    {
        using var f = new MixingFixture();
        f.Levels.Game.HudWithRealHints();
        f.Start(type, bowl, new Level.IngredientGroupSetting { mixStepCount = 3 }, new Level.IngredientGroupSetting { mixStepCount = 3 });
        f.CompleteGroup();
        f.Run.RunSeconds(1f);
        Assert.False(UI_Ingame.GestureOnScreen.Visible);
        Assert.True(f.Run.RunUntil(() => UI_Ingame.GestureOnScreen.Visible, 3f));
        var hint = UI_Ingame.GestureOnScreen;
        Assert.Equal(path, hint.Path);
        Assert.Equal(label, hint.Label);

        var centre = Screen(hint.From);
        if (path == HintPath.Tap)
        {
            for (int i = 0; i < 3; i++)
            {
                f.Run.Pointer.Tap(centre);
                f.Run.Frames(20);
            }
        }
        else
        {
            float radius = Vector2.Distance(hint.From, hint.To);
            Assert.True(radius > 10f, $"a circle the finger can follow: {radius} px");
            f.Run.Pointer.Press(centre + new Vector2(radius, 0f));
            f.Run.Step();
            // Ten degrees a frame for at most 144 frames, or four turns: enough to pass the
            // group's three, and an end to the loop if mixing never completes.
            for (int i = 1; i <= 4 * 36 && !Level.mixingCompleted; i++)
            {
                float a = i * MathF.Tau / 36f;
                f.Run.Pointer.MoveTo(centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
                f.Run.Step();
            }
            f.Run.Pointer.Release();
        }
        Assert.True(Level.mixingCompleted);
        Assert.False(UI_Ingame.GestureOnScreen.Visible);
    }
}
