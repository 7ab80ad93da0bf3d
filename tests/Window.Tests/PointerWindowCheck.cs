/*
 * Sends synthetic mouse events to the X server over a connection of its own and checks that a
 * full-window button reports one click. The pointer is moved first and given frames to arrive,
 * then the press and release go out together, and the test steps frames until the click shows.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Glossworks.Window.Tests;

/// <summary>
/// Clicks on the real window through the X server's test extension, as a touchpad tap arrives: the press and
/// the release back to back, so the window library's next poll sees both at once.
/// </summary>
public class PointerWindowCheck
{
    /// <summary>
    /// A null name opens the display named by the DISPLAY environment variable; a null result means
    /// the connection failed.
    /// </summary>
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);

    [Fact]
    public void AClickPressedAndReleasedWithinOneFrameIsStillAClick()
    {
        int clicks = 0;
        using var h = WindowHarness.Start(_ =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var obj = new SceneObject("Start");
            var rt = RectTransform.Of(obj);
            rt.SetParent(canvas.RectTransform, false);
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            obj.AddComponent<Image>();
            obj.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        });
        h.Run(() => h.Window.FeedInput = true);
        var x = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            var corner = h.Run(() => h.Window.DesktopPosition);
            // Screen -1 means the screen the pointer is on. The offset is the middle of a 540 ×
            // 960 window, which the button covers.
            XTestFakeMotionEvent(x, -1, (int)corner.X + 270, (int)corner.Y + 480, 0);
            XSync(x, false);
            h.Frames(3);

            XTestFakeButtonEvent(x, 1, true, 0);
            XTestFakeButtonEvent(x, 1, false, 0);
            // XSync flushes both queued events and waits until the server has processed them.
            XSync(x, false);
            var (down, up) = (false, false);
            // Stops at the first click, so down and up hold the input state of that frame, or of
            // the thirtieth if none came.
            for (int frame = 0; frame < 30 && clicks == 0; frame++)
            {
                h.Frames(1);
                (down, up) = h.Run(() => (Input.PointerDown, Input.PointerUp));
            }
            Assert.Equal(1, clicks);
            Assert.True(down && up, "the frame saw the press and the release");
            // Extra frames would expose a second click from the same tap.
            h.Frames(5);
            Assert.Equal(1, clicks);
        }
        finally
        {
            XCloseDisplay(x);
        }
    }
}
