using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A temporary pull of a <see cref="CameraFollow"/> towards a body or a point with its own zoom: the weight fades
/// in, holds for the duration (0 or less: until cleared), then fades out.
/// </summary>
public class LockedView
{
    public bool isFixedTime = true;
    public int priority;
    public RigidBody2D? lockedTarget;
    public Vector2 lockedPosition;
    public float lockedOrtho;
    public bool isLocked;
    public bool isLockedCounting;
    public float lockedStartTime;
    public float lockedDuration, lockedFadeInDuration, lockedFadeOutDuration;
    public AnimationCurve curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    private bool countdownStarted;

    public float weight { get; set; }

    public bool isLockedToTarget { get; set; }

    /// <summary>Locked, or still fading out.</summary>
    public bool isViewLocked => isLocked || weight > 0.0001f;

    public float deltaTime => isFixedTime ? Time.PhysicsStep : Time.DeltaTime;

    public float time => isFixedTime ? Time.PhysicsTime : Time.TimeSinceStart;

    public void LockViewOnTarget(RigidBody2D? body, float ortho, float duration, float fadeIn, float fadeOut)
    {
        lockedTarget = body;
        isLockedToTarget = true;
        lockedOrtho = ortho;
        LockView(duration, fadeIn, fadeOut);
    }

    public void LockViewAtPos(Vector2 point, float ortho, float duration, float fadeIn, float fadeOut)
    {
        lockedPosition = point;
        isLockedToTarget = false;
        lockedOrtho = ortho;
        LockView(duration, fadeIn, fadeOut);
    }

    public virtual void LockView(float duration, float fadeIn, float fadeOut)
    {
        lockedDuration = duration;
        lockedFadeInDuration = fadeIn;
        lockedFadeOutDuration = fadeOut;
        isLocked = true;
        if (fadeIn > 0f)
        {
            weight = 0f;
            isLockedCounting = false;
        }
        else
        {
            StartLockedCountdown();
        }
    }

    public virtual void UpdateWeight()
    {
        float dt = deltaTime;
        if (isLocked)
        {
            // No fade-in: full weight at once and for the whole hold.
            weight = lockedFadeInDuration > 0f ? weight + dt / lockedFadeInDuration : 1f;
            if (weight >= 1f) StartLockedCountdown();
        }
        else
        {
            weight = lockedFadeOutDuration > 0f ? weight - dt / lockedFadeOutDuration : 0f;
        }
        weight = MathUtil.Clamp01(weight);

        if (isLockedCounting && lockedDuration > 0f && (time - lockedStartTime) / lockedDuration >= 1f)
        {
            if (lockedFadeOutDuration < 0f) weight = 0f;
            isLocked = false;
            isLockedCounting = false;
        }
    }

    public virtual void StartLockedCountdown()
    {
        if (countdownStarted) return;
        countdownStarted = true;
        isLockedCounting = true;
        weight = 1f;
        lockedStartTime = time;
    }

    /// <summary>The given pose blended towards this view's point and zoom by the curve at the weight.</summary>
    public void GetBlendedPosAndOrtho(ref Vector2 position, ref float ortho)
    {
        float t = curve != null ? curve.Evaluate(weight) : weight;
        Vector2 point = lockedPosition;
        if (isLockedToTarget && lockedTarget.IsLive()) point = lockedTarget!.Position + lockedTarget.Velocity * deltaTime;
        position = VectorUtil.LerpUnclamped(position, point, t);
        ortho = MathUtil.LerpUnclamped(ortho, lockedOrtho, t);
    }
}
