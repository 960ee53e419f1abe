using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Application.Loading;
using ChromaRoll.Common.Events;
using ChromaRoll.Engine;
using ChromaRoll.Gameplay.Systems;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Canvases;
using ChromaRoll.Gui.Screens;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Game;
using ChromaRoll.Tests.Ecs;

namespace ChromaRoll.Tests.Application;

/// <summary>The whole game as it starts: the loading scene, the production scene with every real manager, the lobby.</summary>
public sealed class ProductionGameTests : IDisposable
{
    private readonly string _prefs = Path.Combine(Directory.CreateTempSubdirectory("chromaroll-boot-").FullName, "prefs.json");
    private readonly EngineScope _scope;

    public ProductionGameTests()
    {
        _scope = new EngineScope(new EngineOptions { PreferencesPath = _prefs });
        _scope.Host.FrameTime = 1f / 60f;
        _scope.Runtime.Screen.Resize(540, 960);
    }

    public void Dispose()
    {
        _scope.Dispose();
        Directory.Delete(Path.GetDirectoryName(_prefs)!, recursive: true);
    }

    [Fact]
    public void TheGame_BootsThroughTheLoadingScene_ToTheLobby_WithTheFirstLevelBuiltAndPlayedByItsSystemsBehindIt()
    {
        GameStartup.Boot(_scope.Runtime);
        var scenes = _scope.Runtime.Scenes;
        var loading = scenes.GetSceneByBuildIndex(LoadingScreen.c_LoadingSceneBuildIndex)!;
        var screen = loading.Find("LoadingScreen")!.GetComponent<LoadingScreen>()!;

        // What stood when the loading screen said it was done: after its fade, before it went.
        string? atBroadcast = null;
        Action<EventParams> onFinished = _ => atBroadcast = Describe(scenes.GetSceneByBuildIndex(LoadingScreen.c_LoadingSceneBuildIndex) != null);
        Broadcaster.Instance.AddListener(BroadcasterEventCodes.LoadingQueueFinished, onFinished);
        try
        {
            var fills = new List<float>();
            int frame = 0;
            for (; frame < 600 && Lobby() is not { IsAlive: true }; frame++)
            {
                _scope.Step();
                if (screen.IsAlive && (fills.Count == 0 || fills[^1] != screen.ProgressValue!.FillAmount))
                {
                    fills.Add(screen.ProgressValue!.FillAmount);
                }
            }

            Assert.True(Lobby() is { IsAlive: true }, $"No lobby after {frame} frames; the bar stood at {string.Join(", ", fills)}.");

            // The bar ran forward only, from the scene's load to the contracts' steps of an eleventh of the second half each, to full.
            Assert.Equal(fills.Order(), fills);
            Assert.Equal(1f, fills[^1]);
            Assert.All(fills.Where(f => f > 0.5f && f < 1f), f => Assert.Equal(0, Math.Round((f - 0.5f) * 22f, 4) % 1));

            // The first level was built and bound by its systems before the loading screen faded away.
            Assert.Equal("loading scene loaded, fade 1, level 0 under MGame, ball bound with its camera follower", atBroadcast);
        }
        finally
        {
            Broadcaster.Instance.RemoveListener(BroadcasterEventCodes.LoadingQueueFinished, onFinished);
        }

        // The loading scene went; the picture fades back in on the lobby and the top panel, whose play takes a press.
        Assert.Null(scenes.GetSceneByBuildIndex(LoadingScreen.c_LoadingSceneBuildIndex));
        _scope.Host.StepFor(1.5);
        var gui = Modules.All.Resolve<CGUI>()!.GuiManager.Value!;
        Assert.NotNull(gui.TryGet<TopPanel>());
        Assert.Equal(0f, StaticCanvas.Instance!.FadeCanvasGroup!.Alpha);
        var play = Lobby()!.PlayBtn!;
        var rect = play.RectTransform.GetScreenRect();
        var hit = _scope.Runtime.UI.Raycast(new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f))).Graphic;
        Assert.True(hit != null && hit.Transform.IsChildOf(play.Transform), $"A press on play lands on {hit?.SceneObject.Name ?? "nothing"}.");
        Assert.Empty(_scope.Exceptions);
        Assert.Empty(_scope.Errors);
        Assert.Empty(_scope.Warnings);
    }

    private static LobbyScreen? Lobby() => Modules.All.Resolve<CGUI>()?.GuiManager.Value?.TryGet<LobbyScreen>();

    private static string Describe(bool loadingLoaded)
    {
        var game = App.Common.Resolve<CGame>();
        var level = game?.CurrentLevel.Value;
        var player = App.Systems?.GetComponentInChildren<ESPlayer>();
        bool bound = level?.Player is { } ball && ReferenceEquals(player?.Player, ball) && ball.CameraFollower != null;
        string parent = level?.Transform.Parent?.SceneObject.GetComponent<MGame>() != null ? "MGame" : "elsewhere";
        return $"{(loadingLoaded ? "loading scene loaded" : "loading scene gone")}, fade {StaticCanvas.Instance?.FadeCanvasGroup?.Alpha}, "
            + $"level {(level == null ? "none" : game!.LvlNum.Value.ToString(System.Globalization.CultureInfo.InvariantCulture))} under {parent}, {(bound ? "ball bound with its camera follower" : "ball not bound")}";
    }
}
