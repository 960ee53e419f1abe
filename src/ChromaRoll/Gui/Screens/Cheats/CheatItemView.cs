using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI.Controls;
using R3;

namespace ChromaRoll.Gui.Screens.Cheats;

/// <summary>One row of the cheat menu: shows an entry's title and runs the entry when chosen.</summary>
public sealed class CheatItemView : Behaviour
{
    private readonly CompositeDisposable _bindings = new();
    private CheatMenu? _cheatMenu;
    private CheatItem? _cheatItem;
    private bool _isBack;

    public TextLabel? Title { get; set; }

    public Button? Button { get; set; }

    /// <summary>Held with the row; nothing reads it.</summary>
    public Image? Image { get; set; }

    public CheatItem? Item => _cheatItem;

    public void Init(CheatMenu menu, CheatItem item) => Bind(menu, item, isBack: false);

    /// <summary>The row that goes one level up: choosing it only moves back, it runs no cheat.</summary>
    public void InitBack(CheatMenu menu, CheatItem back) => Bind(menu, back, isBack: true);

    private void Bind(CheatMenu menu, CheatItem item, bool isBack)
    {
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(item);
        _isBack = isBack;
        _cheatMenu = menu;
        _cheatItem = item;
        _bindings.Clear();
        OnItemModify();
        if (Button != null)
        {
            _bindings.Add(Button.OnClick.Subscribe(this, static (_, view) => view.OnClick()));
        }

        // A title changed from elsewhere (the quality, by the developer panel) shows while the row is up.
        Action<CheatItem> onTitle = OnTitleChanged;
        item.TitleChanged += onTitle;
        _bindings.Add(Disposable.Create((item, onTitle), static state => state.item.TitleChanged -= state.onTitle));
    }

    /// <summary>The label as the row shows it: sub-menus in brackets.</summary>
    public static string Label(CheatItem item) => item.HasItems ? "[ " + item.Title + " ]" : item.Title;

    public void OnItemModify()
    {
        if (Title != null && _cheatItem != null)
        {
            Title.Text = Label(_cheatItem);
        }
    }

    public void OnClick()
    {
        var menu = _cheatMenu;
        var item = _cheatItem;
        if (menu == null || item == null)
        {
            return;
        }

        // Tested before the entry's content: a back entry that has sub-entries would otherwise
        // open forward too.
        if (_isBack)
        {
            menu.OnBack();
            return;
        }

        if (item.Action is { } action)
        {
            Run(menu, item, () => action());
        }

        if (item.ActionItemModify is { } modify)
        {
            Run(menu, item, () => modify(item));
        }

        if (item.ActionInput != null)
        {
            // The action is not run here; the menu receives the entry and stays open.
            menu.EnableInputMode(item);
        }

        if (item.HasItems)
        {
            menu.OnForward(item);
        }
    }

    protected override void OnDestroyed() => _bindings.Dispose();

    private void OnTitleChanged(CheatItem item)
    {
        if (item == _cheatItem)
        {
            OnItemModify();
        }
    }

    /// <summary>
    /// A throwing cheat is logged and goes no further, so the closing step below is still reached.
    /// </summary>
    private static void Run(CheatMenu menu, CheatItem item, Action run)
    {
        menu.SceneObject.Runtime.Log.Log("Execute cheat: " + item.Title);
        try
        {
            run();
        }
        catch (Exception e)
        {
            TarveloLog.LogException(e);
        }

        // Read after the cheat has run, so a change it makes to LockMode counts for this click.
        if (!menu.LockMode)
        {
            menu.Close();
        }
    }
}
