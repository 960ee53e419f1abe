using System.Diagnostics;
using System.Runtime.InteropServices;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>
/// Runs the game as a user that file permissions apply to: the test's own user, or, when the tests
/// run as root (who reads and writes anything), the user nobody through setpriv.
/// </summary>
public static partial class ChildUser
{
    public const uint c_NobodyId = 65534;

    public static bool IsRoot => OperatingSystem.IsLinux() && GetEffectiveUserId() == 0;

    /// <summary>Why permission faults cannot be staged here; null when they can.</summary>
    public static string? Unavailable =>
        !OperatingSystem.IsLinux() ? "File permissions are staged with Unix modes; this is not Linux."
        : IsRoot && FindOnPath("setpriv") == null ? "The tests run as root, whom file permissions do not stop, and setpriv is not installed to run the game as another user."
        : null;

    /// <summary>The command the game runs under: setpriv to nobody when root, nothing otherwise.</summary>
    public static IReadOnlyList<string> Prefix => IsRoot
        ? [FindOnPath("setpriv")!, $"--reuid={c_NobodyId}", $"--regid={c_NobodyId}", "--clear-groups", "--"]
        : [];

    /// <summary>Gives <paramref name="path"/> and everything under it to the game's user.</summary>
    public static void Own(string path)
    {
        if (!IsRoot)
        {
            return;
        }

        Chown(path);
        if (Directory.Exists(path))
        {
            foreach (string entry in Directory.EnumerateFileSystemEntries(path, "*", SearchOption.AllDirectories))
            {
                Chown(entry);
            }
        }
    }

    /// <summary>
    /// What the game's user needs in its environment: a home inside <paramref name="dir"/>, and, as
    /// nobody, a copy of the X server's cookie that it may read.
    /// </summary>
    public static Dictionary<string, string> Environment(string dir)
    {
        var environment = new Dictionary<string, string> { ["HOME"] = dir, ["DOTNET_CLI_HOME"] = dir };
        if (IsRoot && System.Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } cookie && File.Exists(cookie))
        {
            string copy = Path.Combine(dir, ".Xauthority");
            File.Copy(cookie, copy, overwrite: true);
            Chown(copy);
            environment["XAUTHORITY"] = copy;
        }

        return environment;
    }

    public static string? FindOnPath(string program)
    {
        foreach (string dir in (System.Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static void Chown(string path)
    {
        if (NativeChown(path, c_NobodyId, c_NobodyId) != 0)
        {
            throw new IOException($"chown {path} failed (errno {Marshal.GetLastPInvokeError()}).");
        }
    }

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUserId();

    [LibraryImport("libc", EntryPoint = "chown", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeChown(string path, uint owner, uint group);
}
