namespace ChromaRoll.Content;

/// <summary>Finds the authored <c>content</c> folder: beside the program, or in the source tree when run from it.</summary>
public static class ContentLocator
{
    public const string c_EnvironmentVariable = "CHROMAROLL_CONTENT";

    private static string? s_root;

    /// <summary>The content folder; throws with the places searched when there is none.</summary>
    public static string Root => s_root ??= Find();

    public static string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string Find()
    {
        var searched = new List<string>();
        var fromEnvironment = Environment.GetEnvironmentVariable(c_EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            if (Directory.Exists(fromEnvironment))
            {
                return Path.GetFullPath(fromEnvironment);
            }

            searched.Add(fromEnvironment);
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            searched.Add(candidate);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("No content folder found; looked in: " + string.Join(", ", searched));
    }
}
