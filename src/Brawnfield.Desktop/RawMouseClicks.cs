using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Brawnfield.Desktop;

/// <summary>
/// Mouse button presses as the X server saw them. raylib reads the buttons' state once a frame and has no queue
/// for them, so a click whose press and release both fall between two frames (a quick tap on a touchpad, a
/// scripted click) never reaches it. The X Input extension's raw button events, read on a connection of our own,
/// keep every press; the feeder turns a press raylib missed into a whole click. Only presses made while the window
/// has the focus and the pointer is over it count. Null where there is no X server with XInput 2.2.
/// </summary>
internal sealed unsafe partial class RawMouseClicks : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int EventSize = 192;
    // Offsets into the 64-bit X event and raw event structures.
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr display;
    private readonly IntPtr root;
    private readonly int opcode;
    private readonly byte[] eventBuffer = new byte[EventSize];
    private readonly int[] presses = new int[3];
    private readonly bool[] held = new bool[3];

    private RawMouseClicks(IntPtr display, IntPtr root, int opcode)
    {
        this.display = display;
        this.root = root;
        this.opcode = opcode;
    }

    public static RawMouseClicks? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            // 2.2 and up deliver raw events while another client (the window's own) holds the pointer grab of a press.
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _)
                || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 2))
            {
                XCloseDisplay(display);
                return null;
            }
            var root = XDefaultRootWindow(display);
            var bits = stackalloc byte[4];
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, root, ref mask, 1);
            XFlush(display);
            return new RawMouseClicks(display, root, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Presses of a button (0 left, 1 right, 2 middle) over the focused window read by the last <see cref="Drain"/>.</summary>
    public int Presses(int button) => presses[button];

    /// <summary>Whether the X server last reported the button down.</summary>
    public bool Held(int button) => held[button];

    /// <summary>Reads the button events that arrived since the last call.</summary>
    public void Drain()
    {
        Array.Clear(presses);
        var counts = IsWindowFocused() && PointerOverWindow();
        fixed (byte* ev = eventBuffer)
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, (IntPtr)ev);
                if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != opcode) continue;
                if (XGetEventData(display, (IntPtr)ev) == 0) continue;
                var evType = *(int*)(ev + CookieEvType);
                var detail = *(int*)(*(byte**)(ev + CookieData) + RawDetail);
                XFreeEventData(display, (IntPtr)ev);
                // X numbers the buttons left 1, middle 2, right 3; 4 and up are the wheel.
                var button = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (button < 0) continue;
                held[button] = evType == RawButtonPress;
                if (counts && evType == RawButtonPress) presses[button]++;
            }
        }
    }

    private bool PointerOverWindow()
    {
        if (XQueryPointer(display, root, out _, out _, out var x, out var y, out _, out _, out _) == 0) return false;
        var at = GetWindowPosition();
        return x >= at.X && y >= at.Y && x < at.X + GetScreenWidth() && y < at.Y + GetScreenHeight();
    }

    public void Dispose() => XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport("libX11.so.6")] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XPending(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XNextEvent(IntPtr display, IntPtr xEvent);
    [LibraryImport("libX11.so.6")] private static partial int XGetEventData(IntPtr display, IntPtr cookie);
    [LibraryImport("libX11.so.6")] private static partial void XFreeEventData(IntPtr display, IntPtr cookie);
    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(IntPtr display, IntPtr window, out IntPtr rootReturn, out IntPtr childReturn,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);
    [LibraryImport("libXi.so.6")] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport("libXi.so.6")] private static partial int XISelectEvents(IntPtr display, IntPtr window, ref EventMask masks, int count);
}
