using Glossworks.Engine.Raylib;

namespace Glossworks.Window.Tests;

/// <summary>
/// Catches each hand hint of a play once, over its step: in each camera view, each kind of hint is taken the
/// first frame it is drawn with the finger up (the player presses soon after), the hand at its start.
/// </summary>
internal sealed class HintCaptures
{
    private const int ShownFrames = 2;

    private string? showing;
    private int frames;

    /// <summary>The captures by view and hint, in the order they were taken.</summary>
    public List<(string Key, Texture2D Shot)> Taken { get; } = new();

    /// <summary>Steps one frame of the window, capturing it when a hint not taken yet is due.</summary>
    public void Frame(GameWindow window)
    {
        var hint = UI_Ingame.GestureOnScreen;
        string? key = hint.Visible && !Input.PointerHeld
            ? $"{(CameraPositions)(CameraPositionController.Instance?.cameraPositionIdx ?? 0)}-{hint.Path}-{hint.Label}"
            : null;
        frames = key != null && key == showing ? frames + 1 : 0;
        showing = key;
        if (key != null && frames == ShownFrames && Taken.All(t => t.Key != key)) Taken.Add((key, window.CaptureFrame()));
        else window.RunFrame();
    }

    /// <summary>Saves each capture and a contact sheet of them all, named after the play.</summary>
    public void Save(string play)
    {
        foreach (var (key, shot) in Taken) PngCodec.TryWriteFile(shot, Path.Combine(WindowHarness.CaptureFolder, $"hint-{play}-{key}.png"));
        if (Taken.Count > 0)
            PngCodec.TryWriteFile(ScreensWindowCheck.ContactSheet(Taken.Select(t => t.Shot).ToList(), 4), Path.Combine(WindowHarness.CaptureFolder, $"{play}-hints-contact-sheet.png"));
    }
}
