namespace ChromaRoll.Desktop.Drawing2D;

/// <summary>
/// Finds the UI font on the system the way fontconfig would look: the usual font folders of the
/// Linux distributions, the user's own, and those under $XDG_DATA_DIRS, searched a few levels deep.
/// </summary>
public static class FontLocator
{
    public const string c_FontFileName = "DejaVuSans-Bold.ttf";

    private const int c_MaxDepth = 4;

    /// <summary>Folders searched, most specific first.</summary>
    public static IReadOnlyList<string> DefaultRoots()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var roots = new List<string>
        {
            "/usr/share/fonts/truetype/dejavu",
            "/usr/share/fonts/TTF",
            "/usr/share/fonts/dejavu",
            "/usr/share/fonts/dejavu-sans-fonts",
            Path.Combine(home, ".local", "share", "fonts"),
            Path.Combine(home, ".fonts"),
        };

        string dataDirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS") is { Length: > 0 } d ? d : "/usr/local/share:/usr/share";
        foreach (string dir in dataDirs.Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            roots.Add(Path.Combine(dir, "fonts"));
        }

        roots.Add("/Library/Fonts");
        roots.Add(Path.Combine(home, "Library", "Fonts"));
        roots.Add(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts"));
        return roots;
    }

    /// <summary>The first <paramref name="fileName"/> in <paramref name="roots"/> (each searched a few levels deep), or null.</summary>
    public static string? Find(IEnumerable<string> roots, string fileName = c_FontFileName)
    {
        ArgumentNullException.ThrowIfNull(roots);
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            MaxRecursionDepth = c_MaxDepth,
            IgnoreInaccessible = true,
            MatchCasing = MatchCasing.CaseSensitive,
        };
        foreach (string root in roots)
        {
            if (string.IsNullOrEmpty(root) || !Directory.Exists(root))
            {
                continue;
            }

            string direct = Path.Combine(root, fileName);
            if (File.Exists(direct))
            {
                return direct;
            }

            try
            {
                foreach (string found in Directory.EnumerateFiles(root, fileName, options))
                {
                    return found;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder is simply not searched.
            }
        }

        return null;
    }
}
