using System.Runtime.InteropServices;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>Synthetic mouse and keyboard events on the X display, through the XTEST extension.</summary>
public sealed partial class XTestInput : IDisposable
{
    public const uint c_Escape = 0xff1b;
    public const uint c_Return = 0xff0d;
    public const uint c_F11 = 0xffc8;
    public const uint c_Left = 0xff51;
    public const uint c_Space = 0x0020;

    private const string c_X11 = "libX11.so.6";
    private const string c_XTest = "libXtst.so.6";

    private readonly IntPtr _display;

    public XTestInput()
    {
        _display = XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero)
        {
            throw new InvalidOperationException("The X display could not be opened.");
        }
    }

    /// <summary>Whether the X libraries with XTEST can be loaded here.</summary>
    public static bool IsAvailable =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad(c_X11, out _) && NativeLibrary.TryLoad(c_XTest, out _);

    /// <summary>Moves the pointer to (x, y) of the root window, in pixels from the top left.</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    public void Button(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        XFlush(_display);
    }

    /// <summary>Presses (or releases) a key given by its keysym, and leaves it so.</summary>
    public void Key(uint keysym, bool down)
    {
        XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, keysym), down ? 1 : 0, 0);
        XFlush(_display);
    }

    /// <summary>Presses and at once releases a key given by its keysym.</summary>
    public void Tap(uint keysym)
    {
        uint keycode = XKeysymToKeycode(_display, keysym);
        XTestFakeKeyEvent(_display, keycode, 1, 0);
        XTestFakeKeyEvent(_display, keycode, 0, 0);
        XFlush(_display);
    }

    /// <summary>Size of the default screen in pixels.</summary>
    public (int Width, int Height) ScreenSize()
    {
        int screen = XDefaultScreen(_display);
        return (XDisplayWidth(_display, screen), XDisplayHeight(_display, screen));
    }

    /// <summary>The top-left corner, in root pixels, of the window under the pointer (without a window manager, the game's own window).</summary>
    public (int X, int Y) WindowUnderPointerOrigin()
    {
        XTranslateCoordinates(_display, WindowUnderPointer(), XDefaultRootWindow(_display), 0, 0, out int x, out int y, out _);
        return (x, y);
    }

    /// <summary>Resizes the window under the pointer, as a drag of its border would (without a window manager, the game's own window).</summary>
    public void ResizeWindowUnderPointer(int width, int height)
    {
        XResizeWindow(_display, WindowUnderPointer(), (uint)width, (uint)height);
        XFlush(_display);
    }

    private nuint WindowUnderPointer()
    {
        XQueryPointer(_display, XDefaultRootWindow(_display), out _, out nuint child, out _, out _, out _, out _, out _);
        return child != 0 ? child : throw new InvalidOperationException("There is no window under the pointer.");
    }

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport(c_X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(c_X11)]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(c_X11)]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport(c_X11)]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport(c_X11)]
    private static partial int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [LibraryImport(c_X11)]
    private static partial int XTranslateCoordinates(IntPtr display, nuint source, nuint destination, int x, int y, out int destX, out int destY, out nuint child);

    [LibraryImport(c_X11)]
    private static partial int XResizeWindow(IntPtr display, nuint window, uint width, uint height);

    [LibraryImport(c_X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(c_X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(c_X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(c_X11)]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport(c_XTest)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport(c_XTest)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport(c_XTest)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
}
