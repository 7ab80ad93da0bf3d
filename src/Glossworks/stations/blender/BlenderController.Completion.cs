using Glossworks.Engine;

namespace Glossworks;

// The blades' drive, their sounds and haptics.
public partial class BlenderController
{
    private const float ToggleTime = 0.5f;
    private const float SpinDownTime = 3f;
    private const float HapticInterval = 0.15f;

    // The press and the release come again and again in a blend: the drive (at the end of the frame, as its lerp
    // routine was), its beat and the sounds' timings (in the late frame) are stepped by the station, not started
    // as routines.
    private FrameLerp spinUp, spinDown, motorFade;
    private float driveFrom;
    private InsideBlender? driveBody;
    private readonly HapticPulse blendHaptic = new(UIFeedbackType.ImpactHeavy, HapticInterval);
    private FrameDelay loopAfterStart;
    // An end sound waits for the start sound; a quick press and release again may queue a second.
    private readonly FrameDelay[] endAfterStart = new FrameDelay[2];
    private SourceStopCalls? startStopCalls, endStopCalls;

    public bool BlendHapticOn => blendHaptic.IsRunning;

    public void ToggleBlending(bool blend)
    {
        var body = insideBlender.OrNull();
        if (body == null) return;
        // The spin-down's drive runs beside the motor's fade: a quick press again must stop both.
        StopDrive();
        driveBody = body;
        driveFrom = body.mixing;
        if (blend)
        {
            spinUp.Start(ToggleTime);
            SpinUp(body, 0f);
            StartBlendHaptic();
            return;
        }
        spinDown.Start(ToggleTime);
        body.mixing = MathUtil.Lerp(driveFrom, InsideBlender.Stopped, 0f);
        StopBlendHaptic();
        motorFade.Start(SpinDownTime);
        body.isOn = MathUtil.Lerp(driveFrom, 0f, toggleCurve.Evaluate(0f));
    }

    private void SpinUp(InsideBlender body, float t)
    {
        body.mixing = MathUtil.Lerp(driveFrom, 1f, t);
        body.isOn = MathUtil.Lerp(driveFrom, 1f, t);
    }

    private void StopDrive()
    {
        spinUp.Stop();
        spinDown.Stop();
        motorFade.Stop();
    }

    protected override void OnLateFrame()
    {
        blendHaptic.Tick();
        if (loopAfterStart.Due()) StartLoop();
        for (int i = 0; i < endAfterStart.Length; i++)
            if (endAfterStart[i].Due()) PlayEndSound();
    }

    private void StepDrive()
    {
        var body = driveBody;
        if (body == null) return;
        if (spinUp.Step(out float r, out _)) SpinUp(body, MathUtil.Clamp01(r));
        if (spinDown.Step(out r, out bool down))
        {
            body.mixing = MathUtil.Lerp(driveFrom, InsideBlender.Stopped, MathUtil.Clamp01(r));
            if (down) body.mixing = InsideBlender.Stopped;
        }
        if (motorFade.Step(out r, out _)) body.isOn = MathUtil.Lerp(driveFrom, 0f, toggleCurve.Evaluate(MathUtil.Clamp01(r)));
    }

    public void StartBlendHaptic()
    {
        blendHaptic.Stop();
        blendHaptic.Start();
    }

    public void StopBlendHaptic() => blendHaptic.Stop();

    private bool LoopPlaying => blendAudio.IsLive() && !blendAudio!.IsDonePlaying();

    private bool StartSoundPlaying => blendAudioStart.IsLive() && !blendAudioStart!.IsDonePlaying();

    private void StartBlendSound()
    {
        if (LoopPlaying) return;
        StopSound(ref blendAudioEnd);
        StopSound(ref blendAudioStart);
        loopAfterStart.Stop();
        var start = SoundManager.PlaySoundReturn(SoundNames.BlendStart, System.Numerics.Vector3.Zero, 1f, 0f, null);
        if (start != null) start.onStoppedSound = (startStopCalls ??= new SourceStopCalls(StartSoundStopped)).For(start);
        blendAudioStart = start;
        blendStartTime = Time.TimeSinceStart;
        loopAfterStart.Start(blendAudioStartLength);
    }

    private void StartSoundStopped(AudioSourceCtrl source)
    {
        if (blendAudioStart == source) blendAudioStart = null;
    }

    private void EndSoundStopped(AudioSourceCtrl source)
    {
        if (blendAudioEnd == source) blendAudioEnd = null;
    }

    private void StartLoop()
    {
        blendAudio = SoundManager.PlayLooping(SoundNames.Blending, 1f, 0f);
        blendAudioStart = null;
    }

    private void EndBlendSound()
    {
        if (LoopPlaying)
        {
            StopSound(ref blendAudio);
            PlayEndSound();
        }
        else if (loopAfterStart.IsRunning)
        {
            // Only the start sound plays: the end follows it instead of the loop.
            loopAfterStart.Stop();
            EndAfterStart(MathF.Max(0f, blendStartTime + blendAudioStartLength - Time.TimeSinceStart));
        }
        StopSound(ref blendAudio);
    }

    private void EndAfterStart(float seconds)
    {
        for (int i = 0; i < endAfterStart.Length; i++)
        {
            if (endAfterStart[i].IsRunning) continue;
            endAfterStart[i].Start(seconds);
            return;
        }
        After(seconds, PlayEndSound);
    }

    private void PlayEndSound()
    {
        var end = SoundManager.PlaySoundReturn(SoundNames.BlendEnd, System.Numerics.Vector3.Zero, 1f, 0f, null);
        if (end != null) end.onStoppedSound = (endStopCalls ??= new SourceStopCalls(EndSoundStopped)).For(end);
        blendAudioEnd = end;
    }
}
