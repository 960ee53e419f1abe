using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Gui.Tabs;

/// <summary>
/// Runs a dialog's row of tabs: exactly one is selected, its button is not pressable, and
/// selecting a tab runs the callback configured for it. Selecting the selected tab again runs
/// nothing; <see cref="Init"/> forgets the selection first, so it always runs the callback.
/// </summary>
public sealed class DialogTabsManager : Behaviour
{
    private int _selectedTabIndx = -1;

    /// <summary>The authored entries, in the row's order.</summary>
    public List<TabCallbackEntry>? TabCallbacks { get; set; } = new();

    /// <summary>The selected entry's index, −1 before the first selection.</summary>
    public int SelectedTab => _selectedTabIndx;

    public IEnumerable<DialogTab?> Tabs
    {
        get
        {
            if (TabCallbacks == null)
            {
                yield break;
            }

            foreach (var entry in TabCallbacks)
            {
                yield return entry.Tab;
            }
        }
    }

    /// <summary>Resolves every entry's callback (again, after entries were added by code).</summary>
    public void BindCallbacks()
    {
        if (TabCallbacks == null)
        {
            return;
        }

        foreach (var entry in TabCallbacks)
        {
            entry.BindCallback();
        }
    }

    /// <summary>Forgets the selection and selects the entry at <paramref name="tabIndx"/>.</summary>
    public void Init(int tabIndx)
    {
        _selectedTabIndx = -1;
        if (TabCallbacks == null || tabIndx < 0 || tabIndx >= TabCallbacks.Count || TabCallbacks[tabIndx].Tab is not { IsAlive: true } tab)
        {
            return;
        }

        OnTabSelected(tab.SceneObject);
    }

    /// <summary>Meant for each tab's button, with the tab's scene object.</summary>
    public void OnTabSelected(object? tabObject)
    {
        if (TabCallbacks == null)
        {
            return;
        }

        int noted = -1;
        for (int i = 0; i < TabCallbacks.Count; i++)
        {
            var tab = TabCallbacks[i].Tab;
            if (tab == null)
            {
                continue;
            }

            bool isGiven = ReferenceEquals(tab.SceneObject, tabObject);
            if (isGiven)
            {
                noted = i;
            }

            if (tab.Button != null)
            {
                tab.Button.Interactable = !isGiven && tab.Enabled;
            }
        }

        if (noted == _selectedTabIndx)
        {
            return;
        }

        if (noted < 0)
        {
            foreach (var entry in TabCallbacks)
            {
                if (entry.Tab != null)
                {
                    entry.Tab.Selected = false;
                }
            }

            _selectedTabIndx = -1;
            return;
        }

        foreach (var entry in TabCallbacks)
        {
            if (entry.Tab != null)
            {
                entry.Tab.Selected = ReferenceEquals(entry.Tab.SceneObject, tabObject);
            }
        }

        _selectedTabIndx = noted;
        TabCallbacks[noted].Callback?.Invoke();
    }

    protected override void OnCreated() => BindCallbacks();
}
