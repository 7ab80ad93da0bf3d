using System.Numerics;

namespace Glossworks.Engine.Testing;

/// <summary>A pointer driven by a test: positions are screen pixels from the lower left, y up.</summary>
public sealed class ScriptedPointer
{
    private readonly InputState input;

    internal ScriptedPointer(InputState input) { this.input = input; }

    public Vector2 Position { get; private set; }

    /// <summary>Pressed and not released yet.</summary>
    public bool Held { get; private set; }

    public void MoveTo(Vector2 screenPosition)
    {
        Position = screenPosition;
        input.SetPointerPosition(screenPosition);
    }

    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public void Press(Vector2 screenPosition)
    {
        MoveTo(screenPosition);
        Held = true;
        input.SetPointerButton(true);
    }

    public void Press(float x, float y) => Press(new Vector2(x, y));

    public void Release()
    {
        Held = false;
        input.SetPointerButton(false);
    }

    /// <summary>Down and up before the next frame: that frame sees both.</summary>
    public void Tap(Vector2 screenPosition)
    {
        Press(screenPosition);
        Release();
    }
}
