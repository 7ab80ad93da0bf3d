namespace Glossworks.Engine;

/// <summary>Size of the drawing surface in pixels, set by the window (or the test runner).</summary>
public sealed class ScreenState
{
    public ScreenState(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The part of the screen not covered by notches, in pixels from the lower left.</summary>
    public Rect SafeArea { get; set; }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        SafeArea = new Rect(0, 0, Width, Height);
    }
}

public static class Screen
{
    private static ScreenState S => World.Current?.Screen ?? Default;
    private static readonly ScreenState Default = new(540, 960);

    public static int Width => S.Width;
    public static int Height => S.Height;
    public static Rect SafeArea => S.SafeArea.Width > 0 ? S.SafeArea : new Rect(0, 0, S.Width, S.Height);

    /// <summary>The device model string; desktops report "Desktop".</summary>
    public static string DeviceModel => "Desktop";
}
