/*
 * Crushes one ingredient in the mortar: it is carried over the bowl first, then tapped until it
 * reports itself completed. Each wait is limited in played seconds, and running out ends the step
 * through Fail with a false result.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.AutoPlay;

public sealed partial class AutoPlayer
{
    // ---- crushing -------------------------------------------------------------------------------------

    /// <summary>Drags the fruit onto the bowl, then taps the mortar stroke after stroke until the fruit is crushed.</summary>
    private bool PlayCrush(Level level, Ingredient ingredient, Vector2 grip, Vector3 bowlHome, float radius)
    {
        var crusher = level.crushController.OrNull();
        if (crusher == null) return Fail($"'{ingredient.Name}' needs the mortar, which the level lacks");
        if (!HandOverBowl(ingredient, grip, bowlHome, radius)) return false;
        // Completion ends this wait too, so an ingredient that is done before the mortar takes
        // taps skips the loop below and succeeds.
        if (!FramesUntil(() => crusher.acceptsTaps || ingredient.isCompleted, 5f)) return Fail($"'{ingredient.Name}' did not settle in the mortar");
        float end = PlayedSeconds + 30f;
        while (!ingredient.isCompleted)
        {
            if (PlayedSeconds >= end) return Fail($"tapping the mortar did not crush '{ingredient.Name}' ({crusher.strokes} strokes)");
            var cam = Camera.Main!;
            // Aims one unit above the mortar's origin and up to one unit to either side, worked
            // out afresh for each tap.
            var at = WorldToScreen(cam, crusher.Transform.Position + new Vector3(Variation.Range(-1f, 1f), 1f, 0f));
            Phase = PlayPhase.Crushing;
            pointer.Press(at);
            // A frame has to run between press and release so that the game sees the finger down.
            Frame();
            FramesFor(Variation.TapDuration());
            pointer.Release();
            Frame();
            Phase = PlayPhase.Waiting;
            // Some hands tap again mid-stroke, which the station ignores.
            FramesFor(Variation.Pause() * 0.5f);
        }
        return true;
    }
}
