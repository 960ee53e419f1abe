/*
 * Shows a tree of cheat items one branch at a time. The place in the tree is _current plus _path,
 * the stack of branches walked through from the root. OnForward and OnBack move that place and
 * call CreateMenu, which rebuilds the rows from it; the row views receive this menu and their
 * item. EnableInputMode parks an item and shows the text block, OnFrame then edits the text, and
 * OnInputSubmit passes it to the item's ActionInput. A destroyed menu is not reused: Close
 * destroys the whole object.
 */
using System.Numerics;
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;

namespace ChromaRoll.Gui.Screens.Cheats;

/// <summary>
/// The full-screen cheat menu: one row per entry of the current branch of the tree, with a back
/// row on top below the root, a lock that keeps the menu open after an entry runs, and a text
/// input block for entries that ask for a text (typing, Backspace, Return or the submit button).
/// </summary>
public sealed class CheatMenu : Behaviour
{
    public const string c_BackPrefix = "<< ";
    public const string c_BackSuffix = " <<";

    private readonly List<CheatItemView> _views = new();
    /// <summary>
    /// Ancestors of _current, root first and the direct parent last; empty at the root.
    /// </summary>
    private readonly List<CheatItem> _path = new();
    private CheatItem? _current;
    /// <summary>
    /// Non-null only between EnableInputMode and a successful submit; OnFrame ignores the keyboard
    /// while it is null.
    /// </summary>
    private CheatItem? _cheatItemForInput;

    public Template? ItemTemplate { get; set; }

    public RectTransform? ItemsContainer { get; set; }

    public Image? LockMenuImage { get; set; }

    public SceneObject? InputBlock { get; set; }

    /// <summary>Held; nothing reads it.</summary>
    public SceneObject? BotBlock { get; set; }

    /// <summary>Held; nothing reads them.</summary>
    public List<Toggle> BotBlockToggles { get; } = new();

    /// <summary>The text typed into the input block.</summary>
    public TextLabel? InputText { get; set; }

    /// <summary>The row height in the items container, in canvas units.</summary>
    public float RowHeight { get; set; } = 120f;

    public bool LockMode { get; private set; }

    public IReadOnlyList<CheatItemView> Views => _views;

    public CheatItem? Current => _current;

    public bool IsInputMode => _cheatItemForInput != null;

    protected override void OnCreated()
    {
        _current = CheatLogic.Instance.RootItem;
        CreateMenu();
    }

    public void CreateMenu()
    {
        foreach (var view in _views)
        {
            SceneObject.Destroy(view.SceneObject);
        }

        // Must be emptied before rows are added, because AddRow takes a row's position from the
        // count of views.
        _views.Clear();
        if (_path.Count > 0)
        {
            // The back row carries the title of the branch it leads to, not of the one on view.
            // With root "A" and child "B" open, it reads "<< A <<".
            AddRow(new CheatItem(c_BackPrefix + _path[^1].Title + c_BackSuffix, OnBack), isBack: true);
        }

        if (_current != null)
        {
            foreach (var item in _current.Items)
            {
                AddRow(item, isBack: false);
            }
        }
    }

    public void OnForward(CheatItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        _path.Add(_current!);
        _current = item;
        CreateMenu();
    }

    public void OnBack()
    {
        if (_path.Count == 0)
        {
            return;
        }

        // The parent is read before it is removed from the stack; at the root the method has
        // already returned, so the index is valid.
        _current = _path[^1];
        _path.RemoveAt(_path.Count - 1);
        CreateMenu();
    }

    public void OnLockMenu()
    {
        LockMode = !LockMode;
        if (LockMenuImage != null)
        {
            var c = LockMenuImage.Color;
            // The alpha shows the lock state by a step of 0.25: the template's 0.5 becomes 0.75
            // when locked and 0.5 again when unlocked.
            LockMenuImage.Color = c.WithAlpha(Math.Clamp(c.A + (LockMode ? 0.25f : -0.25f), 0f, 1f));
        }
    }

    public void EnableInputMode(CheatItem item)
    {
        _cheatItemForInput = item;
        if (InputText != null)
        {
            InputText.Text = string.Empty;
        }

        InputBlock?.SetActive(true);
    }

    public void OnInputSubmit()
    {
        var item = _cheatItemForInput;
        if (item == null)
        {
            return;
        }

        string text = InputText?.Text ?? string.Empty;
        try
        {
            SceneObject.Runtime.Log.Log("Execute cheat: " + item.Title + " with " + text);
            item.ActionInput?.Invoke(text);
            // Input mode ends only after the action has returned. If it throws, the catch block
            // logs the exception and closes the menu, even when LockMode is on.
            _cheatItemForInput = null;
            InputBlock?.SetActive(false);
            if (!LockMode)
            {
                Close();
            }
        }
        catch (Exception e)
        {
            TarveloLog.LogException(e);
            Close();
        }
    }

    public void Close() => SceneObject.Destroy(SceneObject);

    // The input block is a real text field while it is shown: typed characters, Backspace, Return.
    protected override void OnFrame()
    {
        if (_cheatItemForInput == null || InputText == null)
        {
            return;
        }

        var input = SceneObject.Runtime.Input;
        var typed = input.TypedText;
        bool back = input.GetKeyDown(Key.Backspace);
        if (typed.Length > 0 || back)
        {
            string text = InputText.Text ?? string.Empty;
            if (back && text.Length > 0)
            {
                // A character outside the basic plane takes two chars, so its surrogate pair is
                // removed as one: "a" plus an emoji has length 3 and becomes "a".
                text = text[..^(char.IsLowSurrogate(text[^1]) && text.Length > 1 ? 2 : 1)];
            }

            // Backspace is applied to the old text first, so characters typed in the same frame
            // survive it.
            InputText.Text = text + typed.ToString();
        }

        // Checked after the text is updated, so a submit includes what was typed in this frame.
        if (input.GetKeyDown(Key.Return))
        {
            OnInputSubmit();
        }
    }

    private void AddRow(CheatItem item, bool isBack)
    {
        if (ItemTemplate == null || ItemsContainer == null)
        {
            return;
        }

        var row = ItemTemplate.Instantiate(SceneObject.Runtime, ItemsContainer.Transform);
        var view = row.GetComponent<CheatItemView>() ?? throw new InvalidOperationException($"The cheat row template '{ItemTemplate.Name}' has no CheatItemView.");
        if (RectTransform.Of(row) is { } rect)
        {
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.SizeDelta = new Vector2(0f, RowHeight * 0.9f);
            // Rows hang from the container's top edge and stretch over its width. With RowHeight
            // 120 a row is 108 high, leaving a gap of 12, and the third row (two views already
            // listed) sits at -240.
            rect.AnchoredPosition = new Vector2(0f, -_views.Count * RowHeight);
        }

        if (isBack)
        {
            view.InitBack(this, item);
        }
        else
        {
            view.Init(this, item);
        }

        _views.Add(view);
    }
}
