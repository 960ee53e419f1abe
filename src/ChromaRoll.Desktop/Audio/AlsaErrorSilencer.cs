using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ChromaRoll.Desktop.Audio;

/// <summary>
/// Keeps ALSA's own error printing off standard error while the sound device is opened: on a
/// machine without a sound card it prints dozens of lines that say what one log line says.
/// Does nothing where ALSA is not present.
/// </summary>
public static unsafe class AlsaErrorSilencer
{
    private static delegate* unmanaged<IntPtr, int> s_setHandler;
    private static bool s_looked;

    /// <summary>Runs <paramref name="action"/> with ALSA's error output switched off.</summary>
    public static void Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var setHandler = Find();
        if (setHandler == null)
        {
            action();
            return;
        }

        setHandler((IntPtr)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&Ignore);
        try
        {
            action();
        }
        finally
        {
            // Null puts ALSA's default handler back.
            setHandler(IntPtr.Zero);
        }
    }

    private static delegate* unmanaged<IntPtr, int> Find()
    {
        if (!s_looked)
        {
            s_looked = true;
            if (OperatingSystem.IsLinux()
                && NativeLibrary.TryLoad("libasound.so.2", out var library)
                && NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
            {
                s_setHandler = (delegate* unmanaged<IntPtr, int>)export;
            }
        }

        return s_setHandler;
    }

    // ALSA's handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
