namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>
/// Every screen as a person sees it on its first, second and third showing: the autoplay plays three
/// levels on a fixed clock (or, tapping too slowly, loses the first three times), looking into the
/// settings and the collection on each lobby, and the tour captures each screen once it has opened. Each showing must be whole (nothing faded, nothing out
/// of the safe area, nothing over the top panel), keep every widget of its first showing at a
/// usable size, and look like the first wherever a widget stands where it stood.
/// </summary>
public sealed class ShowingsWindowTests : IDisposable
{
    private const int c_Frames = 5600;
    private const int c_FailFrames = 5600;
    private const float c_SafeAreaTolerance = 2f;
    private const float c_RectTolerance = 2f;
    private const double c_MostColourDifference = 24.0;
    private const float c_LeastShare = 0.6f;

    private static readonly string[] s_screens = ["LobbyScreen", "SettingsMenu", "RateUsScreen", "CollectionScreen", "WinScreen"];
    private static readonly string[] s_failScreens = ["FailScreen", "LobbyScreen"];

    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-showings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowTheory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, false)]
    [InlineData(360, 640, true)]
    public void EveryScreen_OnItsFirstThreeShowings_IsWholeClearOfTheTopPanelAndLikeItsFirst(int width, int height, bool notch) =>
        Check(Run(width, height, notch, c_Frames), s_screens, width, height, notch);

    // Too slow to pass the speed stage: level 1 is lost, retried and lost again.
    [WindowTheory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, false)]
    [InlineData(360, 640, true)]
    public void FailAndTheLobbyAfterARetry_OnTheirFirstThreeShowings_AreWholeClearOfTheTopPanelAndLikeTheirFirst(int width, int height, bool notch) =>
        Check(Run(width, height, notch, c_FailFrames, "--bot", "human", "--bot-taps", "3"), s_failScreens, width, height, notch);

    private static void Check(ScreenTour tour, string[] screens, int width, int height, bool notch)
    {
        var faults = new List<string>();
        foreach (string screen in screens)
        {
            var showings = tour.Of(screen).Take(3).ToList();
            if (showings.Count < 3)
            {
                faults.Add($"{screen} was seen {showings.Count} times, not 3 ({string.Join(", ", tour.Shots)}).");
            }

            foreach (var shot in showings)
            {
                CheckWhole(shot, faults);
            }

            foreach (var later in showings.Skip(1))
            {
                CheckLike(showings[0], later, faults);
            }
        }

        Assert.True(faults.Count == 0, $"At {width}x{height}{(notch ? " with a notch" : string.Empty)}:\n{string.Join('\n', faults)}");
    }

    private ScreenTour Run(int width, int height, bool notch, int frames, params string[] extra)
    {
        string shots = Path.Combine(_dir, "shots");
        var args = new List<string>
        {
            "--autoplay", "--fixed-step", "--seed", "5", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--size", $"{width}x{height}", "--prefs", Path.Combine(_dir, "prefs.json"), "--capture-screens", shots,
        };
        if (notch)
        {
            args.Add("--notch");
        }

        args.AddRange(extra);

        var environment = new Dictionary<string, string>
        {
            ["XDG_STATE_HOME"] = Path.Combine(_dir, "state"),
            ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config"),
            ["LANG"] = "en_US.UTF-8",
        };
        var result = DesktopProcess.Run(args, environment, timeout: TimeSpan.FromMinutes(10));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        Assert.DoesNotContain("[Error]", result.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain("[Exception]", result.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain("never took a press", result.StandardError, StringComparison.Ordinal);
        return ScreenTour.Load(shots);
    }

    private static void CheckWhole(ScreenTour.Shot shot, List<string> faults)
    {
        var screen = new ScreenTour.Rect(0, 0, shot.Picture.Width, shot.Picture.Height);
        foreach (var widget in Shown(shot.Widgets, screen))
        {
            if (widget.Alpha < 0.99f)
            {
                faults.Add($"{shot}: {widget.Path} is faded (alpha {widget.Alpha:0.00}).");
            }

            if (!widget.Rect.Inside(shot.SafeArea, c_SafeAreaTolerance))
            {
                faults.Add($"{shot}: {widget.Path} {widget.Rect} reaches out of the safe area {shot.SafeArea}.");
            }

            foreach (var panel in Shown(shot.TopPanel, screen))
            {
                if (widget.Rect.Overlaps(panel.Rect, margin: 1f))
                {
                    faults.Add($"{shot}: {widget.Path} {widget.Rect} lies over the top panel's {panel.Path} {panel.Rect}.");
                }
            }
        }
    }

    private static void CheckLike(ScreenTour.Shot first, ScreenTour.Shot later, List<string> faults)
    {
        foreach (var widget in first.Widgets.Where(w => !w.IsText))
        {
            var again = later.Widgets.FirstOrDefault(w => w.Path == widget.Path);
            if (again == null)
            {
                faults.Add($"{later}: {widget.Path}, seen in {first}, is missing.");
                continue;
            }

            // The lobby's cards make room for the ball where each level's camera draws it: a widget may
            // move and shrink a little from level to level, never so far that it is hard to hit.
            if (again.Rect.Width < c_LeastShare * widget.Rect.Width || again.Rect.Height < c_LeastShare * widget.Rect.Height)
            {
                faults.Add($"{later}: {widget.Path} shrank from {widget.Rect} to {again.Rect}.");
                continue;
            }

            if (Math.Abs(again.Rect.X - widget.Rect.X) > c_RectTolerance || Math.Abs(again.Rect.Y - widget.Rect.Y) > c_RectTolerance
                || Math.Abs(again.Rect.Width - widget.Rect.Width) > c_RectTolerance || Math.Abs(again.Rect.Height - widget.Rect.Height) > c_RectTolerance)
            {
                continue;
            }

            double difference = MeanDifference(first.Picture, later.Picture, widget.Rect);
            if (difference > c_MostColourDifference)
            {
                faults.Add($"{later}: {widget.Path} {widget.Rect} looks unlike {first} (mean colour difference {difference:0.0}).");
            }
        }
    }

    // Backdrops fill the screen and pages of a carousel wait beside it; what a person is shown is neither.
    private static IEnumerable<ScreenTour.Widget> Shown(IReadOnlyList<ScreenTour.Widget> widgets, ScreenTour.Rect screen) =>
        widgets.Where(w => w.Rect.Width * w.Rect.Height < 0.8f * screen.Width * screen.Height && w.Rect.Overlaps(screen) && w.Rect.Width > 0 && w.Rect.Height > 0);

    // The inner half of the rectangle, where a button shows its own face.
    private static double MeanDifference(PngImage a, PngImage b, ScreenTour.Rect rect)
    {
        int x0 = (int)(rect.X + (rect.Width * 0.25f));
        int x1 = (int)(rect.X + (rect.Width * 0.75f));
        int y0 = (int)(rect.Y + (rect.Height * 0.25f));
        int y1 = (int)(rect.Y + (rect.Height * 0.75f));
        double sum = 0;
        int count = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(y1, Math.Min(a.Height, b.Height)); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(x1, Math.Min(a.Width, b.Width)); x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                sum += (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B)) / 3.0;
                count++;
            }
        }

        return count == 0 ? 0 : sum / count;
    }
}
