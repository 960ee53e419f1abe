using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Gui.Tabs;

/// <summary>
/// Runs a dialog's row of tabs: exactly one is selected, its button is not pressable, and
/// selecting a tab runs the callback configured for it. Selecting the selected tab again runs
/// nothing; <see cref="Init"/> forgets the selection first, so it always runs the callback.
/// </summary>
public sealed class DialogTabsManager : Behaviour
{
    private List<TabCallbackEntry>? _tabCallbacks = new();
    private int _selectedTabIndx = -1;

    /// <summary>The authored entries, in the row's order.</summary>
    public List<TabCallbackEntry>? TabCallbacks
    {
        get => _tabCallbacks;
        set => _tabCallbacks = value;
    }

    /// <summary>The selected entry's index, −1 before the first selection.</summary>
    public int SelectedTab => _selectedTabIndx;

    public IEnumerable<DialogTab?> Tabs
    {
        get
        {
            if (_tabCallbacks == null)
            {
                yield break;
            }

            foreach (var entry in _tabCallbacks)
            {
                yield return entry.Tab;
            }
        }
    }

    /// <summary>Resolves every entry's callback (again, after entries were added by code).</summary>
    public void BindCallbacks()
    {
        if (_tabCallbacks == null)
        {
            return;
        }

        foreach (var entry in _tabCallbacks)
        {
            entry.BindCallback();
        }
    }

    /// <summary>Forgets the selection and selects the entry at <paramref name="tabIndx"/>.</summary>
    public void Init(int tabIndx)
    {
        _selectedTabIndx = -1;
        if (_tabCallbacks == null || tabIndx < 0 || tabIndx >= _tabCallbacks.Count || _tabCallbacks[tabIndx].Tab is not { IsAlive: true } tab)
        {
            return;
        }

        OnTabSelected(tab.SceneObject);
    }

    /// <summary>Meant for each tab's button, with the tab's scene object.</summary>
    public void OnTabSelected(object? tabObject)
    {
        if (_tabCallbacks == null)
        {
            return;
        }

        int noted = -1;
        for (int i = 0; i < _tabCallbacks.Count; i++)
        {
            var tab = _tabCallbacks[i].Tab;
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
            foreach (var entry in _tabCallbacks)
            {
                if (entry.Tab != null)
                {
                    entry.Tab.Selected = false;
                }
            }

            _selectedTabIndx = -1;
            return;
        }

        foreach (var entry in _tabCallbacks)
        {
            if (entry.Tab != null)
            {
                entry.Tab.Selected = ReferenceEquals(entry.Tab.SceneObject, tabObject);
            }
        }

        _selectedTabIndx = noted;
        _tabCallbacks[noted].Callback?.Invoke();
    }

    protected override void OnCreated() => BindCallbacks();
}
