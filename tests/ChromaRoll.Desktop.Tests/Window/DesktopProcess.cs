using System.Diagnostics;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>Runs the built game executable (the copy beside the tests, same configuration) and collects what it printed.</summary>
public static class DesktopProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "ChromaRoll.Desktop.dll");

    /// <param name="prefix">A command the game runs under (another user, a private mount), given its command line after this.</param>
    /// <param name="dll">Another copy of the game to run.</param>
    /// <param name="timeout">How long the run may take; <see cref="Timeout"/> when not given.</param>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null, IReadOnlyList<string>? prefix = null, string? dll = null, TimeSpan? timeout = null)
    {
        using var process = Process.Start(StartInfo(args, environment, prefix, dll)) ?? throw new InvalidOperationException("The game could not be started.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        var limit = timeout ?? Timeout;
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {limit}.");
        }

        process.WaitForExit();
        return new Result(process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    public static ProcessStartInfo StartInfo(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment, IReadOnlyList<string>? prefix = null, string? dll = null)
    {
        prefix ??= [];
        var start = new ProcessStartInfo(prefix.Count > 0 ? prefix[0] : DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (prefix.Count > 0)
        {
            foreach (string part in prefix.Skip(1))
            {
                start.ArgumentList.Add(part);
            }

            start.ArgumentList.Add(DotnetHost());
        }

        start.ArgumentList.Add(dll ?? DllPath);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[key] = value;
        }

        return start;
    }

    // The dotnet that runs the tests; the CLI tells its children where it is.
    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host))
        {
            return host;
        }

        string? self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    public sealed record Result(int ExitCode, string StandardOutput, string StandardError);
}
