using System.Collections;
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>Routine factories for the caller to run on one of its components.</summary>
public static class HelperRoutines
{
    /// <summary>Waits real seconds, so it fires even while the time scale is 0, then calls back.</summary>
    public static IEnumerator WaitFor(float secs, Action? cb)
    {
        yield return Wait.RealSeconds(secs);
        cb?.Invoke();
    }

    /// <summary>
    /// Reports (now − start) / duration, unclamped, after each frame (or physics step) until it reaches 1, then
    /// completes. A duration of 0 or less reports 1 at the first step.
    /// </summary>
    public static IEnumerator AnimateValueChange(Action<float>? onUpdate, float duration, Action? onComplete, bool fixedUpdate)
    {
        float start = fixedUpdate ? Time.PhysicsTime : Time.TimeSinceStart;
        Wait wait = fixedUpdate ? Wait.PhysicsStep : Wait.EndOfFrame;
        while (true)
        {
            yield return wait;
            float now = fixedUpdate ? Time.PhysicsTime : Time.TimeSinceStart;
            float v = duration > 0f ? (now - start) / duration : 1f;
            onUpdate?.Invoke(v);
            if (v >= 1f) break;
        }
        onComplete?.Invoke();
    }

    /// <summary>
    /// Glides a 2D body back to a remembered pose over the physics steps of <paramref name="duration"/>; the body
    /// is made kinematic and stays so.
    /// </summary>
    public static Routine? RewindRigidbody<T>(RigidBody2D? rb2d, T host, Vector2 startPosition, Quaternion startRotation,
        float duration, Action? onComplete) where T : Component
    {
        if (!rb2d.IsLive() || !host.IsLive())
        {
            Log.Error($"RewindRigidbody on '{(host.IsLive() ? host.SceneObject.Name : "?")}': no body or no host to run on");
            return null;
        }
        var body = rb2d!;
        var fromPosition = body.Position;
        float fromAngle = body.Rotation;
        float toAngle = QuaternionUtil.ToEuler(startRotation).Z;
        body.BodyType = BodyType2D.Kinematic;
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0f;
        return host.StartRoutine(AnimateValueChange(x =>
        {
            body.MovePosition(VectorUtil.Lerp(fromPosition, startPosition, x));
            body.MoveRotation(MathUtil.LerpAngle(fromAngle, toAngle, x));
        }, duration, () =>
        {
            body.MovePosition(startPosition);
            body.MoveRotation(toAngle);
            onComplete?.Invoke();
        }, true));
    }
}
