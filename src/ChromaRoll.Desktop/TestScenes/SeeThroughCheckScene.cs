using System.Globalization;
using System.Numerics;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Graphics;
using ChromaRoll.Graphics.Quality;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>
/// The image-effects window test's scene: an opaque wall with a pane of glass half over it and
/// half over the sky, all unlit, drawn at <see cref="Quality.Medium"/> through the quality manager,
/// so the main camera draws into the image effects' buffer and a second camera presents it; the
/// downsampled variant renders that buffer at half the window's size. Logs the buffer's size as
/// <see cref="c_BufferReport"/> once it exists. <see cref="Probes"/> gives where the screen shows
/// each part and the colour it must have when the glass blends over what is behind it.
/// </summary>
public static class SeeThroughCheckScene
{
    public const string c_Name = "see-through-check";
    public const string c_DownsampledName = "see-through-check-2x2";
    public const string c_BufferReport = "See-through check: buffer ";

    public static readonly Color SkyColour = Color.FromHex("#5A8FD0");
    public static readonly Color WallColour = Color.FromHex("#2DB34D");
    public static readonly Color GlassColour = Color.FromHex("#E6331A").WithAlpha(0.5f);

    private static readonly Vector3 s_eye = new(0f, 0f, -5f);
    private static readonly Vector3 s_wallCentre = new(-0.5f, 0f, 0f);
    private static readonly Vector3 s_glassCentre = new(0.4f, 0.4f, -1f);
    private const float c_WallSize = 2.4f;
    private const float c_GlassSize = 1.2f;
    private const float c_FieldOfView = 60f;

    public static void Boot(EngineRuntime runtime) => Boot(runtime, c_Name, null);

    public static void BootDownsampled(EngineRuntime runtime) => Boot(runtime, c_DownsampledName, GeneralDownsample.Downsample2x2);

    /// <summary>
    /// Screen pixels (from the lower left) of the wall, the glass over the wall, the glass over the
    /// sky and the sky, seen by the scene's camera on a screen of the runtime's size (the buffer
    /// spans the whole screen), with the colours that blending the glass over them makes.
    /// </summary>
    public static IReadOnlyList<ScreenProbe> Probes(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var camera = PlaceCamera(new SceneObject(runtime, "SeeThroughCheck probes"));
        return
        [
            Probe("the wall alone", camera, new Vector3(-1.0f, -0.8f, 0f), WallColour),
            Probe("glass over the wall", camera, new Vector3(0.3f, 0.5f, -1f), Over(GlassColour, WallColour)),
            Probe("glass over the sky", camera, new Vector3(0.85f, 0.5f, -1f), Over(GlassColour, SkyColour)),
            Probe("the sky alone", camera, new Vector3(1.2f, -1.8f, 0f), SkyColour),
        ];
    }

    private static void Boot(EngineRuntime runtime, string name, GeneralDownsample? downsample)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(new SceneDefinition(name, 0, _ => Build(runtime, downsample)));
        runtime.Scenes.LoadScene(name);
    }

    private static void Build(EngineRuntime runtime, GeneralDownsample? downsample)
    {
        var root = new SceneObject(runtime, "SeeThroughCheck");
        runtime.Rendering.Settings.Fog = false;
        PlaceCamera(root);

        var wall = MeshRenderer.Create("Wall", Meshes.Quad(c_WallSize, c_WallSize), new Material(WallColour, "Wall") { Lit = false }, root.Transform);
        wall.Transform.LocalPosition = s_wallCentre;
        var glass = MeshRenderer.Create("Glass", Meshes.Quad(c_GlassSize, c_GlassSize), new Material(GlassColour, "Glass") { Lit = false, Transparent = true }, root.Transform);
        glass.Transform.LocalPosition = s_glassCentre;

        // The camera exists first, so the image effects find it as the main camera.
        var manager = MediumThroughBuffer.Build(runtime, root, downsample, "see-through check");
        root.AddComponent<BufferReporter>().Effects = manager.QualityCamera!.GetComponent<ImageEffects>();
    }

    private static Camera PlaceCamera(SceneObject root)
    {
        var camera = new SceneObject(root.Runtime, "Camera", root.Transform).AddComponent<Camera>();
        camera.SceneObject.Tag = "MainCamera";
        camera.ClearColor = SkyColour;
        camera.FieldOfView = c_FieldOfView;
        camera.Transform.Position = s_eye;
        camera.Transform.LookAt(s_eye + Vector3.UnitZ);
        return camera;
    }

    private static ScreenProbe Probe(string name, Camera camera, Vector3 world, Color expected)
    {
        var onScreen = camera.WorldToScreenPoint(world);
        return new ScreenProbe(name, new Vector2(onScreen.X, onScreen.Y), expected, 6);
    }

    /// <summary><paramref name="top"/> blended over an opaque <paramref name="below"/> by the top's alpha.</summary>
    private static Color Over(Color top, Color below) => Color.Lerp(below, top with { A = 1f }, top.A);

    // The buffer comes with the quality contract, a frame or more after the scene is built.
    private sealed class BufferReporter : Behaviour
    {
        private bool _reported;

        public ImageEffects? Effects { get; set; }

        protected override void OnLateStep()
        {
            if (_reported || Effects?.MainCameraRT is not { } buffer)
            {
                return;
            }

            _reported = true;
            SceneObject.Runtime.Log.Log(string.Create(CultureInfo.InvariantCulture, $"{c_BufferReport}{buffer.Width}x{buffer.Height}."));
        }
    }
}
