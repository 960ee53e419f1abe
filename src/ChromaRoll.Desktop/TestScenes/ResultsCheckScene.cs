using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Content;
using ChromaRoll.Content.Levels;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Canvases;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Gui.Screens;
using ChromaRoll.Gui.Screens.Art;
using ChromaRoll.Gui.Screens.Templates;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Config;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>
/// The result and settings screens' window test scenes, over the production scene with its real
/// managers, the shipped configuration and the first level behind them: the win screen once its
/// continue button has faded in, the fail screen, the fail screen under the open settings menu
/// (hosted by a panel as the top panel hosts it), and the rate-us dialog over the lobby's place.
/// Each quits, and so takes its screenshot, once everything has settled. <see cref="Probes"/> gives
/// the expected pixels from the templates' own sizes and colours.
/// </summary>
public static class ResultsCheckScene
{
    public const string c_WinName = "results-win";
    public const string c_FailName = "results-fail";
    public const string c_SettingsName = "results-settings";
    public const string c_RateUsName = "results-rateus";

    /// <summary>Frames the scene waits after its last change before it quits.</summary>
    public const int c_SettleFrames = 45;

    public static void BootWin(EngineRuntime runtime) => Boot(runtime, Mode.Win);

    public static void BootFail(EngineRuntime runtime) => Boot(runtime, Mode.Fail);

    public static void BootSettings(EngineRuntime runtime) => Boot(runtime, Mode.Settings);

    public static void BootRateUs(EngineRuntime runtime) => Boot(runtime, Mode.RateUs);

    /// <summary>The reward label's text for the first level, as the win scene shows it.</summary>
    public static string FirstReward() => WinScreen.RewardLabel(WinScreen.RewardFor(ConfigLoader.Load(ConfigLoader.DefaultFolder).Core.LevelRewards, 0));

    /// <summary>Expected pixels of the win screen, in screen pixels from the lower left.</summary>
    public static IReadOnlyList<ScreenProbe> WinProbes(int width, int height, Scheme scheme)
    {
        ArgumentNullException.ThrowIfNull(scheme);
        var layout = new ResultLayout(width, height);
        float buttonBottom = ResultScreenTemplates.ContinueSize.Y / 2f;
        return
        [
            new("ribbon", layout.At(ResultScreenTemplates.RibbonPosition + new Vector2(-440f, -30f)), Tinted(ScreenArt.Panel, 64, 64, ResultScreenTemplates.WinRibbon), 10),
            new("reward panel in the scheme's colour", layout.At(ResultScreenTemplates.MiddlePanelPosition + new Vector2(250f, -90f)), Tinted(ScreenArt.Panel, 64, 64, ScreenPalette.PanelFor(scheme, 1f)), 10),
            new("continue button face", layout.At(ResultScreenTemplates.ContinuePosition + new Vector2(0f, 30f - buttonBottom)), Tinted(ScreenArt.Button, 64, 128 - 30, ResultScreenTemplates.ContinueColour), 12),
        ];
    }

    /// <summary>Where the reward's digits are drawn, in gold.</summary>
    public static IReadOnlyList<ScreenRegionProbe> WinRegionProbes(int width, int height)
    {
        var layout = new ResultLayout(width, height);
        var centre = ResultScreenTemplates.MiddlePanelPosition + ResultScreenTemplates.AmountPosition;
        var size = ResultScreenTemplates.AmountSize;

        // The text is left-aligned: its first half is where the "+" and the digits are.
        var min = layout.At(centre - (size * 0.5f));
        var max = layout.At(centre + new Vector2(0f, size.Y * 0.25f));
        return [new("reward text", RectangleF.FromMinMax(min, max), ScreenPalette.Gold, 40, 0.08f)];
    }

    /// <summary>Expected pixels of the settings menu open over the fail screen.</summary>
    public static IReadOnlyList<ScreenProbe> SettingsProbes(int width, int height)
    {
        var layout = new ResultLayout(width, height);
        float k = width / CanvasBase.c_DesignWidth;
        var canvas = new Vector2(CanvasBase.c_DesignWidth, height / k);
        var panelSize = ResultScreenTemplates.SettingsPanelSize;

        // The panel hangs below the button's place, in the menu's space: the host's, with its origin in the middle.
        var area = new RectangleF(-canvas.X / 2f, -canvas.Y / 2f, canvas.X, canvas.Y);
        var buttonCorner = (canvas / 2f) + ResultScreenTemplates.SettingsButtonOffset + (new Vector2(1f, -1f) * ResultScreenTemplates.SettingsButtonSize / 2f);
        var (top, fit) = DropDownFit.Place(area, buttonCorner, panelSize, ResultScreenTemplates.c_SettingsPanelGap, DropDownFit.c_DefaultMargin, ResultScreenTemplates.c_SettingsPanelHeightShare, DropDownFit.c_DefaultMinScale);
        var corner = top + (canvas / 2f);
        Vector2 Panel(Vector2 fromCentre) => (corner - (panelSize * 0.5f * fit) + (fromCentre * fit)) * k;
        var button = canvas + ResultScreenTemplates.SettingsButtonOffset;
        float buttonBottom = ResultScreenTemplates.SettingsButtonSize.Y / 2f;
        float keep = 1f - GuiTemplates.BackdropColor.A;
        var soundSwitch = ResultScreenTemplates.SoundRowPosition + ResultScreenTemplates.SwitchPosition;
        return
        [
            new("fail ribbon under the backdrop", layout.At(ResultScreenTemplates.RibbonPosition + new Vector2(-440f, -30f)), Dimmed(Tinted(ScreenArt.Panel, 64, 64, ResultScreenTemplates.FailRibbon), keep), 10),
            new("settings panel", Panel(new Vector2(300f, 0f)), Tinted(ScreenArt.Panel, 108, 64, ResultScreenTemplates.CardColour), 8),
            new("sound switch, on", Panel(soundSwitch + new Vector2(-50f, 0f)), ResultScreenTemplates.SwitchOn, 12),
            new("settings button above the backdrop", (button + new Vector2(0f, 15f - buttonBottom)) * k, Tinted(ScreenArt.Button, 64, 128 - 15, ResultScreenTemplates.SettingsButtonColour), 12),
        ];
    }

    // What the drawer gives for a texel of a white sprite tinted by an image colour.
    private static Color Tinted(Sprite sprite, int x, int y, Color colour)
    {
        var texel = sprite.Texture.GetPixel(x, y);
        return new Color(texel.R * colour.R, texel.G * colour.G, texel.B * colour.B);
    }

    private static Color Dimmed(Color colour, float keep) => new(colour.R * keep, colour.G * keep, colour.B * keep);

    private static float BandScale(Vector2 size, Vector2 parent, float heightShare) =>
        Math.Clamp(MathF.Min(parent.Y * heightShare / size.Y, parent.X / size.X), 0.45f, 1f);

    private static void Boot(EngineRuntime runtime, Mode mode)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Localization.LoadFolder(ContentLocator.PathOf(GameStartup.c_TextsFolder));
        runtime.Pools[GuiFactory.c_PoolName].AddTemplate(new Template(GuiFactory.TemplateNameOf(typeof(CheckHost).FullName!), root =>
        {
            root.AddComponent<RectTransform>();
            root.AddComponent<CanvasGroup>();
            root.AddComponent<CheckHost>().Transition = GuiController.AnimationType.None;
            var safe = RectTransform.Create("Safe", RectTransform.Of(root));
            safe.AnchorMin = Vector2.Zero;
            safe.AnchorMax = Vector2.One;
            safe.OffsetMin = Vector2.Zero;
            safe.OffsetMax = Vector2.Zero;
            safe.SceneObject.AddComponent<SafeAreaFitter>();
            ResultScreenTemplates.BuildSettingsMenu(safe);
        }));
        runtime.Scenes.Register(ProductionSceneBuilder.Definition("Production"));
        runtime.Scenes.LoadScene("Production");
        var config = new SceneObject(runtime, "MConfig");
        config.SetActive(false);
        config.AddComponent<MConfig>().Assign(LevelCatalog.LoadShipped().Config);
        config.SetActive(true);
        var driver = new SceneObject(runtime, "ResultsCheck");
        driver.AddComponent<Driver>().Mode = mode;
    }

    private enum Mode
    {
        Win,
        Fail,
        Settings,
        RateUs,
    }

    // The result screens' content box in the whole screen (no notch), shrunk to fit below the top panel.
    private readonly struct ResultLayout
    {
        private readonly float _k;
        private readonly float _fit;
        private readonly Vector2 _centre;

        public ResultLayout(int width, int height)
        {
            _k = width / CanvasBase.c_DesignWidth;
            var canvas = new Vector2(CanvasBase.c_DesignWidth, height / _k);
            var size = ResultScreenTemplates.ResultDesignSize;

            // The box fits below the top panel's band and moves down only as far as it must to clear it.
            float reserved = BandFit.ReservedIn(canvas.Y, TopPanelTemplate.BandSize.Y);
            _fit = Math.Clamp(MathF.Min((canvas.Y - reserved) / size.Y, canvas.X / size.X), ResultScreenTemplates.c_ResultMinScale, 1f);
            float drop = MathF.Max(0f, (canvas.Y / 2f) + (size.Y * _fit / 2f) - (canvas.Y - reserved));
            _centre = (new Vector2(width, height) * 0.5f) - new Vector2(0f, drop * _k);
        }

        public Vector2 At(Vector2 units) => _centre + (units * _fit * _k);
    }

    private sealed class CheckHost : GuiController
    {
    }

    private sealed class Driver : Behaviour
    {
        private readonly List<IDisposable> _standIns = new();
        private int _stage;
        private int _settled;

        public Mode Mode { get; set; }

        protected override void OnFrame()
        {
            if (Modules.All.Resolve<CGUI>()?.GuiManager.Value is not { } gui || App.Common.Resolve<CData>() == null)
            {
                return;
            }

            switch (_stage)
            {
                case 0:
                    // The collection manager is not in the production scene yet; the game manager waits for it.
                    if (App.Common.Resolve<CCollection>() == null)
                    {
                        _standIns.Add(App.Common.Register(Contract<CCollection>.Get(SceneObject, string.Empty)));
                    }

                    _stage++;
                    break;
                case 1 when App.Common.Resolve<CGame>() != null:
                    Show(gui);
                    _stage++;
                    break;
                case 2 when Settled(gui):
                    if (++_settled >= c_SettleFrames)
                    {
                        _stage++;
                        SceneObject.Runtime.RequestQuit();
                    }

                    break;
            }
        }

        protected override void OnDestroyed()
        {
            foreach (var standIn in _standIns)
            {
                standIn.Dispose();
            }
        }

        private void Show(IGuiManager gui)
        {
            switch (Mode)
            {
                case Mode.Win:
                    gui.Show<WinScreen>(DisplayMode.Screen);
                    break;
                case Mode.Fail:
                    gui.Show<FailScreen>(DisplayMode.Screen);
                    break;
                case Mode.Settings:
                    gui.Show<FailScreen>(DisplayMode.Screen);
                    var host = gui.Show<CheckHost>(DisplayMode.Persistent)!;
                    host.SceneObject.GetComponentInChildren<SettingsMenu>()!.SettingsButton!.InvokeClick();
                    break;
                case Mode.RateUs:
                    gui.Show<FailScreen>(DisplayMode.Screen);
                    App.Common.Resolve<CRateUs>()!.RateUs.Execute(R3.Unit.Default);
                    break;
            }
        }

        // The result screens wait for their continue button; the others for their pop-ins.
        private static bool Settled(IGuiManager gui) => gui.TryGet<ResultScreen>() is not { } result || result.ContinueBtn is { Enabled: true };
    }
}
