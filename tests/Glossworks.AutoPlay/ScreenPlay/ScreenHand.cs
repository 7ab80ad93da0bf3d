using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.AutoPlay.ScreenPlay;

/// <summary>
/// A person's finger on the scripted pointer: it travels at a hand's pace, never jumps while pressed, and a
/// press lasts at least a tenth of a second. Screen pixels from the lower left, like the pointer.
/// </summary>
public sealed class ScreenHand : IFrameClock
{
    /// <summary>Pixels per second on a phone's 1920-pixel-high screen; scaled to the screen in use.</summary>
    public const float PhonePixelsPerSecond = 1500f;

    public const float PhoneHeight = 1920f;

    public const float MinPressSeconds = 0.1f;

    private const float FrameSeconds = 1f / 60f;

    private readonly ScriptedPointer pointer;
    private readonly Func<float> frame;
    private float pressedAt = float.NegativeInfinity;
    private float now;

    /// <param name="frame">Steps one frame and returns its seconds.</param>
    public ScreenHand(ScriptedPointer pointer, Func<float> frame)
    {
        this.pointer = pointer;
        this.frame = frame;
    }

    public Vector2 Position => pointer.Position;

    public bool Pressed { get; private set; }

    /// <summary>Pixels per second on this screen.</summary>
    public static float Speed => PhonePixelsPerSecond * Math.Max(1, Screen.Height) / PhoneHeight;

    /// <summary>The game's seconds the hand has stepped.</summary>
    public float Now => now;

    public void Frame() => now += frame();

    public void Wait(float seconds)
    {
        float end = now + seconds;
        while (now < end) Frame();
    }

    /// <summary>Steps frames until the condition holds; false once the seconds ran out.</summary>
    public bool WaitUntil(Func<bool> condition, float seconds) => FrameWait.Until(this, condition, seconds);

    /// <summary>Lifted, the hand goes straight to the point; pressed, it glides there.</summary>
    public void Press(Vector2 at)
    {
        if (Pressed) Release();
        pointer.MoveTo(at);
        pointer.Press(at);
        Pressed = true;
        pressedAt = now;
        Frame();
    }

    public void Release()
    {
        if (!Pressed) return;
        while (now - pressedAt < MinPressSeconds) Frame();
        pointer.Release();
        Pressed = false;
        Frame();
    }

    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    /// <summary>Glides to the point at the hand's pace; stops early, true, once the condition holds.</summary>
    public bool MoveTo(Vector2 to, Func<bool>? stop = null, float speedFactor = 1f)
    {
        var p = pointer.Position;
        float last = 1f / 60f;
        while (Vector2.Distance(p, to) > 0.5f)
        {
            if (stop?.Invoke() == true) return true;
            var step = to - p;
            float len = step.Length();
            p += step / len * MathF.Min(len, Speed * speedFactor * last);
            pointer.MoveTo(p);
            float before = now;
            Frame();
            last = now - before;
        }
        pointer.MoveTo(to);
        Frame();
        return stop?.Invoke() == true;
    }

    /// <summary>One frame's travel towards the point, at the hand's pace.</summary>
    public void StepToward(Vector2 to, float speedFactor = 1f)
    {
        var p = pointer.Position;
        var step = to - p;
        float len = step.Length();
        if (len > 0.01f) pointer.MoveTo(p + step / len * MathF.Min(len, Speed * speedFactor * FrameSeconds));
        Frame();
    }

    /// <summary>Circles around the centre until the condition holds or the seconds run out; true when it held.</summary>
    public bool Circle(Vector2 centre, Vector2 radius, Func<bool> stop, float seconds) =>
        Circle(() => (centre, radius), stop, seconds);

    /// <summary>Circles around a circle that may move on screen (the camera gliding on), read again each frame.</summary>
    public bool Circle(Func<(Vector2 Centre, Vector2 Radius)> around, Func<bool> stop, float seconds)
    {
        float angle = 0f;
        float end = now + seconds;
        while (!stop())
        {
            if (now >= end) return false;
            float before = now;
            var (centre, radius) = around();
            float circumference = MathF.Tau * MathF.Max(radius.X, radius.Y);
            float turnsPerSecond = Speed * 0.5f / MathF.Max(1f, circumference);
            pointer.MoveTo(centre + new Vector2(MathF.Cos(angle) * radius.X, MathF.Sin(angle) * radius.Y));
            Frame();
            angle += turnsPerSecond * MathF.Tau * (now - before);
        }
        return true;
    }

    /// <summary>Back and forth between two points until the condition holds or the seconds run out.</summary>
    public bool Rub(Vector2 a, Vector2 b, Func<bool> stop, float seconds)
    {
        float end = now + seconds;
        while (!stop())
        {
            if (now >= end) return false;
            if (MoveTo(b, stop) || MoveTo(a, stop)) return true;
        }
        return true;
    }
}
