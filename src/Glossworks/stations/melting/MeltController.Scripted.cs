/*
 * Plays a whole pour on timers instead of from the pointer. Both public entry points fill the
 * spoon, clear isMelting so that OnFrame returns before its drag and movement steps, and move the
 * spoon level over the melt position. When that move completes, its callback starts ScriptedPour,
 * where each stage begins in the callback of the one before: tip and fill the bowl, turn back,
 * then slide away and report. The spoon's position from before the first move is handed along for
 * the last slide.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

// Fixed pour sequences, for content that shows a pour without the player's drag. Nothing in the game calls them.
public partial class MeltController
{
    /// <summary>Slides the full spoon over the flame's spot, pours, turns back, slides away and reports.</summary>
    public void Pour()
    {
        if (missingPart != null) return;
        var spoon = meltingObjPivot!;
        spoonLiquid!.level = 1f;
        isMelting = false;
        HideIngredient();
        var from = spoon.Position;
        var over = new Vector3(meltPosition!.Position.X, from.Y, from.Z);
        RunOnce(RoutineHelper.LerpSteps(0.25f, null, t =>
        {
            if (spoon.IsLive()) spoon.Position = Vector3.Lerp(from, over, t);
        }, () => ScriptedPour(from), false, false));
    }

    /// <summary>Ends the melt at once: the flame leaves while the spoon comes over its spot, then the same pour.</summary>
    public void EndPour()
    {
        if (missingPart != null) return;
        StopMeltLoop();
        HideSpoonHint();
        StopMeltHaptic();
        var spoon = meltingObjPivot!;
        var first = spoon.GetComponentInChildren<MeshRenderer>();
        if (first != null) CollisionFx.AddFlash(first.SceneObject, false);
        SoundManager.PlaySound(SoundNames.Bleep, spoon.Position);
        if (ingredientToMelt.IsLive()) UI_Ingame.OnStopRegular(ingredientToMelt!);
        spoonLiquid!.level = 1f;
        spoonLiquid.Enabled = false;
        isMelting = false;
        HideIngredient();
        var flame = flameObjPivot!;
        var flameFrom = flame.Position;
        var from = spoon.Position;
        var over = new Vector3(meltPosition!.Position.X, from.Y, from.Z);
        RunOnce(RoutineHelper.LerpSteps(1f, null, t =>
        {
            // The flame ends 10 units along X from where it stood; Report later glides it from
            // there to its rest.
            if (flame.IsLive()) flame.Position = Vector3.Lerp(flameFrom, flameFrom + new Vector3(10f, 0f, 0f), t);
            if (spoon.IsLive()) spoon.Position = Vector3.Lerp(from, over, t);
        }, () => ScriptedPour(from), false, false));
    }

    private void ScriptedPour(Vector3 recorded)
    {
        var spoon = meltingObjPivot!;
        var liquid = spoonLiquid!;
        slimeSound = SoundManager.PlayLooping(SoundNames.SlimePour, 1f, 0f);
        // Marks the loop as running. With isMelting false, OnFrame returns before its own sound
        // check, so the tip's completion below stops the loop.
        soundStopped = false;
        if (pourVfx.IsLive())
        {
            pourVfx!.emissionEnabled = true;
            if (!pourVfx.IsPlaying) pourVfx.Play();
        }
        var upright = spoon.Rotation;
        // The tilt is applied on top of the current rotation, so turning back restores exactly
        // that pose.
        var tipped = upright * QuaternionUtil.Euler(PourTilt, 0f, 0f);
        var bowl = Bowl;
        RunOnce(RoutineHelper.LerpSteps(1f, EaseInOut, t =>
        {
            if (spoon.IsLive()) spoon.Rotation = Quaternion.Slerp(upright, tipped, t);
            if (liquid.IsLive()) liquid.KeepLevel();
            // The bowl follows the tip's progress, not the spoon's level: at t = 0.5 the spoon is
            // tilted -12.5 degrees and the bowl is set to 0.5.
            bowl?.SetLiquidLevel(t);
        }, () =>
        {
            StopPourLoop();
            if (pourVfx.IsLive()) pourVfx!.emissionEnabled = false;
            if (liquid.IsLive()) liquid.SceneObject.SetActive(false);
            RunOnce(RoutineHelper.LerpSteps(1f, EaseInOut, t =>
            {
                if (spoon.IsLive()) spoon.Rotation = Quaternion.Slerp(tipped, upright, t);
            }, () =>
            {
                var ingredient = ingredientToMelt;
                RunOnce(RoutineHelper.LerpSteps(1f, null, t =>
                {
                    if (spoon.IsLive()) spoon.Position = Vector3.Lerp(recorded, recorded - new Vector3(10f, 0f, 0f), t);
                }, null, false, false));
                HideIngredient();
                // Runs as the slide starts, without waiting for its second to pass.
                Report(ingredient);
            }, false, false));
        }, false, false));
    }
}
