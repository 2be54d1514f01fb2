using System.Runtime.InteropServices;
using Raylib_cs;

namespace Screen.Tests;

/// <summary>
/// The X server's own pointer, moved and pressed through its test extension, so that a click reaches the window
/// the way a player's does: through the window library's input, not through the toolkit.
/// </summary>
internal sealed class XPointer : IDisposable
{
    private readonly IntPtr _display = XOpenDisplay(IntPtr.Zero);

    public XPointer()
    {
        if (_display == IntPtr.Zero) throw new InvalidOperationException("cannot open the X display " + Environment.GetEnvironmentVariable("DISPLAY"));
    }

    /// <summary>Puts the pointer over the window's pixel (<paramref name="x"/>, <paramref name="y"/>) and presses or releases the left button.</summary>
    public void Button(int x, int y, bool down)
    {
        var window = Raylib.GetWindowPosition();
        XTestFakeMotionEvent(_display, -1, (int)window.X + x, (int)window.Y + y, 0);
        XTestFakeButtonEvent(_display, 1, down, 0);
        XFlush(_display);
    }

    public void Dispose()
    {
        // A button left down would reach whatever window opens next.
        XTestFakeButtonEvent(_display, 1, false, 0);
        XFlush(_display);
        XCloseDisplay(_display);
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool isPress, ulong delay);
}
