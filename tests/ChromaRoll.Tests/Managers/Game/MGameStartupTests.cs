/*
 * Runs the game manager inside the real loading sequence and checks what is ready at which moment.
 * The fixture's callback builds configuration, camera, player system and game manager in the
 * scene, after which the test registers the remaining contracts one by one. The first level must
 * then be built and bound while the loading screen is still up, and the lobby may follow only when
 * the queue is complete.
 */
using ChromaRoll.Application;
using ChromaRoll.Application.Loading;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Gameplay.Systems;
using ChromaRoll.Graphics.Quality;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Collection;
using ChromaRoll.Managers.Config;
using ChromaRoll.Managers.Game;
using ChromaRoll.Gameplay;
using ChromaRoll.Tests.Application.Loading;
using ChromaRoll.Tests.Gameplay;

namespace ChromaRoll.Tests.Managers.Game;

/// <summary>The game manager inside the real start-up: the loading screen, its queue and the broadcast at its end.</summary>
public sealed class MGameStartupTests
{
    [Fact]
    public void FirstLevel_IsBuiltAndBoundByItsSystems_BeforeTheLoadingScreenGoes_AndTheLobbyWaitsForTheQueue()
    {
        var log = new List<string>();
        var screens = new GameFlowRig.ScreensRecorder(log);
        ESPlayer? player = null;
        MGame? manager = null;
        using var f = new LoadingFixture((scene, _) =>
        {
            var kit = new LevelKit(GameplayRig.s_colors);
            var level = new Template("Level", root =>
            {
                var track = LevelParts.Track(root.Transform, [System.Numerics.Vector3.Zero, new System.Numerics.Vector3(0f, 0f, 100f)], 4f, kit);
                var ball = LevelParts.Ball(root.Transform, track, ColorCode.Yellow, kit);
                LevelParts.Level(root, ball, track);
            });
            var configObject = new SceneObject("MConfig");
            // The object stays inactive while its component is added, so the configuration is
            // assigned before the component is enabled. The game manager below gets its Screens in
            // the same way.
            configObject.SetActive(false);
            configObject.AddComponent<MConfig>().Assign(new GameConfig(
                new CoreConfig { PlayerConfig = new PlayerConfig { Colors = GameplayRig.s_colors }, LevelFiles = ["l.json"], LevelRewards = [10], Levels = [level] },
                new ColorConfig { ColorSchemes = [new Scheme { BgColor = Color.White, FogColor = Color.Gray }] },
                [new CollectionConfig { SkinItemConfigs = [new SkinItemConfig { Preview = "a" }], SkinPrices = [1] }],
                new UpgradesConfig(),
                new QualityConfig()));
            configObject.SetActive(true);
            LevelParts.GameCamera();
            // The player system is created before the game manager is activated, so it is already
            // there when the first level appears.
            player = new SceneObject("Systems").AddComponent<ESPlayer>();
            var gameObject = new SceneObject("MGame");
            gameObject.SetActive(false);
            manager = gameObject.AddComponent<MGame>();
            manager.Screens = screens;
            gameObject.SetActive(true);
        });

        f.Scope.Host.StepUntil(() => f.ProductionLoaded, 60);
        // The test follows the production list of awaited contracts, so a contract added there is
        // registered here without changing the loop. Stepping after each one spreads the arrivals
        // over several frames.
        var awaited = RegisterManagersTask.AwaitedContracts;
        for (int i = 0; i < awaited.Count; i++)
        {
            // The configuration and the game flow are the real managers' own.
            if (awaited[i].Contract != typeof(CConfig) && awaited[i].Contract != typeof(CGame))
            {
                f.Managers.Register(i);
            }

            f.Scope.Step();
        }

        // Every contract is in; the picture is still fading to opaque over the loading screen.
        Assert.NotNull(player!.Player);
        Assert.Empty(log);
        Assert.True(f.LoadingSceneLoaded);

        Assert.True(f.Scope.Host.StepUntil(() => log.Contains("lobby"), 300), "The lobby never came.");
        Assert.NotNull(manager!.Contract!.CurrentLevel.Value);
        Assert.True(f.Screen.IsLoadingComplete);
        Assert.True(f.Managers.FadeFinished, "The lobby came before the loading screen had faded to opaque.");
        // This log is filled by the screens recorder alone, so no fade entries are expected among
        // the screen calls.
        Assert.Equal(["lobby", "top panel", "level text False", "cheats"], log);

        var ball = manager.Contract.CurrentLevel.Value!.Player!;
        // The system must hold the ball of the current level itself, with its camera follower set,
        // and not one from some other instance.
        Assert.Same(ball, player!.Player);
        Assert.NotNull(ball.CameraFollower);
        Assert.Empty(f.Scope.Exceptions);
    }
}
