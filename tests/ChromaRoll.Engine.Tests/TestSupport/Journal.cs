namespace ChromaRoll.Engine.Tests.TestSupport;

/// <summary>What the probes saw, in order; cleared by every engine test.</summary>
public static class Journal
{
    private static readonly List<string> s_entries = new();

    public static IReadOnlyList<string> Entries => s_entries;

    public static void Add(string entry) => s_entries.Add(entry);

    public static void Clear() => s_entries.Clear();

    /// <summary>The entries of one object, without its name: "Created", "Enabled", ...</summary>
    public static string[] Of(string name) =>
        s_entries.Where(e => e.StartsWith(name + ".", StringComparison.Ordinal)).Select(e => e[(name.Length + 1)..]).ToArray();

    /// <summary>The entries that end with one hook: the order in which objects received it.</summary>
    public static string[] Who(string hook) =>
        s_entries.Where(e => e.EndsWith("." + hook, StringComparison.Ordinal)).Select(e => e[..^(hook.Length + 1)]).ToArray();
}
