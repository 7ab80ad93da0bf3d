using System.Numerics;
using Raylib_cs;

namespace Glossworks.Engine.Raylib;

/// <summary>Hands the window's mouse, keys, typed text and scroll wheel to the engine between frames.</summary>
internal static class WindowInput
{
    private static readonly (Key key, KeyboardKey raw)[] Keys = BuildKeyTable();

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Back, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    /// <summary>
    /// Copies this moment's input into the engine's raw state, in screen pixels from the lower left. With a
    /// button watch, a click whose press and release came between two frames still counts as a tap.
    /// </summary>
    public static void Feed(InputState input, int screenHeight, Vector2 pixelScale, X11ButtonWatch? buttons)
    {
        var cursor = Raylib_cs.Raylib.GetMousePosition();
        var mouse = cursor * pixelScale;
        input.SetPointerPosition(new Vector2(mouse.X, screenHeight - mouse.Y));
        bool held = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        bool before = held != (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left));
        var (presses, releases) = buttons?.Missed(before, held) ?? (0, 0);
        // The watch hears the whole display: a click on another window must not land in the game.
        bool ours = Raylib_cs.Raylib.IsWindowFocused()
            && cursor.X >= 0 && cursor.Y >= 0 && cursor.X < Raylib_cs.Raylib.GetScreenWidth() && cursor.Y < Raylib_cs.Raylib.GetScreenHeight();
        if (!ours) presses = releases = 0;
        input.SetPointerButton(held, presses, releases);

        foreach (var (key, raw) in Keys)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(raw) && !Raylib_cs.Raylib.IsKeyDown(raw)) input.TapKey(key);
            else input.SetKey(key, Raylib_cs.Raylib.IsKeyDown(raw));
        }

        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && !(c >= 0xD800 && c <= 0xDFFF)) input.AddText(char.ConvertFromUtf32(c));

        float wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);
    }
}
