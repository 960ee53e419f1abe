using System.Globalization;
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Content.Levels;
using ChromaRoll.Desktop.Host;
using ChromaRoll.Desktop.Scenes;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Gui;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Config;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>
/// The skin window test's scene: the first shipped level drawn as <c>--render-level</c> draws it,
/// with the real configuration, player-data and collection managers, so the ball wears the skin
/// selected in the preferences file the test wrote. The game's contract is stood in for by the
/// scene, which publishes the level; the camera comes closer to the ball than its mount. Logs
/// where the ball is drawn as <see cref="c_BallReport"/>.
/// </summary>
public static class SkinCheckScene
{
    public const string c_Name = "skin-check";
    public const string c_BallReport = "Skin check: ball at ";

    /// <summary>How far along from the ball to its camera mount the camera stands.</summary>
    public const float c_CameraShare = 0.4f;

    public static void Boot(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var (_, catalog) = LevelCatalog.LoadShipped();
        runtime.Scenes.Register(new SceneDefinition(c_Name, 0, _ => Build(runtime, catalog)));
        runtime.Scenes.LoadScene(c_Name);
    }

    private static void Build(EngineRuntime runtime, LevelCatalog catalog)
    {
        var managers = new SceneObject(runtime, "Managers");
        var config = new SceneObject(runtime, "MConfig", managers.Transform);
        config.SetActive(false);
        config.AddComponent<MConfig>().Assign(ConfigLoader.Load(ConfigLoader.DefaultFolder));
        config.SetActive(true);
        ManagersSceneBuilder.Vibrations(managers.Transform, ConfigLoader.LoadVibrations());
        ManagersSceneBuilder.Data(managers.Transform);
        ManagersSceneBuilder.Collection(managers.Transform);

        // Only the contracts the collection waits for; nothing here shows a screen or runs the flow.
        Modules.All.Register(Contract<CGUI>.Get(new SceneObject(runtime, "GUI stand-in", managers.Transform), string.Empty));
        var game = Contract<CGame>.Get(new SceneObject(runtime, "Game stand-in", managers.Transform), string.Empty);

        var level = LevelPictureScene.Build(runtime, catalog, 1, PictureView.Start);
        game.CurrentLevel.Value = level;
        App.Common.Register(game);
        managers.AddComponent<CloseUp>().Level = level;
    }

    // Once the camera is live: closer to the ball than its mount, then where the ball is drawn.
    private sealed class CloseUp : Behaviour
    {
        private bool _done;

        public CLevel? Level { get; set; }

        protected override void OnFrame()
        {
            if (_done || Camera.Main is not { } camera || Level?.Player is not { } ball)
            {
                return;
            }

            _done = true;
            var mount = ball.CameraTransform!;
            var eye = ball.Transform.Position + ((mount.Position - ball.Transform.Position) * c_CameraShare);
            camera.Transform.SetPositionAndRotation(eye, Transform.LookRotation(ball.Transform.Position - eye, mount.Up));
            var centre = camera.WorldToScreenPoint(ball.Transform.Position);
            var edge = camera.WorldToScreenPoint(ball.Transform.Position + (camera.Transform.Right * 0.5f * ball.Transform.LossyScale.X));
            float radius = MathF.Abs(edge.X - centre.X);
            SceneObject.Runtime.Log.Log(string.Create(CultureInfo.InvariantCulture, $"{c_BallReport}{centre.X:0.#} {centre.Y:0.#} radius {radius:0.#}"));
        }
    }
}
