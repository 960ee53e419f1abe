/*
 * Walks the running game through a fixed series of screens, one stage at a time, and writes
 * rectangles to the log. BootLobby and BootWin share one boot path and differ only in the flag
 * handed to the driver. On each frame the driver looks up the GUI manager and top panel afresh,
 * sits out any remaining wait, then runs the step for its current stage. A step reports what the
 * previous step opened, triggers the next screen and calls Next, so opening and reporting are
 * always separated by the settling wait. The last stage of either route requests the quit and
 * parks the driver.
 */
using System.Globalization;
using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens;
using ChromaRoll.Managers;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>
/// The layout window tests' scenes: the game itself, started as the player starts it, with a
/// driver that waits for the lobby and then opens the screens as the lobby's buttons do, logging
/// each screen's laid-out rectangles (screen pixels from the lower left) as
/// <see cref="c_Report"/> lines once it has settled. The lobby scene reports the lobby and the
/// ball, the open settings card under its gear, then the collection, which it leaves open for
/// the last frame; the win scene shows the win screen over the level as a won level does.
/// </summary>
public static class LayoutCheckScene
{
    public const string c_LobbyName = "layout-lobby";
    public const string c_WinName = "layout-win";

    /// <summary>Starts a report line: then the stage, the kind, the name, and x y width height.</summary>
    public const string c_Report = "Layout check: ";

    /// <summary>The kinds of rectangle a report line gives.</summary>
    public const string c_SafeKind = "safe";
    public const string c_PartKind = "part";
    public const string c_TopPanelKind = "top";
    public const string c_BallKind = "ball";
    public const string c_GearKind = "gear";

    /// <summary>
    /// These stage words and the kind words above become single fields of a report line, so they
    /// must stay free of spaces; only the name has its spaces replaced.
    /// </summary>
    public const string c_LobbyStage = "lobby";
    public const string c_SettingsStage = "settings";
    public const string c_CollectionStage = "collection";
    public const string c_WinStage = "win";

    /// <summary>Frames the driver waits for a screen to settle before it reports.</summary>
    public const int c_SettleFrames = 60;

    public static void BootLobby(EngineRuntime runtime) => Boot(runtime, win: false);

    public static void BootWin(EngineRuntime runtime) => Boot(runtime, win: true);

    /// <summary>
    /// The game is booted first, then the driver is added as an object of its own, marked to
    /// survive scene loads so that its stage count is not lost when the game changes scene. Win is
    /// set after the component is added, which is early enough because only OnFrame reads it.
    /// </summary>
    private static void Boot(EngineRuntime runtime, bool win)
    {
        GameStartup.Boot(runtime);
        var driver = new SceneObject(runtime, "LayoutCheck");
        SceneObject.DontDestroyOnLoad(driver);
        driver.AddComponent<Driver>().Win = win;
    }

    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// The step to run next, counting up from 0; -1 means the run is over and OnFrame does
        /// nothing more.
        /// </summary>
        private int _stage;
        /// <summary>
        /// Frames still to sit out before the current stage may act. Next sets it to 60, so the
        /// following 60 counted frames only decrement it and the stage first acts on the 61st.
        /// </summary>
        private int _wait;

        public bool Win { get; set; }

        protected override void OnFrame()
        {
            // Until both the GUI manager and the top panel exist nothing advances, and such frames
            // do not use up the wait either.
            if (_stage < 0 || Modules.All.Resolve<CGUI>()?.GuiManager.Value is not { } gui || gui.TryGet<TopPanel>() is not { } panel)
            {
                return;
            }

            // Only stage 0 insists on a visible lobby. Later stages open other screens over it, so
            // they must not stop if it becomes hidden.
            var lobby = gui.TryGet<LobbyScreen>();
            if (_stage == 0 && lobby is not { IsHidden: false })
            {
                return;
            }

            if (_wait > 0)
            {
                _wait--;
                return;
            }

            switch (_stage)
            {
                // While the guard fails no case matches, so the stage stays at 0 and the test is
                // repeated on the next frame.
                case 0 when LandsOn(lobby!.PlayBtn):
                    Next();
                    break;
                case 1 when Win:
                    panel.LevelText(true);
                    panel.SettingsMenu(false);
                    gui.Show<WinScreen>(DisplayMode.Screen);
                    Next();
                    break;
                case 2 when Win:
                    // The settling wait alone is not enough here: the step repeats every frame
                    // until the continue button is enabled, and only then are the rectangles read.
                    if (gui.TryGet<WinScreen>() is not { ContinueBtn.Enabled: true } winScreen)
                    {
                        break;
                    }

                    ReportSafe(c_WinStage, winScreen);
                    var content = winScreen.Transform.Find("SafeArea/Content")!;
                    Report(c_WinStage, c_PartKind, "ribbon", content.Find("Ribbon")!);
                    Report(c_WinStage, c_PartKind, "reward panel", content.Find("Reward")!);
                    Report(c_WinStage, c_PartKind, "continue button", winScreen.ContinueBtn.Transform);
                    ReportTopPanel(c_WinStage, panel);
                    SceneObject.Runtime.RequestQuit();
                    // Frames may still run after the quit is requested; the negative stage keeps
                    // them from reporting twice.
                    _stage = -1;
                    break;
                // Reached only on the lobby route, since the guarded case for stage 1 above takes
                // the win route.
                case 1:
                    ReportSafe(c_LobbyStage, lobby!);
                    Report(c_LobbyStage, c_PartKind, "title", lobby!.Transform.Find("SafeArea/Title")!);
                    Report(c_LobbyStage, c_PartKind, "play button", lobby.PlayBtn!.Transform);
                    Report(c_LobbyStage, c_PartKind, "collection button", lobby.CollectionButton!.Transform);
                    for (int i = 0; i < lobby.UpgradeButtons.Count; i++)
                    {
                        Report(c_LobbyStage, c_PartKind, $"upgrade card {i}", lobby.UpgradeButtons[i].Transform);
                    }

                    // The ball line is left out, rather than failing the run, when there is no
                    // main camera or no player model yet.
                    if (BallOnScreen() is { } ball)
                    {
                        Report(c_LobbyStage, c_BallKind, "ball", ball);
                    }

                    ReportTopPanel(c_LobbyStage, panel);
                    panel.SettingsButton!.InvokeClick();
                    Next();
                    break;
                case 2:
                    ReportSafe(c_SettingsStage, panel);
                    Report(c_SettingsStage, c_PartKind, "settings card", panel.Settings!.Transform.Find("Menu/PanelHolder/Panel")!);
                    Report(c_SettingsStage, c_GearKind, "gear", panel.SettingsEntry!.Transform);
                    ReportTopPanel(c_SettingsStage, panel);
                    // The gear's rectangles are reported before this second click on the settings
                    // button, and the click comes before the collection is opened.
                    panel.SettingsButton!.InvokeClick();
                    lobby!.CollectionButton!.InvokeClick();
                    Next();
                    break;
                // Until the collection reports itself built, no case matches and the driver tries
                // again each frame, without quitting.
                case 3 when gui.TryGet<CollectionScreen>() is { IsBuilt: true } collection:
                    ReportSafe(c_CollectionStage, collection);
                    Report(c_CollectionStage, c_PartKind, "close button", collection.CloseButton!.Transform);
                    Report(c_CollectionStage, c_PartKind, "money", collection.MoneyText!.RectTransform.Parent!.Transform);
                    Report(c_CollectionStage, c_PartKind, "title", collection.Transform.Find("SafeArea/Title")!);
                    Report(c_CollectionStage, c_PartKind, "pages", collection.Viewport!.Transform);
                    Report(c_CollectionStage, c_PartKind, "page dots", collection.PaginationParent!.Transform);
                    Report(c_CollectionStage, c_PartKind, "buy button", collection.BuyButton!.Transform);
                    ReportTopPanel(c_CollectionStage, panel);
                    SceneObject.Runtime.RequestQuit();
                    _stage = -1;
                    break;
            }
        }

        // The ball's outline as the main camera draws it, from points around its silhouette.
        private static RectangleF? BallOnScreen()
        {
            if (Camera.Main is not { } camera || App.Common.Resolve<CGame>()?.CurrentLevel.Value?.Player?.Model is not { } ball)
            {
                return null;
            }

            // Half the model's world scale serves as the radius, which takes the model to be one
            // unit across at scale 1.
            float radius = ball.LossyScale.X / 2f;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < 32; i++)
            {
                // 32 points lie 11.25 degrees apart on a circle facing the camera: i = 0 is its
                // right edge, i = 8 its top. The box around their screen positions is the result.
                float angle = i * MathF.Tau / 32f;
                var offset = (camera.Transform.Right * MathF.Cos(angle)) + (camera.Transform.Up * MathF.Sin(angle));
                var point = camera.WorldToScreenPoint(ball.Position + (offset * radius));
                min = Vector2.Min(min, new Vector2(point.X, point.Y));
                max = Vector2.Max(max, new Vector2(point.X, point.Y));
            }

            return RectangleF.FromMinMax(min, max);
        }

        private void Next()
        {
            _stage++;
            _wait = c_SettleFrames;
        }

        // The play button takes a finger at its middle: the lobby is up and the fade is over.
        private bool LandsOn(Button? button)
        {
            // A missing, dead, inactive or non-interactable button counts as not ready, before any
            // raycast is made.
            if (button is not { IsAlive: true } || !button.IsActiveAndEnabled || !button.IsInteractable())
            {
                return false;
            }

            // The topmost graphic hit must belong to the button, so anything else covering its
            // middle, such as a fade, gives false.
            var hit = SceneObject.Runtime.UI.Raycast(RectTransform.Of(button.SceneObject).GetScreenRect().Center).Graphic;
            return hit is { IsAlive: true } && hit.Transform.IsChildOf(button.Transform);
        }

        private void ReportTopPanel(string stage, TopPanel panel)
        {
            Report(stage, c_TopPanelKind, "money", panel.Transform.Find("SafeArea/Top/Money")!);
            Report(stage, c_TopPanelKind, "coin", panel.MoneyIcon!.Transform);
            Report(stage, c_TopPanelKind, "money label", panel.MoneyLabel!.Transform);
            // The level label and gear are reported only while active, so a reader of the log must
            // accept stages without those lines. The money lines are written every time.
            if (panel.LevelLabel!.SceneObject.ActiveInHierarchy)
            {
                Report(stage, c_TopPanelKind, "level", panel.LevelLabel.Transform);
            }

            if (panel.SettingsEntry!.SceneObject.ActiveInHierarchy)
            {
                Report(stage, c_TopPanelKind, "gear", panel.SettingsEntry.Transform);
            }
        }

        private void ReportSafe(string stage, Component screen) =>
            Report(stage, c_SafeKind, "area", screen.Transform.Find("SafeArea")!);

        private void Report(string stage, string kind, string name, Transform transform) =>
            Report(stage, kind, name, RectTransform.Of(transform.SceneObject).GetScreenRect());

        /// <summary>
        /// Spaces in the name become underscores so the line splits cleanly into fields, and the
        /// invariant culture keeps the decimal point a dot. A play button at 100, 50.5 sized 200 by
        /// 80 ends in "lobby part play_button 100 50.5 200 80".
        /// </summary>
        private void Report(string stage, string kind, string name, RectangleF rect) =>
            SceneObject.Runtime.Log.Log(string.Create(CultureInfo.InvariantCulture, $"{c_Report}{stage} {kind} {name.Replace(' ', '_')} {rect.X:0.##} {rect.Y:0.##} {rect.Width:0.##} {rect.Height:0.##}"));
    }
}
