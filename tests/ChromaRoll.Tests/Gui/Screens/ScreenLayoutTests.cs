/*
 * Checks where the screens' parts end up after the window changes size. A test opens its screens
 * at the rig's starting size, calls Resize, and only then reads rectangles through the Screen
 * overloads, since earlier ones belong to the old layout. Misplaced compares them with the safe
 * area, with each other and with the top panel's parts, and returns messages instead of asserting,
 * so one run reports each misplaced part. Coordinates are pixels from the lower left with Y
 * growing upwards, so "below" means a smaller Y.
 */
using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens;
using ChromaRoll.Managers;
using Lobby = ChromaRoll.Gui.Screens.LobbyScreen;

namespace ChromaRoll.Tests.Gui.Screens;

/// <summary>
/// The screens' rectangles as laid out over the production scene, on a phone, in a landscape
/// window and on a notched phone: every part inside the safe area, apart from the others and from
/// the top panel's. Each screen opens on the default phone and the window then takes the size,
/// as a resized window would.
/// </summary>
public sealed class ScreenLayoutTests : IDisposable
{
    private readonly ScreensRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // The notched phone: a band at the top, the home bar at the bottom (as the desktop's --notch has it).
    public static TheoryData<int, int, bool> Sizes => new()
    {
        { 540, 960, false },
        { 1280, 720, false },
        { 360, 640, true },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Lobby_UpgradeCardsKeepOffTheBall_BelowItOnAPhoneAndBesideItInLandscape(int width, int height, bool notch)
    {
        // The camera has to stand at the ball's mount before the ball's outline is measured
        // further down.
        LookAtTheBall();
        var (panel, _) = ShowLobby();
        Resize(width, height, notch);
        var lobby = _rig.Gui.TryGet<Lobby>()!;

        // Measured after the resize, because the projection to pixels depends on the window's
        // size.
        var ball = BallOnScreen();
        var cards = lobby.UpgradeButtons.Select((card, i) => ($"upgrade card {i}", Screen(card))).ToList();
        var failures = new List<string>();
        foreach (var (name, rect) in cards)
        {
            // In landscape a card must lie wholly to one side: with the ball from 400 to 880, it
            // ends by 400 or starts at 880 or later. In portrait its top edge may not rise above
            // the ball's bottom edge.
            bool clear = width > height ? rect.XMax <= ball.X || rect.X >= ball.XMax : rect.YMax <= ball.Y;
            if (!clear)
            {
                failures.Add($"{name} {rect} covers the ball {ball}");
            }
        }

        var parts = new List<(string, RectangleF)>(cards)
        {
            ("title", Screen(lobby.Transform.Find("SafeArea/Title")!)),
            ("play button", Screen(lobby.PlayBtn!)),
            ("collection button", Screen(lobby.CollectionButton!)),
        };
        // Added to the ball failures rather than asserted apart, so a single message lists both
        // kinds.
        failures.AddRange(Misplaced(parts, TopPanelParts(panel)));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Collection_FitsTheSafeArea_WithItsPartsApart(int width, int height, bool notch)
    {
        ShowLobby();
        var collection = _rig.Gui.Show<CollectionScreen>(DisplayMode.DialogHideScreen)!;
        _rig.StepFor(1.0);
        Resize(width, height, notch);

        Assert.True(collection.IsBuilt);
        var title = collection.Transform.Find("SafeArea/Title")!;
        var parts = new List<(string, RectangleF)>
        {
            ("close button", Screen(collection.CloseButton!)),
            ("money", Screen(collection.MoneyText!.RectTransform.Parent!)),
            ("title", Screen(title)),
            ("pages", Screen(collection.Viewport!)),
            ("page dots", Screen(collection.PaginationParent!)),
            ("buy button", Screen(collection.BuyButton!)),
        };
        // Nothing further to keep clear of: the collection's parts are held against the safe area
        // and one another only.
        var failures = Misplaced(parts, []);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void WinScreen_KeepsBelowTheTopPanel(int width, int height, bool notch)
    {
        var panel = _rig.Gui.TryGet<TopPanel>() ?? _rig.Gui.Show<TopPanel>(DisplayMode.Persistent)!;
        // These two calls decide what TopPanelParts returns: the level label is shown and takes
        // part, the gear is hidden and does not.
        panel.LevelText(true);
        panel.SettingsMenu(false);
        var win = _rig.Gui.Show<WinScreen>(DisplayMode.Screen)!;
        // Covers the 1.5-second continue delay and the fade, so the screen is measured at rest.
        _rig.StepFor(2.5);
        Resize(width, height, notch);

        var content = win.Transform.Find("SafeArea/Content")!;
        var parts = new List<(string, RectangleF)>
        {
            ("ribbon", Screen(content.Find("Ribbon")!)),
            ("reward panel", Screen(content.Find("Reward")!)),
            ("continue button", Screen(win.ContinueBtn!)),
        };
        var failures = Misplaced(parts, TopPanelParts(panel));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void SettingsCard_OpensUnderItsGear_InsideTheSafeArea(int width, int height, bool notch)
    {
        var (panel, _) = ShowLobby();
        Resize(width, height, notch);
        // Tapped after the resize, so the card opens from the gear's new place.
        _rig.Tap(panel.SettingsButton!);
        _rig.StepFor(1.0);

        Assert.True(panel.Settings!.IsMenuOpen);
        var card = Screen(panel.Settings.Transform.Find("Menu/PanelHolder/Panel")!);
        var gear = Screen(panel.SettingsEntry!);
        // The gear is among the top panel's parts, so the card may not cover it either.
        var failures = Misplaced([("settings card", card)], TopPanelParts(panel));
        // Two per cent of the width, which is 10.8 pixels at 540.
        float tolerance = 0.02f * width;
        // The card's top edge must lie between the gear's lower edge and a tenth of the height
        // beneath it; on a 960-pixel window that allows a gap of up to 96 pixels.
        if (card.YMax > gear.Y || card.YMax < gear.Y - (0.1f * height))
        {
            failures.Add($"the card {card} does not open just below the gear {gear}");
        }

        if (MathF.Abs(card.XMax - gear.XMax) > tolerance)
        {
            failures.Add($"the card's right edge {card.XMax} is not in line with the gear's {gear.XMax}");
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void Collection_WhenTheWindowTurnsToLandscape_PutsThePagesBesideTheBuyButton()
    {
        ShowLobby();
        var collection = _rig.Gui.Show<CollectionScreen>(DisplayMode.DialogHideScreen)!;
        _rig.StepFor(1.0);
        // Taken at the starting portrait size, to show that the arrangement really changes with
        // the turn.
        var tall = (Pages: Screen(collection.Viewport!), Buy: Screen(collection.BuyButton!));
        Assert.True(tall.Buy.YMax <= tall.Pages.Y, $"on a phone the buy button {tall.Buy} is below the pages {tall.Pages}");

        Resize(1280, 720, false);
        var wide = (Pages: Screen(collection.Viewport!), Buy: Screen(collection.BuyButton!));

        Assert.True(wide.Buy.X >= wide.Pages.XMax, $"in landscape the buy button {wide.Buy} is right of the pages {wide.Pages}");
    }

    /// <summary>
    /// Reuses a panel or lobby that is already open and shows one only if there is none. The panel
    /// is then put in its lobby state, level text off and gear on, and a second is run so that
    /// opening animations do not disturb the measurements.
    /// </summary>
    private (TopPanel Panel, Lobby Lobby) ShowLobby()
    {
        var panel = _rig.Gui.TryGet<TopPanel>() ?? _rig.Gui.Show<TopPanel>(DisplayMode.Persistent)!;
        var lobby = _rig.Gui.TryGet<Lobby>() ?? _rig.Gui.Show<Lobby>(DisplayMode.Screen)!;
        panel.LevelText(false);
        panel.SettingsMenu(true);
        _rig.StepFor(1.0);
        return (panel, lobby);
    }

    /// <summary>
    /// Sets the window and its safe area together, then runs frames so that the layout follows
    /// before anything is read. With a notch at 360 by 640, the bottom band is 27 pixels (26.88
    /// rounded) and the top one 35 (34.56 rounded), leaving a safe height of 578, from Y 27 to 605.
    /// The width is never reduced.
    /// </summary>
    private void Resize(int width, int height, bool notch)
    {
        var screen = _rig.Scope.Runtime.Screen;
        screen.Resize(width, height);
        screen.SafeArea = notch
            ? new RectangleF(0f, MathF.Round(height * 0.042f), width, height - MathF.Round(height * 0.054f) - MathF.Round(height * 0.042f))
            : new RectangleF(0f, 0f, width, height);
        _rig.Step(3);
    }

    /// <summary>
    /// Looked up on each use and needs a loaded level, which the rig guarantees by the time its
    /// constructor returns.
    /// </summary>
    private static CPlayer Ball => App.Common.Resolve<CGame>()!.CurrentLevel.Value!.Player!;

    // The rig plays no level: the game camera stands at the ball's camera mount, as in the lobby.
    private static void LookAtTheBall()
    {
        var camera = LevelParts.GameCamera().MainCamera!;
        var mount = Ball.CameraTransform!;
        camera.Transform.SetPositionAndRotation(mount.Position, mount.Rotation);
    }

    // The ball's outline as the camera draws it, from points around its silhouette.
    private static RectangleF BallOnScreen()
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("No camera draws the level.");
        var ball = Ball.Model!;
        // The scale is taken as the ball's diameter, so a scale of 3 gives a radius of 1.5.
        float radius = ball.LossyScale.X / 2f;
        // Start at opposite extremes so that the first point replaces both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 32; i++)
        {
            // 32 points, 11.25 degrees apart. Points 0, 8, 16 and 24 fall on the camera's right,
            // up, left and down directions, where the outline reaches furthest.
            float angle = i * MathF.Tau / 32f;
            // Built from the camera's own axes, so the circle faces the camera however it is
            // tilted.
            var offset = (camera.Transform.Right * MathF.Cos(angle)) + (camera.Transform.Up * MathF.Sin(angle));
            var point = camera.WorldToScreenPoint(ball.Position + (offset * radius));
            min = Vector2.Min(min, new Vector2(point.X, point.Y));
            max = Vector2.Max(max, new Vector2(point.X, point.Y));
        }

        return RectangleF.FromMinMax(min, max);
    }

    private List<(string, RectangleF)> TopPanelParts(TopPanel panel)
    {
        var parts = new List<(string, RectangleF)>
        {
            ("top panel's money", Screen(panel.Transform.Find("SafeArea/Top/Money")!)),
            ("top panel's coin", Screen(panel.MoneyIcon!)),
        };
        // A hidden label or gear still has a rectangle; counting it would report overlaps that
        // nobody can see.
        if (panel.LevelLabel!.SceneObject.ActiveInHierarchy)
        {
            parts.Add(("top panel's level", Screen(panel.LevelLabel)));
        }

        if (panel.SettingsEntry!.SceneObject.ActiveInHierarchy)
        {
            parts.Add(("top panel's gear", Screen(panel.SettingsEntry)));
        }

        return parts;
    }

    // Parts outside the safe area, parts that meet, and parts that meet the top panel's.
    private List<string> Misplaced(IReadOnlyList<(string Name, RectangleF Rect)> parts, IReadOnlyList<(string Name, RectangleF Rect)> clearOf)
    {
        // Half a pixel of tolerance, so that rounding in the layout is not reported as a misplaced
        // part.
        const float slack = 0.5f;
        var safe = _rig.Scope.Runtime.Screen.SafeArea;
        var failures = new List<string>();
        for (int i = 0; i < parts.Count; i++)
        {
            var (name, rect) = parts[i];
            if (rect.X < safe.X - slack || rect.Y < safe.Y - slack || rect.XMax > safe.XMax + slack || rect.YMax > safe.YMax + slack)
            {
                failures.Add($"{name} {rect} leaves the safe area {safe}");
            }

            // Skipping the parts up to and including this one compares each pair once and never a
            // part with itself. The clearOf parts are only compared with the given parts, not with
            // the safe area or each other.
            foreach (var (other, otherRect) in parts.Skip(i + 1).Concat(clearOf))
            {
                if (Overlap(rect, otherRect) > slack)
                {
                    failures.Add($"{name} {rect} overlaps {other} {otherRect}");
                }
            }
        }

        return failures;
    }

    /// <summary>
    /// The smaller of the horizontal and vertical overlaps; rectangles meet only if both are
    /// positive. Sharing 2 pixels across and 5 up gives 2, which counts as a collision, while a
    /// 3-pixel gap in either direction gives -3 or less.
    /// </summary>
    private static float Overlap(RectangleF a, RectangleF b) =>
        MathF.Min(MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X), MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));

    private static RectangleF Screen(RectTransform rect) => rect.GetScreenRect();

    /// <summary>
    /// Lets controls and controllers be passed directly, by way of the rectangle on their scene
    /// object.
    /// </summary>
    private static RectangleF Screen(ChromaRoll.Engine.Objects.Component component) => RectTransform.Of(component.SceneObject).GetScreenRect();

    private static RectangleF Screen(ChromaRoll.Engine.Objects.Transform transform) => RectTransform.Of(transform.SceneObject).GetScreenRect();
}
