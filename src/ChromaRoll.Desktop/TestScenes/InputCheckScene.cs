using System.Globalization;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Scenes;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>
/// The input test's scene: reports every pointer and key event the engine receives, and fullscreen
/// changes, as warnings (so they reach standard error), and quits when Return goes down. The test
/// drives the window with synthetic X events and reads the reports back.
/// </summary>
public static class InputCheckScene
{
    public const string c_Name = "input-check";
    public const string c_Ready = "Input check ready";
    public const string c_PointerPrefix = "Input: pointer ";
    public const string c_KeyPrefix = "Input: key ";
    public const string c_FullscreenPrefix = "Input: fullscreen ";

    public static void Boot(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(new SceneDefinition(c_Name, 0, _ => new SceneObject(runtime, "InputCheck").AddComponent<Reporter>()));
        runtime.Scenes.LoadScene(c_Name);
    }

    /// <summary>The report of one pointer event: kind, pointer id and whole-pixel position from the lower left.</summary>
    public static string Report(in PointerEvent e) =>
        string.Create(CultureInfo.InvariantCulture, $"{c_PointerPrefix}{e.Kind} {e.PointerId} at ({MathF.Round(e.Position.X)}, {MathF.Round(e.Position.Y)})");

    public static string Report(in KeyEvent e) => $"{c_KeyPrefix}{e.Key} {(e.IsDown ? "down" : "up")}";

    private sealed class Reporter : Behaviour
    {
        private bool _fullscreen;

        protected override void OnStarted()
        {
            _fullscreen = SceneObject.Runtime.Screen.FullScreen;
            SceneObject.Runtime.Log.LogWarning(c_Ready);
        }

        protected override void OnFrame()
        {
            var runtime = SceneObject.Runtime;
            var input = runtime.Input;
            foreach (ref readonly var e in input.PointerEvents)
            {
                runtime.Log.LogWarning(Report(e));
            }

            foreach (ref readonly var e in input.KeyEvents)
            {
                runtime.Log.LogWarning(Report(e));
            }

            if (runtime.Screen.FullScreen != _fullscreen)
            {
                _fullscreen = runtime.Screen.FullScreen;
                runtime.Log.LogWarning(c_FullscreenPrefix + (_fullscreen ? "on" : "off"));
            }

            if (input.GetKeyDown(Key.Return))
            {
                runtime.RequestQuit();
            }
        }

        protected override void OnLateStep()
        {
            var screen = SceneObject.Runtime.Screen;
            SceneObject.Runtime.UIDrawList.DrawRect(new RectangleF(0, 0, screen.Width, screen.Height), Color.FromHex("#263238"));
        }
    }
}
