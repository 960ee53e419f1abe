using System.ComponentModel;
using System.Numerics;
using System.Reflection;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui.Screens.Cheats;
using R3;

namespace ChromaRoll.Gui.Screens.Developer;

/// <summary>
/// The debug options panel: an overlay over everything that lists the operations of
/// <see cref="DebugPanelOptions"/> by category and runs the one chosen.
/// </summary>
public sealed class DebugOptionsPanel : Behaviour
{
    public const int c_SortingOrder = 2000;
    public const float c_RowHeight = 110f;

    private static readonly Lazy<IReadOnlyList<DebugOption>> s_options = new(FindOptions);

    private readonly CompositeDisposable _buttonDisposables = new();
    private readonly List<TextLabel> _labels = new();
    private RectTransform? _list;

    /// <summary>The options in the order they are listed: by category, then as declared.</summary>
    public static IReadOnlyList<DebugOption> Options => s_options.Value;

    /// <summary>What the rows show, top first: category headers and option names.</summary>
    public IEnumerable<string> Lines => _labels.Select(l => l.Text ?? string.Empty);

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>A hidden panel with its own canvas under <paramref name="parent"/> (the scene root when null).</summary>
    public static DebugOptionsPanel Create(ChromaRoll.Engine.EngineRuntime runtime, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var root = new SceneObject(runtime, "DebugOptionsPanel", parent);
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = c_SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        root.AddComponent<GraphicRaycaster>();
        root.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.85f);
        var panel = root.AddComponent<DebugOptionsPanel>();
        panel._list = CheatUi.Rect("Options", root.Transform, Vector2.Zero, Vector2.One, new Vector2(60f, 60f), new Vector2(-60f, -60f));
        root.SetActive(false);
        return panel;
    }

    public void Show()
    {
        DebugPanelOptions.Current.Panel = this;
        SceneObject.SetActive(true);
        Build();
    }

    public void Hide() => SceneObject.SetActive(false);

    public void Toggle()
    {
        if (IsShown)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Runs the option named <paramref name="name"/>, as its row would.</summary>
    public void Run(string name)
    {
        var option = Options.FirstOrDefault(o => o.Name == name) ?? throw new ArgumentException($"There is no debug option \"{name}\".", nameof(name));
        SceneObject.Runtime.Log.Log("Debug option: " + option.Category + " / " + option.Name);
        option.Method.Invoke(DebugPanelOptions.Current, null);
    }

    protected override void OnDestroyed()
    {
        _buttonDisposables.Dispose();
        if (ReferenceEquals(DebugPanelOptions.Current.Panel, this))
        {
            DebugPanelOptions.Current.Panel = null;
        }
    }

    private static IReadOnlyList<DebugOption> FindOptions() =>
        typeof(DebugPanelOptions).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.GetParameters().Length == 0 && m.ReturnType == typeof(void) && !m.IsSpecialName)
            .Select(m => new DebugOption(m.GetCustomAttribute<CategoryAttribute>()?.Category ?? "Default", m.Name, m))
            .OrderBy(o => o.Category, StringComparer.Ordinal)
            .ThenBy(o => o.Method.MetadataToken)
            .ToList();

    private void Build()
    {
        _buttonDisposables.Clear();
        _labels.Clear();
        var list = _list!;
        for (int i = list.Transform.ChildCount - 1; i >= 0; i--)
        {
            SceneObject.Destroy(list.Transform.GetChild(i).SceneObject);
        }

        int row = 0;
        string? category = null;
        foreach (var option in Options)
        {
            if (option.Category != category)
            {
                category = option.Category;
                var header = Row(list, row++, "Category");
                _labels.Add(CheatUi.Label(header, category, 44f, new Color(1f, 0.85f, 0.3f)));
            }

            var rect = Row(list, row++, option.Name);
            var button = CheatUi.Button(rect, new Color(0.25f, 0.3f, 0.4f), out _);
            _labels.Add(CheatUi.Label(rect, option.Name, 44f, Color.White));
            string name = option.Name;
            _buttonDisposables.Add(button.OnClick.Subscribe((Panel: this, Name: name), static (_, s) => s.Panel.Run(s.Name)));
        }
    }

    private static RectTransform Row(RectTransform list, int index, string name) =>
        CheatUi.Rect(name, list.Transform, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -(index + 1) * c_RowHeight), new Vector2(0f, (-index * c_RowHeight) - 10f));
}
