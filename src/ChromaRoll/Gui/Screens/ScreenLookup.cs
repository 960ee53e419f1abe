namespace ChromaRoll.Gui.Screens;

/// <summary>
/// Finds a screen class of the game by its short name, for entries to screens that are built
/// separately (the collection, the settings menu): until the class exists the entry stays and
/// says so once.
/// </summary>
internal static class ScreenLookup
{
    private static readonly Dictionary<string, Type?> s_found = new(StringComparer.Ordinal);

    /// <summary>The game's type named <paramref name="name"/> in this namespace, or null.</summary>
    public static Type? Find(string name)
    {
        if (!s_found.TryGetValue(name, out var type))
        {
            type = typeof(ScreenLookup).Assembly.GetType($"{typeof(ScreenLookup).Namespace}.{name}");
            s_found[name] = type;
        }

        return type;
    }
}
