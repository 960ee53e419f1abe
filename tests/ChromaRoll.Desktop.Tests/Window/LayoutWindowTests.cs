using System.Globalization;
using System.Text.RegularExpressions;
using ChromaRoll.Desktop.Host;
using ChromaRoll.Desktop.TestScenes;
using ChromaRoll.Engine;
using ChromaRoll.Gui.Screens;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>
/// The game's screens laid out in a real window on a phone, in a landscape window and on a notched
/// phone, from the rectangles the layout check scenes report: every part inside the safe area and
/// apart from the others and from the top panel's, the lobby's upgrade cards off the ball, the
/// settings card under its gear, and nothing of the top panel showing through the collection.
/// </summary>
public sealed class LayoutWindowTests : IDisposable
{
    private const int c_Frames = 4000;

    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-layout-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowTheory]
    [InlineData(DesktopOptions.c_DefaultWidth, DesktopOptions.c_DefaultHeight, false)]
    [InlineData(1280, 720, false)]
    [InlineData(360, 640, true)]
    public void LobbySettingsAndCollection_StayInTheSafeArea_ClearOfEachOtherTheTopPanelAndTheBall(int width, int height, bool notch)
    {
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), """{ "ints": { "Money": 1250 } }""");
        var (image, report) = Run(LayoutCheckScene.c_LobbyName, width, height, notch);
        var failures = new List<string>();

        var lobby = report[LayoutCheckScene.c_LobbyStage];
        failures.AddRange(Misplaced(lobby, checkTopPanel: true));
        var ball = Assert.Single(lobby, r => r.Kind == LayoutCheckScene.c_BallKind).Rect;
        foreach (var card in lobby.Where(r => r.Name.StartsWith("upgrade_card", StringComparison.Ordinal)))
        {
            // On a phone below the ball; in landscape beside it.
            bool clear = width > height ? card.Rect.XMax <= ball.X || card.Rect.X >= ball.XMax : card.Rect.YMax <= ball.Y;
            if (!clear)
            {
                failures.Add($"lobby: {card.Name} {card.Rect} covers the ball {ball}");
            }
        }

        var settings = report[LayoutCheckScene.c_SettingsStage];
        failures.AddRange(Misplaced(settings, checkTopPanel: true));
        var gear = Assert.Single(settings, r => r.Kind == LayoutCheckScene.c_GearKind).Rect;
        var panel = Assert.Single(settings, r => r.Name == "settings_card").Rect;
        if (panel.YMax > gear.Y || panel.YMax < gear.Y - (0.1f * height) || MathF.Abs(panel.XMax - gear.XMax) > 0.02f * width)
        {
            failures.Add($"settings: the card {panel} does not open just below its gear {gear}, right edges in line");
        }

        // The collection covers the top panel: inside the safe area, its parts apart.
        var collection = report[LayoutCheckScene.c_CollectionStage];
        failures.AddRange(Misplaced(collection, checkTopPanel: false));
        failures.AddRange(ShowsThrough(image, collection));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [WindowTheory]
    [InlineData(DesktopOptions.c_DefaultWidth, DesktopOptions.c_DefaultHeight, false)]
    [InlineData(1280, 720, false)]
    [InlineData(360, 640, true)]
    public void WinScreen_StaysInTheSafeArea_BelowTheTopPanel(int width, int height, bool notch)
    {
        var (_, report) = Run(LayoutCheckScene.c_WinName, width, height, notch);

        var failures = Misplaced(report[LayoutCheckScene.c_WinStage], checkTopPanel: true);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // Parts that leave the safe area or meet each other, or (when asked) the top panel's.
    private static List<string> Misplaced(IReadOnlyList<Reported> stage, bool checkTopPanel)
    {
        const float slack = 0.75f;
        var safe = Assert.Single(stage, r => r.Kind == LayoutCheckScene.c_SafeKind).Rect;
        var parts = stage.Where(r => r.Kind == LayoutCheckScene.c_PartKind).ToList();
        var top = checkTopPanel ? stage.Where(r => r.Kind == LayoutCheckScene.c_TopPanelKind).ToList() : [];
        Assert.NotEmpty(parts);
        var failures = new List<string>();
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part.Rect.X < safe.X - slack || part.Rect.Y < safe.Y - slack || part.Rect.XMax > safe.XMax + slack || part.Rect.YMax > safe.YMax + slack)
            {
                failures.Add($"{part.Stage}: {part.Name} {part.Rect} leaves the safe area {safe}");
            }

            foreach (var other in parts.Skip(i + 1).Concat(top))
            {
                if (Overlap(part.Rect, other.Rect) > slack)
                {
                    failures.Add($"{part.Stage}: {part.Name} {part.Rect} overlaps {(other.Kind == LayoutCheckScene.c_TopPanelKind ? "the top panel's " : string.Empty)}{other.Name} {other.Rect}");
                }
            }
        }

        return failures;
    }

    // Where the top panel's money is, away from the collection's own parts and their shadows, only the collection's background shows.
    private static List<string> ShowsThrough(PngImage image, IReadOnlyList<Reported> collection)
    {
        var label = Assert.Single(collection, r => r.Kind == LayoutCheckScene.c_TopPanelKind && r.Name == "money_label").Rect;
        var parts = collection.Where(r => r.Kind == LayoutCheckScene.c_PartKind).Select(r => r.Rect).ToList();
        float shadow = 0.03f * image.Width;
        int total = 0, off = 0;
        for (int y = (int)label.Y; y < (int)label.YMax; y++)
        {
            for (int x = (int)label.X; x < (int)label.XMax; x++)
            {
                if (parts.Any(p => x >= p.X - shadow && x <= p.XMax + shadow && y >= p.Y - shadow && y <= p.YMax + shadow))
                {
                    continue;
                }

                total++;
                // A background that lets a few per cent through shows the money's digits two levels off.
                if (!FramePixels.Near(FramePixels.Pixel(image, x, y), CollectionScreenTemplates.BackgroundColor, 1))
                {
                    off++;
                }
            }
        }

        if (total < 50)
        {
            return [$"collection: the top panel's money {label} lies under the collection's own parts, where nothing can be told"];
        }

        return off == 0 ? [] : [$"collection: {off} of {total} pixels where the top panel's money is show something through the background"];
    }

    private static float Overlap(RectangleF a, RectangleF b) =>
        MathF.Min(MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X), MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));

    // English whatever the machine's locale; the rectangles are read from the game's log.
    private (PngImage Image, Dictionary<string, List<Reported>> Report) Run(string scene, int width, int height, bool notch)
    {
        var image = TestSceneCapture.Run(_dir, scene, c_Frames, width, height, "prefs.json", new Dictionary<string, string> { ["LANG"] = "C.UTF-8", ["LC_ALL"] = string.Empty }, notch ? ["--notch"] : null);
        string log = File.ReadAllText(Path.Combine(_dir, "state", "chromaroll", HostPaths.c_LogFileName));
        var pattern = new Regex(Regex.Escape(LayoutCheckScene.c_Report) + @"(\S+) (\S+) (\S+) ([-\d.]+) ([-\d.]+) ([-\d.]+) ([-\d.]+)");
        var report = new Dictionary<string, List<Reported>>();
        foreach (Match match in pattern.Matches(log))
        {
            float Number(int group) => float.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);
            var line = new Reported(match.Groups[1].Value, match.Groups[2].Value, match.Groups[3].Value, new RectangleF(Number(4), Number(5), Number(6), Number(7)));
            if (!report.TryGetValue(line.Stage, out var stage))
            {
                report[line.Stage] = stage = new List<Reported>();
            }

            stage.Add(line);
        }

        Assert.True(report.Count > 0, $"the scene reported no layout:\n{log}");
        return (image, report);
    }

    private sealed record Reported(string Stage, string Kind, string Name, RectangleF Rect);
}
