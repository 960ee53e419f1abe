using System.Globalization;
using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Common.Logging;
using ChromaRoll.Connectivity;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui.Carousels;
using ChromaRoll.Gui.Tabs;
using ChromaRoll.Managers;
using R3;

namespace ChromaRoll.Gui.Screens.Developer;

/// <summary>
/// The developer tools' page of interface widgets, each driven by the game's own data: the level
/// list in a looping carousel and a grid, a wrapping card wheel with a magnet, the log in a chat
/// carousel that takes new lines as they are logged, and the network status with an offline-bonus
/// readout. The pages are dialog tabs; the advertising tab stays disabled, as the game has no ads.
/// Built by <see cref="DeveloperWidgetsTemplate"/>.
/// </summary>
public sealed class DeveloperWidgetsScreen : GuiController
{
    public const string c_LogTag = "[Widgets]: ";

    /// <summary>Ends a log line cut short: an ellipsis, which the UI font loads.</summary>
    public const string c_CutMark = "\u2026";

    /// <summary>How many characters of a log line's first line the log page shows.</summary>
    public const int c_LogLineLength = 60;

    private Carousel<string>? _levels;
    private Carousel<string>? _levelGrid;
    private ChatCarousel<string>? _log;
    private List<string> _levelNames = new();
    private List<string> _logLines = new();
    private float _pageOpenedAt;
    private int _pings;
    private int _shownCard = -1;
    private float _shownBonusTime = -1f;
    private long _shownUptime = -1;

    public DialogTabsManager? TabsManager { get; set; }

    public RectTransform[] Pages { get; set; } = [];

    public CarouselScroller? LevelsView { get; set; }

    public CarouselScroller? LevelGridView { get; set; }

    public CarouselScroller? LogView { get; set; }

    public CustomHorizontalScroller? Wheel { get; set; }

    public RectTransform[] WheelCards { get; set; } = [];

    public TextLabel? WheelLabel { get; set; }

    public TextLabel? StatusLabel { get; set; }

    public TextLabel? BonusLabel { get; set; }

    public Button? CheckButton { get; set; }

    public Button? PingButton { get; set; }

    public Button? CloseButton { get; set; }

    /// <summary>The level names shown; by default those of the configuration's levels.</summary>
    public Func<IReadOnlyList<string>>? LevelSource { get; set; }

    public Carousel<string>? Levels => _levels;

    public Carousel<string>? LevelGrid => _levelGrid;

    public ChatCarousel<string>? Log => _log;

    /// <summary>The page shown, −1 before the first.</summary>
    public int Page => TabsManager?.SelectedTab ?? -1;

    /// <summary>The card of the wheel nearest its centre.</summary>
    public int WheelCard => WheelCards.Length == 0 || Wheel == null ? -1 : (int)MathF.Round(Wheel.NormalizedValue * WheelCards.Length) % WheelCards.Length;

    public static string LevelName(int index) => string.Create(CultureInfo.InvariantCulture, $"Level {index + 1}");

    /// <summary>A card colour per level, so a card can be told apart from its neighbours on screen.</summary>
    public static Color LevelColor(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint n = 2166136261u;
        foreach (char c in name)
        {
            n = (n ^ c) * 16777619u;
        }

        // Spread neighbouring names around the colour wheel.
        float hue = ((n * 2654435761u) >> 16) / 65536f;
        return Hsv(hue, 0.55f, 0.85f);
    }

    public override void Dispose()
    {
        ClearCarousels();
        base.Dispose();
    }

    protected override void Init()
    {
        ClearCarousels();
        _levelNames = LevelNames();
        if (LevelsView != null)
        {
            _levels = new Carousel<string>(LevelsView, new LabelCarouselFactory<string>(DeveloperWidgetsTemplate.LevelCardSize, static s => s, LevelColor, 40f), extraItemsCount: 1);
            _levels.Init(_levelNames, false, null);
        }

        if (LevelGridView != null)
        {
            var numbers = new List<string>();
            for (int i = 0; i < Math.Max(60, _levelNames.Count); i++)
            {
                numbers.Add((i + 1).ToString(CultureInfo.InvariantCulture));
            }

            _levelGrid = new Carousel<string>(LevelGridView, new LabelCarouselFactory<string>(DeveloperWidgetsTemplate.GridCellSize, static s => s, fontSize: 44f), extraItemsCount: 1);
            _levelGrid.Init(numbers, false, null);
        }

        if (LogView != null)
        {
            _logLines = LogHistory();
            _log = new ChatCarousel<string>(LogView, new LabelCarouselFactory<string>(DeveloperWidgetsTemplate.LogLineSize, static s => s, fontSize: 28f), extraItemsCount: 3);
            _log.Init(_logLines, true, null);
            var log = SceneObject.Runtime.Log;
            Action<string, string, LogType> onMessage = OnLogMessage;
            log.MessageReceived += onMessage;
            LifetimeDisposables.Add(Disposable.Create(() => log.MessageReceived -= onMessage));
        }

        _pageOpenedAt = OfflineBonusX.GetCurrentTime(SceneObject.Runtime);
        _shownBonusTime = -1f;
        _shownUptime = -1;
        _shownCard = -1;
        if (Wheel != null)
        {
            Wheel.ScrollToNext = direction => SnapWheel(WheelCard + direction);
            Wheel.Click = _ => SnapWheel(WheelCard);
        }

        if (Modules.All.Resolve<CNetworkManager>() is { } network)
        {
            LifetimeDisposables.Add(network.InternetStatus.Subscribe(this, static (status, self) => self.ShowStatus(status)));
        }
        else
        {
            ShowStatus(null);
        }

        Bind(CheckButton, static self => Modules.All.Resolve<CNetworkManager>()?.UpdateConnectionStatus.Execute(Unit.Default));
        Bind(PingButton, static self => TarveloLog.Log(string.Create(CultureInfo.InvariantCulture, $"{c_LogTag}line {++self._pings}")));
        Bind(CloseButton, static self => self.Close());
        if (TabsManager != null)
        {
            foreach (var tab in TabsManager.Tabs)
            {
                if (tab?.Button is { } button)
                {
                    var tabObject = tab.SceneObject;
                    ButtonBindings.Add(button.OnClick.Subscribe((this, tabObject), static (_, state) => state.Item1.TabsManager!.OnTabSelected(state.tabObject)));
                }
            }

            TabsManager.Init(0);
        }
    }

    protected override void OnFrame()
    {
        LayOutWheel();
        if (BonusLabel != null && Page == DeveloperWidgetsTemplate.c_NetworkPage)
        {
            ShowBonus();
        }
    }

    // Tab callbacks, bound by name from the template's entries.
    private void ShowLevelsPage() => ShowPage(DeveloperWidgetsTemplate.c_LevelsPage);

    private void ShowWheelPage() => ShowPage(DeveloperWidgetsTemplate.c_WheelPage);

    private void ShowLogPage() => ShowPage(DeveloperWidgetsTemplate.c_LogPage);

    private void ShowNetworkPage() => ShowPage(DeveloperWidgetsTemplate.c_NetworkPage);

    private void ShowPage(int page)
    {
        for (int i = 0; i < Pages.Length; i++)
        {
            Pages[i].SceneObject.SetActive(i == page);
        }
    }

    private void Bind(Button? button, Action<DeveloperWidgetsScreen> action)
    {
        if (button != null)
        {
            ButtonBindings.Add(button.OnClick.Subscribe((this, action), static (_, state) => state.action(state.Item1)));
        }
    }

    private List<string> LevelNames()
    {
        var names = new List<string>();
        if (LevelSource?.Invoke() is { } source)
        {
            names.AddRange(source);
        }
        else if (App.Common.Resolve<CConfig>()?.CoreConfig.Value is { } core)
        {
            for (int i = 0; i < core.LevelFiles.Length; i++)
            {
                names.Add(LevelName(i));
            }
        }

        if (names.Count == 0)
        {
            for (int i = 0; i < 12; i++)
            {
                names.Add(LevelName(i));
            }
        }

        return names;
    }

    private static List<string> LogHistory()
    {
        var lines = new List<string>();
        foreach (var message in TarveloLog.CurrentMessages)
        {
            lines.Add(Line(message.Type, message.Condition));
        }

        if (lines.Count == 0)
        {
            lines.Add("No errors logged.");
        }

        return lines;
    }

    private static string Line(LogType type, string text)
    {
        string first = text.Split('\n', 2)[0];
        return $"[{EngineLog.LevelName(type)}] {(first.Length > c_LogLineLength ? first[..c_LogLineLength] + c_CutMark : first)}";
    }

    private void OnLogMessage(string condition, string stackTrace, LogType type) => _log?.InsertNewMessage(Line(type, condition));

    private void ShowStatus(InternetStatus? status)
    {
        if (StatusLabel != null)
        {
            StatusLabel.Text = status switch
            {
                null => "Network: no network manager",
                InternetStatus.None => "Network: not checked yet",
                InternetStatus.Connected => "Network: connected",
                _ => "Network: not reachable",
            };
        }
    }

    // The uptime is the game's own, counted by its clock from the first frame; the device's
    // time since boot only measures the absence that the offline bonus pays for.
    private void ShowBonus()
    {
        var runtime = SceneObject.Runtime;
        float now = OfflineBonusX.GetCurrentTime(runtime);
        long uptime = (long)runtime.Clock.UnscaledTime;
        if (now == _shownBonusTime && uptime == _shownUptime)
        {
            return;
        }

        _shownBonusTime = now;
        _shownUptime = uptime;
        float bonus = 0f;
        bool answered = false;
        if (Modules.All.Resolve<COfflineBonusX>() is { } offline)
        {
            offline.GenerateBonus.Execute((_pageOpenedAt, 1f, b =>
            {
                bonus = b;
                answered = true;
            }));
        }

        BonusLabel!.Text = answered
            ? string.Create(CultureInfo.InvariantCulture, $"Uptime {uptime} s\nAway {now - _pageOpenedAt:0} s since this page opened\nOffline bonus at 1 a second: {bonus:0}")
            : "Offline bonus: no module";
    }

    private void LayOutWheel()
    {
        if (Wheel == null || WheelCards.Length == 0)
        {
            return;
        }

        float spacing = DeveloperWidgetsTemplate.WheelCardSize.X + 40f;
        int n = WheelCards.Length;
        for (int i = 0; i < n; i++)
        {
            float offset = (i / (float)n) - Wheel.NormalizedValue;
            offset -= MathF.Round(offset);
            WheelCards[i].AnchoredPosition = new Vector2(offset * n * spacing, 0f);
            float scale = 1f - MathF.Min(0.4f, MathF.Abs(offset) * 1.2f);
            WheelCards[i].Transform.LocalScale = new Vector3(scale, scale, 1f);
        }

        if (WheelLabel != null && WheelCard != _shownCard)
        {
            _shownCard = WheelCard;
            WheelLabel.Text = string.Create(CultureInfo.InvariantCulture, $"Card {WheelCard + 1} of {n}");
        }
    }

    private void SnapWheel(int card)
    {
        int n = WheelCards.Length;
        if (Wheel != null && n > 0)
        {
            Wheel.SetMagnetPosition((((card % n) + n) % n) / (float)n);
        }
    }

    private void ClearCarousels()
    {
        _levels?.Clear();
        _levelGrid?.Clear();
        _log?.Clear();
        _levels = null;
        _levelGrid = null;
        _log = null;
    }

    private static Color Hsv(float h, float s, float v)
    {
        float r = Channel(5f, h, s, v);
        float g = Channel(3f, h, s, v);
        float b = Channel(1f, h, s, v);
        return new Color(r, g, b);
    }

    private static float Channel(float n, float h, float s, float v)
    {
        float k = (n + (h * 6f)) % 6f;
        return v - (v * s * MathF.Max(0f, MathF.Min(k, MathF.Min(4f - k, 1f))));
    }
}
