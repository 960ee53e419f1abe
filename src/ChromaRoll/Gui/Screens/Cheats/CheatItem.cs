namespace ChromaRoll.Gui.Screens.Cheats;

/// <summary>One entry of the cheat tree: a label and what choosing it does, or the entries under it.</summary>
public sealed class CheatItem
{
    private string _title;

    public CheatItem(string title, Action action)
        : this(title) => Action = action;

    public CheatItem(string title, Action<CheatItem> actionItemModify)
        : this(title) => ActionItemModify = actionItemModify;

    public CheatItem(string title, Action<string> actionInput)
        : this(title) => ActionInput = actionInput;

    public CheatItem(string title, Action<int> actionIntInput)
        : this(title) => ActionIntInput = actionIntInput;

    public CheatItem(string title, Action<string, string> actionInput2)
        : this(title) => ActionInput2 = actionInput2;

    public CheatItem(string title, List<CheatItem> items)
        : this(title) => Items = items ?? throw new ArgumentNullException(nameof(items));

    private CheatItem(string title) => _title = title ?? throw new ArgumentNullException(nameof(title));

    /// <summary>Raised after <see cref="Title"/> changes, so a row on screen can follow it.</summary>
    public event Action<CheatItem>? TitleChanged;

    public string Title
    {
        get => _title;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _title)
            {
                return;
            }

            _title = value;
            TitleChanged?.Invoke(this);
        }
    }

    public Action? Action { get; }

    /// <summary>Runs with the entry itself, which it may change (its title, for one).</summary>
    public Action<CheatItem>? ActionItemModify { get; }

    /// <summary>Asks for a text first, then runs with it.</summary>
    public Action<string>? ActionInput { get; }

    /// <summary>Held; no menu step calls it.</summary>
    public Action<int>? ActionIntInput { get; }

    /// <summary>Held; no menu step calls it.</summary>
    public Action<string, string>? ActionInput2 { get; }

    /// <summary>The sub-entries; an entry with any opens a sub-menu.</summary>
    public List<CheatItem> Items { get; } = new();

    public string? ActionInputValue { get; set; }

    public string? ActionInputValue2 { get; set; }

    public bool HasItems => Items.Count > 0;
}
