/*
 * Gives static access to the current world's screen size and safe area, falling back to a fixed
 * 540 by 960 surface when no world is running.
 */
namespace Glossworks.Engine;

public static class Screen
{
    private static ScreenState S => World.Current?.Screen ?? Default;
    private static readonly ScreenState Default = new(540, 960);

    public static int Width => S.Width;
    public static int Height => S.Height;
    /// <summary>
    /// A safe area of zero width counts as unset, as before the first Resize, and the whole screen
    /// is returned.
    /// </summary>
    public static Rect SafeArea => S.SafeArea.Width > 0 ? S.SafeArea : new Rect(0, 0, S.Width, S.Height);

    /// <summary>The device model string; desktops report "Desktop".</summary>
    public static string DeviceModel => "Desktop";
}
