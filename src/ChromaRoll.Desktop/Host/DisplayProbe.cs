using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ChromaRoll.Desktop.Host;

/// <summary>
/// Asks X11 and GLX, before raylib opens the window, whether there is a display and an OpenGL 3.3
/// core context on it. Raylib does not check what it failed to create and crashes, often without a
/// word; this probe turns those cases into the player's message. Linux (X11) only; elsewhere, or
/// when the libraries cannot be loaded, it leaves the verdict to raylib.
/// </summary>
public static unsafe class DisplayProbe
{
    private const int c_GlxRenderType = 0x8011;
    private const int c_GlxRgbaBit = 0x1;
    private const int c_GlxDrawableType = 0x8010;
    private const int c_GlxWindowBit = 0x1;
    private const int c_GlxDoubleBuffer = 5;
    private const int c_GlxContextMajor = 0x2091;
    private const int c_GlxContextMinor = 0x2092;
    private const int c_GlxContextProfileMask = 0x9126;
    private const int c_GlxContextCoreProfileBit = 0x1;

    /// <summary>
    /// Xlib reports errors only through a callback, so OnXError leaves its result here; the count
    /// has meaning from the reset in CheckContext to the check after the sync.
    /// </summary>
    private static int s_xErrors;

    /// <summary>Null when a window can open as far as can be told; otherwise the player's message.</summary>
    /// <param name="held">
    /// The probe's own connection to the display, kept open when the check passed: the caller closes
    /// it once the window is open. A server that resets when its last client leaves (plain
    /// <c>xvfb-run</c>) would otherwise reset between the probe and the window, and refuse the window.
    /// </param>
    public static string? Check(out IDisposable? held)
    {
        held = null;
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return WindowFailure.NoDisplay("DISPLAY is not set");
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return null;
        }

        // The libraries stay loaded: GLFW loads them again, and Mesa does not survive being unloaded.
        return CheckDisplay(x11, display, out held);
    }

    private static string? CheckDisplay(IntPtr x11, string display, out IDisposable? held)
    {
        held = null;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openDisplay)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeDisplay)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setErrorHandler)
            || !NativeLibrary.TryGetExport(x11, "XSync", out var sync)
            || !NativeLibrary.TryGetExport(x11, "XFree", out var free))
        {
            return null;
        }

        var connection = ((delegate* unmanaged<IntPtr, IntPtr>)openDisplay)(IntPtr.Zero);
        if (connection == IntPtr.Zero)
        {
            return WindowFailure.NoDisplay($"cannot connect to display '{display}'");
        }

        string? problem = null;
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            {
                return problem = WindowFailure.NoOpenGl("libGL.so.1 cannot be loaded");
            }

            int screen = ((delegate* unmanaged<IntPtr, int>)defaultScreen)(connection);
            var handler = (delegate* unmanaged<IntPtr, IntPtr>)setErrorHandler;
            var previous = handler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnXError);
            try
            {
                return problem = CheckContext(gl, connection, screen, (delegate* unmanaged<IntPtr, int, int>)sync, (delegate* unmanaged<IntPtr, int>)free);
            }
            finally
            {
                handler(previous);
            }
        }
        finally
        {
            if (problem == null)
            {
                held = new HeldConnection(connection, (delegate* unmanaged<IntPtr, int>)closeDisplay);
            }
            else
            {
                ((delegate* unmanaged<IntPtr, int>)closeDisplay)(connection);
            }
        }
    }

    private static string? CheckContext(IntPtr gl, IntPtr connection, int screen, delegate* unmanaged<IntPtr, int, int> sync, delegate* unmanaged<IntPtr, int> free)
    {
        if (!NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var chooseConfig)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProcAddress)
            || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroyContext))
        {
            return WindowFailure.NoOpenGl("libGL.so.1 has no GLX");
        }

        // Name and value pairs, closed by a single 0.
        int* configAttributes = stackalloc int[] { c_GlxRenderType, c_GlxRgbaBit, c_GlxDrawableType, c_GlxWindowBit, c_GlxDoubleBuffer, 1, 0 };
        int count = 0;
        var configs = ((delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)chooseConfig)(connection, screen, configAttributes, &count);
        if (configs == null || count == 0)
        {
            return WindowFailure.NoOpenGl("the display offers no OpenGL visual");
        }

        try
        {
            IntPtr createContext;
            // The native side expects a C string, hence the explicit terminator.
            fixed (byte* name = "glXCreateContextAttribsARB\0"u8)
            {
                createContext = ((delegate* unmanaged<byte*, IntPtr>)getProcAddress)(name);
            }

            if (createContext == IntPtr.Zero)
            {
                return WindowFailure.NoOpenGl("the driver cannot create versioned contexts");
            }

            int* contextAttributes = stackalloc int[] { c_GlxContextMajor, 3, c_GlxContextMinor, 3, c_GlxContextProfileMask, c_GlxContextCoreProfileBit, 0 };
            // Errors raised by earlier requests must not count against the context.
            s_xErrors = 0;
            var context = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)createContext)(connection, configs[0], IntPtr.Zero, 1, contextAttributes);
            // X errors arrive asynchronously. XSync waits until the server has handled the
            // request, so a refusal reaches OnXError before the count is read: one error makes it
            // 1, and the probe fails even if the context pointer is not null.
            sync(connection, 0);
            if (context == IntPtr.Zero || s_xErrors > 0)
            {
                return WindowFailure.NoOpenGl("the driver offers no OpenGL 3.3 core context");
            }

            ((delegate* unmanaged<IntPtr, IntPtr, void>)destroyContext)(connection, context);
            // Brings in any error from the destruction while OnXError is still installed.
            sync(connection, 0);
            return null;
        }
        finally
        {
            // The list was allocated by Xlib, so XFree must release it.
            free((IntPtr)configs);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        s_xErrors++;
        return 0;
    }

    /// <summary>The probe's display connection, closed once.</summary>
    private sealed class HeldConnection(IntPtr connection, delegate* unmanaged<IntPtr, int> close) : IDisposable
    {
        private IntPtr _connection = connection;

        public void Dispose()
        {
            if (_connection != IntPtr.Zero)
            {
                close(_connection);
                _connection = IntPtr.Zero;
            }
        }
    }
}
