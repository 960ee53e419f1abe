using System.Diagnostics;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>
/// A tiny tmpfs mounted over a folder, in a mount namespace of the game's own (unshare), so the
/// game's writes there meet a full disk. Root uses a private mount namespace; other users a user
/// namespace as well, where the kernel allows one.
/// </summary>
public static class TinyDisk
{
    public const int c_SizeKb = 64;

    private static readonly Lazy<string?> s_unavailable = new(Probe);

    /// <summary>Why a tiny file system cannot be mounted here; null when it can.</summary>
    public static string? Unavailable => s_unavailable.Value;

    /// <summary>
    /// The command that mounts the disk over <paramref name="folder"/>, copies <paramref name="seed"/>
    /// into it as <paramref name="fileName"/>, runs the game, and copies what the disk holds to
    /// <paramref name="afterwards"/> before the namespace, and the disk with it, goes away.
    /// </summary>
    public static IReadOnlyList<string> Prefix(string folder, string seed, string fileName, string afterwards)
    {
        string script = $"mount -t tmpfs -o size={c_SizeKb}k tmpfs '{folder}' && cp '{seed}' '{folder}/{fileName}' && {{ \"$@\"; rc=$?; cp -a '{folder}/.' '{afterwards}/'; exit $rc; }}";
        return [.. Unshare(), "sh", "-c", script, "sh"];
    }

    private static string[] Unshare() => ChildUser.IsRoot ? ["unshare", "-m"] : ["unshare", "-Urm"];

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux() || ChildUser.FindOnPath("unshare") == null)
        {
            return "unshare is not available to mount a tiny file system for the game alone.";
        }

        string dir = Directory.CreateTempSubdirectory("chromaroll-tinydisk-").FullName;
        try
        {
            var start = new ProcessStartInfo(Unshare()[0]) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string part in Unshare().Skip(1).Concat(["sh", "-c", $"mount -t tmpfs -o size={c_SizeKb}k tmpfs '{dir}'"]))
            {
                start.ArgumentList.Add(part);
            }

            using var process = Process.Start(start)!;
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : $"This machine does not allow mounting a tiny tmpfs in a private namespace ({error.Trim()}).";
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
