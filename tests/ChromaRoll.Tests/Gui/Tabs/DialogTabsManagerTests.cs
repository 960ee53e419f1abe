/*
 * Checks how a tab manager selects a tab, runs the callback bound to it by method name, and
 * switches buttons and views. The constructor builds a dialog with three working tabs plus one
 * whose callback names a missing method, then activates it. Tests drive the manager by index
 * through Init or by object through OnTabSelected, and read the results from the tabs and from
 * _calls, which the private On methods fill. xUnit creates a new instance per test, so the scope,
 * tabs and call list start fresh.
 */
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui.Effects;
using ChromaRoll.Gui.Tabs;
using ChromaRoll.Tests.Ecs;

namespace ChromaRoll.Tests.Gui.Tabs;

public sealed class DialogTabsManagerTests : IDisposable
{
    private static readonly Color s_blue = new(0.2f, 0.4f, 0.9f);
    private readonly EngineScope _scope = new();
    private readonly List<string> _calls = new();
    private readonly DialogTabsManager _manager;
    private readonly List<DialogTab> _tabs = new();

    public DialogTabsManagerTests()
    {
        var root = _scope.Object("Dialog");
        // The root stays inactive until TabCallbacks is assigned, so whatever the components do on
        // activation finds the wiring complete.
        root.SetActive(false);
        _manager = root.AddComponent<DialogTabsManager>();
        var entries = new List<TabCallbackEntry>();
        foreach (string name in new[] { "First", "Second", "Third" })
        {
            var tab = MakeTab(root, name);
            _tabs.Add(tab);
            // The callback is looked up by string: "On" + "First" must match the method OnFirst
            // below, so renaming one without the other breaks the binding.
            entries.Add(new TabCallbackEntry(tab, new ActionEntry(this, "On" + name)));
        }

        // This tab sits at index 3 of the manager's list but is left out of _tabs, so checks over
        // _tabs cover the three working tabs.
        entries.Add(new TabCallbackEntry(MakeTab(root, "Broken"), new ActionEntry(this, "NoSuchMethod")));
        _manager.TabCallbacks = entries;
        root.SetActive(true);
    }

    public void Dispose() => _scope.Dispose();

    private static DialogTab MakeTab(SceneObject root, string name)
    {
        var rect = RectTransform.Create(name, RectTransform.Of(root));
        var tab = rect.SceneObject.AddComponent<DialogTab>();
        tab.Id = name;
        tab.Button = rect.SceneObject.AddComponent<Button>();
        tab.SelectedView = RectTransform.Create("Selected", rect).SceneObject;
        var deselected = RectTransform.Create("Deselected", rect);
        deselected.SceneObject.AddComponent<Image>().Color = s_blue;
        tab.DeselectedView = deselected.SceneObject;
        return tab;
    }

    private void OnFirst() => _calls.Add("first");

    private void OnSecond() => _calls.Add("second");

    private void OnThird() => _calls.Add("third");

    [Fact]
    public void InitTwice_RunsTheCallbackBothTimes_ReselectingRunsNothing()
    {
        _manager.Init(1);
        // Init runs the callback even for the tab already selected, while OnTabSelected on that
        // same tab does nothing.
        _manager.Init(1);
        Assert.Equal(["second", "second"], _calls);
        Assert.Equal(1, _manager.SelectedTab);

        _manager.OnTabSelected(_tabs[1].SceneObject);
        Assert.Equal(2, _calls.Count);

        _manager.OnTabSelected(_tabs[2].SceneObject);
        Assert.Equal(["second", "second", "third"], _calls);
        Assert.Equal([false, false, true], _tabs.Select(t => t.Selected));
        // The selected tab's button stops being interactable, and the tab left behind gets its
        // button back.
        Assert.Equal([true, true, false], _tabs.Select(t => t.Button!.Interactable));
        Assert.True(_tabs[2].SelectedView!.ActiveSelf);
        Assert.False(_tabs[2].DeselectedView!.ActiveSelf);
    }

    [Fact]
    public void AnObjectThatIsNoTab_RunsNothing_AndClearsTheSelection()
    {
        _manager.OnTabSelected(_scope.Object("Stranger"));
        Assert.Equal(-1, _manager.SelectedTab);
        _manager.Init(0);
        // A value of the wrong type counts as no tab: the selection made by Init(0) falls back to
        // -1 and no callback runs.
        _manager.OnTabSelected("not even an object");
        Assert.Equal(["first"], _calls);
        Assert.Equal(-1, _manager.SelectedTab);
        Assert.All(_tabs, t => Assert.False(t.Selected));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void InitOutOfRange_SelectsNothing(int index)
    {
        _manager.Init(0);
        // A bad index also drops the earlier selection, so SelectedTab goes from 0 to -1 instead
        // of staying at 0.
        _manager.Init(index);
        Assert.Equal(-1, _manager.SelectedTab);
        Assert.Equal(["first"], _calls);
    }

    [Fact]
    public void AMethodThatCannotBeFound_LeavesAnEmptyCallback()
    {
        var broken = _manager.TabCallbacks![3];
        // The failed lookup yields a null callback, yet Init(3) still selects the tab and simply
        // has nothing to run.
        Assert.Null(broken.Callback);
        _manager.Init(3);
        Assert.Equal(3, _manager.SelectedTab);
        Assert.Empty(_calls);
    }

    [Fact]
    public void DisablingTheSelectedTab_DeselectsIt_GreysItsView_AndEnablingUndoesIt()
    {
        _manager.Init(0);
        var tab = _tabs[0];
        tab.Enabled = false;
        Assert.False(tab.Selected);
        Assert.False(tab.Button!.Interactable);
        var image = tab.DeselectedView!.GetComponent<Image>()!;
        var state = GuiEffect.GetEffectState(image.SceneObject, image, false);
        Assert.NotNull(state?.Shown);
        // The token ties the desaturation to the tab that asked for it.
        Assert.Same(tab, state!.Shown!.Token);
        Assert.Equal(EffectType.Desaturate, state.Shown.Type);
        Assert.NotNull(image.Material);

        // Selecting another tab normally makes the remaining buttons interactable; a disabled tab
        // has to stay locked through that.
        _manager.OnTabSelected(_tabs[1].SceneObject);
        Assert.False(tab.Button.Interactable);

        // Enabling must bring back the original look, so the state object fetched earlier loses
        // its effect, the material is cleared and the colour is blue again.
        tab.Enabled = true;
        Assert.Null(state.Shown);
        Assert.Null(image.Material);
        Assert.Equal(s_blue, image.Color);
        Assert.True(tab.Button.Interactable);
    }
}
