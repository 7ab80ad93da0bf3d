/*
 * Works the mixing state through the held pointer, one frame at a time. PlayMixing chooses the
 * gesture from the bowl's mixType, and Stir or TapMortar then repeats it for as long as
 * StillMixing holds. Each gesture gives up through Fail after 60 seconds of played time.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.AutoPlay;

/// <summary>The player's mixing: stirring the bowl and tapping the mortar until the group is mixed.</summary>
public sealed partial class AutoPlayer
{
    // ---- mixing -------------------------------------------------------------------------------------

    /// <summary>Stirs circles around the bowl, or taps the mortar, until the level leaves the mixing.</summary>
    private bool PlayMixing(Level level)
    {
        if (!level.bowl.IsLive()) return Fail("a mixing state without a bowl");
        // The mixing can be complete while its state still stands, so a frame passes without a new
        // press.
        if (Level.mixingCompleted) return WaitAFrame();
        return level.bowl!.mixType == IngredientBowl.MixType.Tap ? TapMortar(level) : Stir(level);
    }

    /// <summary>
    /// A pause or a change of level also ends the gesture, so true from Stir or TapMortar does not
    /// prove that the group was mixed.
    /// </summary>
    private bool StillMixing(Level level) =>
        Level.levelState == LevelState.Mix && !Level.mixingCompleted && !Level.IsGamePaused && CurrentLevel == level;

    private bool Stir(Level level)
    {
        var cam = Camera.Main!;
        var home = level.ingredientBowlPosition.IsLive() ? level.ingredientBowlPosition!.Position : level.bowl!.Transform.Position;
        var centre = new Vector3(home.X, Level.StirPlaneHeight, home.Z);
        float radius = Variation.StirRadius();
        float turnsPerSecond = Variation.StirSpeed();
        float direction = Variation.Angle() < MathF.PI ? 1f : -1f;
        float angle = Variation.Angle();
        Phase = PlayPhase.Stirring;
        pointer.Press(StirPoint(cam, centre, radius, angle));
        Frame();
        float end = PlayedSeconds + 60f;
        while (StillMixing(level))
        {
            if (PlayedSeconds >= end) return Fail("stirring did not finish the mixing");
            // Scaling by the last frame's time keeps the pace independent of frame rate: 0.5 turns
            // per second over a 0.02 s frame adds about 0.063 radians.
            angle += direction * turnsPerSecond * MathF.Tau * lastFrameTime;
            pointer.MoveTo(StirPoint(cam, centre, radius, angle));
            Frame();
        }
        // The lift is no stirring: the next group may spawn in that frame.
        Phase = PlayPhase.Waiting;
        pointer.Release();
        Frame();
        return true;
    }

    /// <summary>
    /// The circle lies flat at the centre's height: angle 0 is towards +X, a quarter turn towards
    /// +Z.
    /// </summary>
    private static Vector2 StirPoint(Camera cam, Vector3 centre, float radius, float angle) =>
        WorldToScreen(cam, centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius));

    private bool TapMortar(Level level)
    {
        var cam = Camera.Main!;
        var at = WorldToScreen(cam, level.bowl!.Transform.Position);
        float end = PlayedSeconds + 60f;
        // Checked only between taps, so the pointer is already up when the loop ends.
        while (StillMixing(level))
        {
            if (PlayedSeconds >= end) return Fail("tapping did not finish the mixing");
            Phase = PlayPhase.Tapping;
            pointer.Press(at);
            Frame();
            FramesFor(Variation.TapDuration());
            pointer.Release();
            Frame();
            FramesFor(Variation.Pause() * 0.5f);
        }
        Phase = PlayPhase.Waiting;
        return true;
    }
}
