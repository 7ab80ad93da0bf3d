using System.Numerics;

namespace Glossworks.Engine;

/// <summary>Keys the game and its tools read. The window maps its keys onto these.</summary>
public enum Key
{
    None = 0,
    Back, // Escape on the desktop; the phone's back button
    Space, Enter, Tab, Backspace, Delete, Left, Right, Up, Down, LeftShift, RightShift, LeftControl, RightControl,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum TouchPhase { Began, Moved, Stationary, Ended }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// Input as the frame sees it. A feeder (the window, or a test's scripted pointer) writes the raw state
/// between frames; <see cref="Latch"/> turns it into this frame's presses and releases.
/// </summary>
public sealed class InputState
{
    /// <summary>Pixels of pointer motion per unit of the "Mouse X"/"Mouse Y" axes.</summary>
    public const float PixelsPerAxisUnit = 10f;

    private const int KeyCount = (int)Key.F12 + 1;

    // Raw state written by the feeder.
    private Vector2 rawPointer;
    private bool rawHeld, rawPressed, rawReleased;
    private readonly bool[] rawKeys = new bool[KeyCount];
    private readonly bool[] rawKeyPressed = new bool[KeyCount];
    private readonly System.Text.StringBuilder rawText = new();
    private float rawScroll;

    // Latched state of the current frame.
    private readonly bool[] keyHeld = new bool[KeyCount], keyDown = new bool[KeyCount], keyUp = new bool[KeyCount];
    private Vector2 lastPointer;
    private bool started;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerUp { get; private set; }
    public float ScrollDelta { get; private set; }
    public string TypedText { get; private set; } = "";

    // ---- feeder side ------------------------------------------------------------------------------

    public void SetPointerPosition(Vector2 screenPosition) => rawPointer = screenPosition;

    public void SetPointerButton(bool held)
    {
        if (held && !rawHeld) rawPressed = true;
        if (!held && rawHeld) rawReleased = true;
        rawHeld = held;
    }

    /// <summary>
    /// The button's state now, with the presses and releases a feeder counted since the last frame. A press and
    /// release (or release and press) that leave the state as it was are still seen by the next frame as both.
    /// </summary>
    public void SetPointerButton(bool held, int presses, int releases)
    {
        if (held == rawHeld && presses > 0 && releases > 0) SetPointerButton(!held);
        SetPointerButton(held);
    }

    public void SetKey(Key key, bool held)
    {
        if (held && !rawKeys[(int)key]) rawKeyPressed[(int)key] = true;
        rawKeys[(int)key] = held;
    }

    /// <summary>A press and release between two frames: the key counts as down and up in the next frame.</summary>
    public void TapKey(Key key) => rawKeyPressed[(int)key] = true;

    public void AddText(string text) => rawText.Append(text);

    public void AddScroll(float delta) => rawScroll += delta;

    // ---- frame side -------------------------------------------------------------------------------

    internal void Latch()
    {
        PointerPosition = rawPointer;
        PointerDelta = started ? rawPointer - lastPointer : Vector2.Zero;
        lastPointer = rawPointer;
        started = true;
        bool wasHeld = PointerHeld;
        PointerDown = rawPressed || (rawHeld && !wasHeld);
        PointerUp = rawReleased || (!rawHeld && wasHeld);
        PointerHeld = rawHeld;
        rawPressed = rawReleased = false;
        for (int i = 0; i < KeyCount; i++)
        {
            bool was = keyHeld[i];
            keyDown[i] = rawKeyPressed[i] || (rawKeys[i] && !was);
            keyUp[i] = (!rawKeys[i] && was) || (rawKeyPressed[i] && !rawKeys[i]);
            keyHeld[i] = rawKeys[i];
            rawKeyPressed[i] = false;
        }
        TypedText = rawText.Length == 0 ? "" : rawText.ToString();
        rawText.Clear();
        ScrollDelta = rawScroll;
        rawScroll = 0;
    }

    public bool GetKey(Key k) => keyHeld[(int)k];
    public bool GetKeyDown(Key k) => keyDown[(int)k];
    public bool GetKeyUp(Key k) => keyUp[(int)k];
}

/// <summary>The pointer and keys of the current frame. Touch 0 is the pointer.</summary>
public static class Input
{
    private static readonly InputState Empty = new();
    private static InputState S => World.Current?.Input ?? Empty;

    /// <summary>Pixels from the lower-left corner of the screen, y up.</summary>
    public static Vector2 PointerPosition => S.PointerPosition;

    public static Vector2 PointerDelta => S.PointerDelta;

    /// <summary>The pointer went down this frame.</summary>
    public static bool PointerDown => S.PointerDown;

    /// <summary>The pointer is down this frame.</summary>
    public static bool PointerHeld => S.PointerHeld;

    /// <summary>The pointer was released this frame.</summary>
    public static bool PointerUp => S.PointerUp;

    public static float ScrollDelta => S.ScrollDelta;

    public static string TypedText => S.TypedText;

    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);

    /// <summary>"Mouse X" and "Mouse Y": pointer motion this frame, in units of ten pixels.</summary>
    public static float GetAxis(string name) => name switch
    {
        "Mouse X" => S.PointerDelta.X / InputState.PixelsPerAxisUnit,
        "Mouse Y" => S.PointerDelta.Y / InputState.PixelsPerAxisUnit,
        _ => 0f,
    };

    public static int TouchCount => S.PointerHeld || S.PointerDown || S.PointerUp ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var phase = S.PointerDown ? TouchPhase.Began
            : S.PointerUp ? TouchPhase.Ended
            : S.PointerDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, S.PointerPosition, S.PointerDelta, phase);
    }
}
