using System.Globalization;
using System.Numerics;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Graphics.Quality;
using Raylib_cs;
using Color = ChromaRoll.Engine.Graphics.Color;
using Material = ChromaRoll.Engine.Rendering.Material;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>
/// The resize window tests' scene: an unlit square facing the camera in the middle of the sky,
/// drawn at <see cref="Quality.Medium"/> through the image effects' buffer (at the preset's own
/// downsampling, or half or a quarter of the window). At frame <see cref="c_ResizeFrame"/> it sets
/// the window to <see cref="c_ResizedWidth"/> × <see cref="c_ResizedHeight"/> itself; the tests may
/// resize it again from outside or toggle fullscreen. After each frame is drawn it logs, as
/// warnings, every new buffer (<see cref="c_BufferReport"/>) and every frame whose buffer was
/// stretched over a window of another shape (<see cref="c_StretchedReport"/>). Return quits.
/// From frame <see cref="c_CountFrom"/> on it counts the frames that allocated.
/// </summary>
public static class ResizeCheckScene
{
    public const string c_Name = "resize-check";
    public const string c_Downsampled2x2Name = "resize-check-2x2";
    public const string c_Downsampled4x4Name = "resize-check-4x4";
    public const string c_BufferReport = "Resize check: buffer ";
    public const string c_StretchedReport = "Resize check: stretched frame ";
    public const int c_ResizeFrame = 30;
    public const int c_CountFrom = 40;
    public const int c_ResizedWidth = 1280;
    public const int c_ResizedHeight = 720;

    public static readonly Color SkyColour = Color.FromHex("#5A8FD0");
    public static readonly Color SquareColour = Color.FromHex("#E6331A");

    private const float c_Distance = 5f;
    private const float c_SquareSide = 2f;
    private const float c_FieldOfView = 60f;

    // Whole-pixel truncation at a quarter size moves the buffer's shape by well under this.
    private const float c_AspectTolerance = 0.02f;

    /// <summary>The square's side in screen pixels on a window <paramref name="screenHeight"/> pixels high, across and up alike.</summary>
    public static float SquareSide(int screenHeight) =>
        c_SquareSide / (2f * c_Distance * MathF.Tan(c_FieldOfView * MathF.PI / 360f)) * screenHeight;

    /// <summary>The report of a new buffer of <paramref name="buffer"/> pixels on a screen of <paramref name="screen"/> pixels.</summary>
    public static string BufferReport(Vector2 buffer, Vector2 screen) =>
        string.Create(CultureInfo.InvariantCulture, $"{c_BufferReport}{buffer.X}x{buffer.Y} for a {screen.X}x{screen.Y} window.");

    public static void Boot(EngineRuntime runtime) => Boot(runtime, c_Name, null);

    public static void BootDownsampled2x2(EngineRuntime runtime) => Boot(runtime, c_Downsampled2x2Name, GeneralDownsample.Downsample2x2);

    public static void BootDownsampled4x4(EngineRuntime runtime) => Boot(runtime, c_Downsampled4x4Name, GeneralDownsample.Downsample4x4);

    private static void Boot(EngineRuntime runtime, string name, GeneralDownsample? downsample)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(new SceneDefinition(name, 0, _ => Build(runtime, downsample)));
        runtime.Scenes.LoadScene(name);
    }

    private static void Build(EngineRuntime runtime, GeneralDownsample? downsample)
    {
        var root = new SceneObject(runtime, "ResizeCheck");
        runtime.Rendering.Settings.Fog = false;
        var camera = new SceneObject(runtime, "Camera", root.Transform).AddComponent<Camera>();
        camera.SceneObject.Tag = "MainCamera";
        camera.ClearColor = SkyColour;
        camera.FieldOfView = c_FieldOfView;
        camera.Transform.Position = new Vector3(0f, 0f, -c_Distance);
        camera.Transform.LookAt(Vector3.Zero);
        MeshRenderer.Create("Square", Meshes.Quad(c_SquareSide, c_SquareSide), new Material(SquareColour, "Square") { Lit = false }, root.Transform);

        // The camera exists first, so the image effects find it as the main camera.
        MediumThroughBuffer.Build(runtime, root, downsample, "resize check");
        var watch = new DrawnBufferWatch(camera);
        runtime.AddSystem(EnginePhase.Render, watch);
        root.AddComponent<Driver>().Watch = watch;
    }

    private sealed class Driver : Behaviour
    {
        private readonly FrameAllocationCounter _allocations = new();
        private int _frame;

        public DrawnBufferWatch? Watch { get; set; }

        protected override void OnFrame()
        {
            _frame++;
            if (_frame == c_ResizeFrame)
            {
                Raylib.SetWindowSize(c_ResizedWidth, c_ResizedHeight);
            }

            if (SceneObject.Runtime.Input.GetKeyDown(Key.Return))
            {
                SceneObject.Runtime.RequestQuit();
            }
        }

        protected override void OnLateStep()
        {
            if (_frame >= c_CountFrom)
            {
                _allocations.Count(SceneObject.Runtime);
            }
        }

        protected override void OnDestroyed()
        {
            if (Watch != null)
            {
                SceneObject.Runtime.RemoveSystem(EnginePhase.Render, Watch);
            }
        }
    }

    // Runs after the scene is drawn, so it sees the buffer that frame really went through and the
    // window's drawing size at that moment (which follows a new window size a frame late).
    private sealed class DrawnBufferWatch(Camera camera) : IEngineSystem
    {
        private RenderTexture? _reported;
        private long _frame;

        public void Run(EngineRuntime runtime, EnginePhase phase)
        {
            _frame++;
            if (camera.TargetTexture is not { } buffer)
            {
                return;
            }

            if (buffer != _reported)
            {
                _reported = buffer;
                runtime.Log.LogWarning(BufferReport(new Vector2(buffer.Width, buffer.Height), runtime.Screen.Size));
            }

            int width = Raylib.GetRenderWidth();
            int height = Raylib.GetRenderHeight();
            float shape = (float)buffer.Width / buffer.Height / ((float)width / height);
            if (MathF.Abs(shape - 1f) > c_AspectTolerance)
            {
                runtime.Log.LogWarning(string.Create(CultureInfo.InvariantCulture, $"{c_StretchedReport}{_frame}: buffer {buffer.Width}x{buffer.Height} over a {width}x{height} window."));
            }
        }
    }
}
