using Glossworks.Engine;

namespace Glossworks;

// The blades' drive, their sounds and haptics, and the pour into the bowl that ends a blended use.
public partial class BlenderController
{
    private const float ToggleTime = 0.5f;
    private const float SpinDownTime = 3f;
    private const float HapticInterval = 0.15f;
    private const float PourSoundDelay = 1.5f;
    private const float PourStartDelay = 1.3f;
    private const float PourEndDelay = 2.3f;
    private const float PourTime = 3f;

    private Routine? spinDownRoutine;

    public void ToggleBlending(bool blend)
    {
        var body = insideBlender.OrNull();
        if (body == null) return;
        blenderMixingRoutine?.Stop();
        // The spin-down's drive runs beside the motor's fade: a quick press again must stop both.
        spinDownRoutine?.Stop();
        spinDownRoutine = null;
        float startValue = body.mixing;
        if (blend)
        {
            blenderMixingRoutine = Lerp(ToggleTime, null, t =>
            {
                body.mixing = MathUtil.Lerp(startValue, 1f, t);
                body.isOn = MathUtil.Lerp(startValue, 1f, t);
            }, null);
            StartBlendHaptic();
            return;
        }
        spinDownRoutine = Lerp(ToggleTime, null, t => body.mixing = MathUtil.Lerp(startValue, InsideBlender.Stopped, t), () => body.mixing = InsideBlender.Stopped);
        StopBlendHaptic();
        blenderMixingRoutine = Lerp(SpinDownTime, null, t => body.isOn = MathUtil.Lerp(startValue, 0f, toggleCurve.Evaluate(t)), null);
    }

    public void StartBlendHaptic()
    {
        StopBlendHaptic();
        blenderHapticRoutine = Run(HapticBeat.Repeat(UIFeedbackType.ImpactHeavy, HapticInterval));
    }

    public void StopBlendHaptic()
    {
        blenderHapticRoutine?.Stop();
        blenderHapticRoutine = null;
    }

    private bool LoopPlaying => blendAudio.IsLive() && !blendAudio!.IsDonePlaying();

    private bool StartSoundPlaying => blendAudioStart.IsLive() && !blendAudioStart!.IsDonePlaying();

    private void StartBlendSound()
    {
        if (LoopPlaying) return;
        StopSound(ref blendAudioEnd);
        StopSound(ref blendAudioStart);
        blendAudioLoopDelayRoutine?.Stop();
        blendAudioLoopDelayRoutine = null;
        var start = SoundManager.PlaySoundReturn(SoundNames.BlendStart, System.Numerics.Vector3.Zero, 1f, 0f, null);
        if (start != null) start.onStoppedSound = () => { if (blendAudioStart == start) blendAudioStart = null; };
        blendAudioStart = start;
        blendStartTime = Time.TimeSinceStart;
        blendAudioLoopDelayRoutine = After(blendAudioStartLength, () =>
        {
            blendAudio = SoundManager.PlayLooping(SoundNames.Blending, 1f, 0f);
            blendAudioStart = null;
            blendAudioLoopDelayRoutine = null;
        });
    }

    private void EndBlendSound()
    {
        if (LoopPlaying)
        {
            StopSound(ref blendAudio);
            PlayEndSound();
        }
        else if (blendAudioLoopDelayRoutine != null)
        {
            // Only the start sound plays: the end follows it instead of the loop.
            blendAudioLoopDelayRoutine.Stop();
            blendAudioLoopDelayRoutine = null;
            After(MathF.Max(0f, blendStartTime + blendAudioStartLength - Time.TimeSinceStart), PlayEndSound);
        }
        StopSound(ref blendAudio);
    }

    private void PlayEndSound()
    {
        var end = SoundManager.PlaySoundReturn(SoundNames.BlendEnd, System.Numerics.Vector3.Zero, 1f, 0f, null);
        if (end != null) end.onStoppedSound = () => { if (blendAudioEnd == end) blendAudioEnd = null; };
        blendAudioEnd = end;
    }

    public void CompleteIngredient()
    {
        var ingredient = ingredientToBlend.OrNull();
        var body = insideBlender.OrNull();
        StopBlendHaptic();
        if (ingredient != null) UI_Ingame.OnStopRegular(ingredient);
        CameraPositionController.SetCameraPosition(CameraPositions.AddIngredients, 0f, false);
        if (body != null)
            foreach (var look in body.SceneObject.GetComponentsInChildren<MeshRenderer>())
                if (look.Enabled) CollisionFx.AddFlash(look.SceneObject, false);

        PlayState("PourIntoBowl");
        After(PourSoundDelay, () => SoundManager.PlaySound(SoundNames.Pour_Short, Transform.Position));
        // A liquid completes while the press's spin-up still runs: left going, it would drive the blades on.
        blenderMixingRoutine?.Stop();
        blenderMixingRoutine = null;
        spinDownRoutine?.Stop();
        spinDownRoutine = null;
        if (body != null) body.mixing = InsideBlender.Stopped;
        var mat = body?.blenderMat;
        var stream = pourFX.OrNull();
        if (stream != null && mat != null) stream.startColor = mat.GetColor(InsideBlender.ResultColorProperty);
        After(PourStartDelay, () =>
        {
            if (stream.IsLive()) { stream!.EmissionEnabled = true; stream.Play(); }
            if (ingredient != null) OwningLevel?.bowl.OrNull()?.BlenderFillAnim(ingredient);
        });
        After(PourEndDelay, () => { if (stream.IsLive()) stream!.EmissionEnabled = false; });
        Lerp(PourTime, null, _ =>
        {
            if (body == null || !body.IsLive() || body.blenderMat == null) return;
            body.level = MathUtil.Clamp01(MathF.Min(heightDiff, body.blenderMat.GetFloat(InsideBlender.LevelProperty)));
        }, () =>
        {
            SlideOutBlender(null);
            if (body.IsLive()) body!.result = 0f;
            maxLevelFill = 0f;
            currentBlenderMat = null;
            if (ingredient.IsLive()) OwningLevel?.CompleteIngredientAndLerpItBackToStartPos(ingredient!);
        });
    }
}
