using System.Runtime.InteropServices;

namespace Glossworks.Engine.Raylib;

/// <summary>
/// Counts the left button's presses and releases as the X server sends them. The window library keeps only the
/// button's state at each poll, so a click whose press and release reach the same poll (a touchpad tap, a quick
/// click during a long frame) would leave no trace there. The counts come from the input extension's raw events
/// on a connection of our own; where that is not available (no X11, no extension) the counts stay 0 and the
/// window falls back to the library's state alone.
/// </summary>
internal sealed unsafe class X11ButtonWatch : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllDevices = 0;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int LeftButton = 1;
    private const int XEventSize = 192;

    // Offsets in XGenericEventCookie and XIRawEvent on 64-bit platforms.
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48;
    private const int RawDeviceId = 48, RawSourceId = 52, RawDetail = 56;

    private IntPtr display;
    private readonly int opcode;
    private readonly ButtonEventTally tally = new();

    private X11ButtonWatch(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A watch on the display the window uses, or null where raw button events cannot be had.</summary>
    public static X11ButtonWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 0;
            if (!XQueryExtension(d, "XInputExtension", out int op, out _, out _) || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[4];
            for (int i = 0; i < 4; i++) bits[i] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllDevices, mask_len = 4, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XSync(d, false);
            return new X11ButtonWatch(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Debug($"no raw button events ({e.Message}); a click within one frame may be missed");
            return null;
        }
    }

    /// <summary>
    /// Presses and releases of the left button that the window library's state did not show: given its state at
    /// the last frame and now, what came in between without changing it (see <see cref="ButtonEventTally"/>).
    /// </summary>
    public (int presses, int releases) Missed(bool heldBefore, bool heldNow)
    {
        Drain();
        return tally.Missed(heldBefore, heldNow);
    }

    private void Drain()
    {
        if (display == IntPtr.Zero) return;
        byte* ev = stackalloc byte[XEventSize];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != opcode) continue;
            int evtype = *(int*)(ev + CookieEvType);
            if (evtype != XI_RawButtonPress && evtype != XI_RawButtonRelease) continue;
            if (!XGetEventData(display, ev)) continue;
            byte* data = *(byte**)(ev + CookieData);
            // Each click comes from its device and again from the master pointer it drives; count the device's.
            bool fromDevice = *(int*)(data + RawDeviceId) == *(int*)(data + RawSourceId);
            if (fromDevice && *(int*)(data + RawDetail) == LeftButton) tally.Add(evtype == XI_RawButtonPress);
            XFreeEventData(display, ev);
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport("libX11.so.6")] private static extern bool XGetEventData(IntPtr display, byte* cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)] private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
