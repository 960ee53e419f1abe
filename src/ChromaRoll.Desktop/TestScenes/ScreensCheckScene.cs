using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Common.Events;
using ChromaRoll.Content;
using ChromaRoll.Content.Levels;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Canvases;
using ChromaRoll.Gui.Screens;
using ChromaRoll.Gui.Screens.Art;
using ChromaRoll.Gui.Screens.Templates;
using ChromaRoll.Input;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Config;
using R3;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>
/// The screens' window test scenes: the production scene's GUI with the real data manager over a
/// backdrop in the first colour scheme's sky colour, the top panel and either the lobby (money
/// 1250, the first level) or the game screen in its speed stage at speed 15 (so the bar is filled
/// past the pass marker), with the swipe hint of the first level. Stand-ins take the place of the
/// input while the production scene has none of its own; the game manager's first level lies hidden under the backdrop.
/// <see cref="LobbyProbes"/> and <see cref="GameProbes"/> give the expected pixels from the
/// templates' own sizes and the bands' shared scale.
/// </summary>
public static class ScreensCheckScene
{
    public const string c_LobbyName = "screens-lobby";
    public const string c_GameName = "screens-game";
    public const int c_Money = 1250;
    public const float c_Speed = 15f;

    /// <summary>The panel sprite's tone below its lit top rows.</summary>
    private const float c_PanelBodyTone = 0.93f;

    public static Color Backdrop => Scheme.BgColor;

    private static Scheme Scheme => ConfigLoader.Load(ConfigLoader.DefaultFolder).Color.ColorSchemes[0];

    public static void BootLobby(EngineRuntime runtime) => Boot(runtime, game: false);

    public static void BootGame(EngineRuntime runtime) => Boot(runtime, game: true);

    /// <summary>The scale every band of the screens takes on a window of this size.</summary>
    public static float BandScale(int width, int height)
    {
        float canvasHeight = height / (width / CanvasBase.c_DesignWidth);
        return Math.Clamp(MathF.Min(canvasHeight / ScreenKit.c_DesignHeight, 1f), 0.45f, 1f);
    }

    public static IReadOnlyList<ScreenRegionProbe> LobbyProbes(int width, int height)
    {
        float s = width / CanvasBase.c_DesignWidth;
        float b = BandScale(width, height);
        float k = s * b;
        var centre = new Vector2(width / 2f, LobbyScreenTemplate.PlayPosition.Y * k);
        var playSize = LobbyScreenTemplate.PlaySize * k;
        var cardCentre = new Vector2((width / 2f) + (LobbyScreenTemplate.CardPlace(0, LobbyScreenTemplate.UpgradeCount).X * k), LobbyScreenTemplate.CardY * k);
        var buyCentre = cardCentre + (new Vector2(0f, -(LobbyScreenTemplate.CardSize.Y / 2f) + 26f + 70f) * k);
        var coinCentre = new Vector2(TopPanelTemplate.MoneyPosition.X - 20f + (TopPanelTemplate.CoinSize.X / 2f), -TopPanelTemplate.MoneyPosition.Y + (TopPanelTemplate.MoneySize.Y / 2f));
        var coin = new Vector2((width / 2f) + ((coinCentre.X - (CanvasBase.c_DesignWidth / 2f)) * k), height - (coinCentre.Y * k));
        return
        [
            new("green play button", Around(centre - new Vector2(0f, playSize.Y * 0.32f), playSize.X * 0.8f, playSize.Y * 0.2f), ScreenPalette.Play * 0.9f, 40, 0.6f),
            new("white outlined play label", Around(centre, playSize.X * 0.5f, playSize.Y * 0.35f), Color.White, 30, 0.08f),
            new("orange buy button of the first upgrade", Around(buyCentre + new Vector2(60f * k, -40f * k), 200f * k, 14f * k), ScreenPalette.Accent * 0.9f, 45, 0.6f),
            new("scheme-tinted upgrade card", Around(cardCentre + new Vector2(-200f * k, 0f), 20f * k, 40f * k), CardColour(), 12, 0.6f),
            new("gold coin of the money", Around(coin, 30f * k, 30f * k), ScreenPalette.Gold, 70, 0.4f),
        ];
    }

    public static IReadOnlyList<ScreenRegionProbe> GameProbes(int width, int height)
    {
        float s = width / CanvasBase.c_DesignWidth;
        float b = BandScale(width, height);
        float k = s * b;
        float barY = height - ((200f + 200f - 40f - 32f) * k);
        float barLeft = (width / 2f) - (GameScreenTemplate.BarSize.X / 2f * k);
        float barWidth = GameScreenTemplate.BarSize.X;
        float markerX = GameScreen.Remap(GameScreen.Remap(14f, 10f, 16f, 0f, 1f), 0f, 1f, GameScreenTemplate.MarkerSize.X / 2f, barWidth - (GameScreenTemplate.MarkerSize.X / 2f));
        float fillEnd = barWidth * GameScreen.Remap(c_Speed, 10f, 16f, 0f, 1f);
        var track = Color.Lerp(Backdrop, ScreenPalette.Track.WithAlpha(1f), ScreenPalette.Track.A);
        float h = 16f * k;
        return
        [
            new("blue fill before the marker", Around(new Vector2(barLeft + (markerX * 0.5f * k), barY), 60f * k, h), GameScreenTemplate.FillColour, 12, 0.9f),
            new("white pass marker", Around(new Vector2(barLeft + (markerX * k), barY), 6f * k, h), Color.White, 20, 0.8f),
            new("green second fill after the marker", Around(new Vector2(barLeft + ((markerX + fillEnd) * 0.5f * k), barY), 30f * k, h), GameScreenTemplate.SecondFillColour, 12, 0.9f),
            new("dark track past the fill", Around(new Vector2(barLeft + ((fillEnd + barWidth - 30f) * 0.5f * k), barY), 16f * k, h), track, 14, 0.8f),
        ];
    }

    // The card over its shadow over the sky: the panel sprite's body tone, tinted, at the tint's alpha.
    private static Color CardColour()
    {
        var panel = ScreenPalette.PanelFor(Scheme);
        var underShadow = Color.Lerp(Backdrop, Color.Black, ScreenPalette.ShadowColor.A);
        var body = (panel * c_PanelBodyTone).WithAlpha(1f);
        return Color.Lerp(underShadow, body, panel.A).WithAlpha(1f);
    }

    private static RectangleF Around(Vector2 centre, float width, float height) => new(centre.X - (width / 2f), centre.Y - (height / 2f), width, height);

    private static void Boot(EngineRuntime runtime, bool game)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Localization.LoadFolder(ContentLocator.PathOf(GameStartup.c_TextsFolder));
        runtime.Localization.Language = SystemLanguage.FromEnvironment();
        runtime.Scenes.Register(ProductionSceneBuilder.Definition("Production"));
        runtime.Scenes.LoadScene("Production");
        BuildBackdrop(runtime);
        new SceneObject(runtime, "EventManager").AddComponent<EventManager>();
        new SceneObject(runtime, "ScreensCheck").AddComponent<Driver>().ShowGame = game;
    }

    private static void BuildBackdrop(EngineRuntime runtime)
    {
        var root = new SceneObject(runtime, "Backdrop");
        var rect = root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortingOrder = -100;
        root.AddComponent<CanvasScaler>();
        var image = ScreenKit.Stretch(rect, "Sky").SceneObject.AddComponent<Image>();
        image.Color = Backdrop;
        image.RaycastTarget = false;
        SceneObject.DontDestroyOnLoad(root);
    }

    // Fills in what the production scene does not hold yet, waits for the game manager's first
    // level (its load closes every screen), then shows the screens.
    private sealed class Driver : Behaviour
    {
        private readonly CompositeDisposable _standIns = new();
        private int _frames;
        private bool _shown;

        public bool ShowGame { get; set; }

        protected override void OnFrame()
        {
            _frames++;
            if (_frames == 1)
            {
                AddMissingManagers();
                return;
            }

            if (_shown || App.Common.Resolve<CGame>() is not { CurrentLevel.Value: not null } game
                || Modules.All.Resolve<CGUI>()?.GuiManager.Value is not { } gui || App.Common.Resolve<CData>() is not { } data)
            {
                return;
            }

            _shown = true;
            game.CurrentColorScheme.Value ??= Scheme;
            data.Money.Value = c_Money;
            var panel = gui.Show<TopPanel>(DisplayMode.Persistent)!;
            if (!ShowGame)
            {
                gui.Show<LobbyScreen>(DisplayMode.Screen);
                panel.LevelText(false);
                panel.SettingsMenu(true);
                return;
            }

            gui.Show<GameScreen>(DisplayMode.Screen);
            panel.LevelText(true);
            panel.SettingsMenu(false);
            EventManager.TriggerEvent(Events.Speed_Stage_Start);
            EventManager.TriggerEvent(Events.Player_Speed, c_Speed);
        }

        protected override void OnDestroyed() => _standIns.Dispose();

        private void AddMissingManagers()
        {
            var runtime = SceneObject.Runtime;
            if (App.Common.Resolve<CConfig>() == null)
            {
                var config = new SceneObject(runtime, "MConfig", Transform);
                config.SetActive(false);
                config.AddComponent<MConfig>().Assign(LevelCatalog.LoadShipped().Config);
                config.SetActive(true);
            }

            if (Modules.All.Resolve<CInput>() == null)
            {
                _standIns.Add(Modules.All.Register(Contract<CInput>.Get(new SceneObject(runtime, "Input stand-in", Transform), string.Empty)));
            }
        }
    }
}
