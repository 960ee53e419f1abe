namespace ChromaRoll.Gui.Tabs;

/// <summary>A tab and the callback that runs when it is selected.</summary>
public sealed class TabCallbackEntry
{
    private ActionEntry _callback = new();

    public TabCallbackEntry()
    {
    }

    public TabCallbackEntry(DialogTab tab, ActionEntry callback)
    {
        Tab = tab;
        _callback = callback ?? new ActionEntry();
    }

    public DialogTab? Tab { get; set; }

    /// <summary>The resolved callback, or null.</summary>
    public Action? Callback => _callback.Action;

    public ActionEntry Entry
    {
        get => _callback;
        set => _callback = value ?? new ActionEntry();
    }

    public void BindCallback() => _callback.BindCallback();
}
