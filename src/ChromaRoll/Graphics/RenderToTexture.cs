using System.Globalization;
using System.Numerics;
using ChromaRoll.Engine.Awaitables;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Graphics;

/// <summary>
/// A developer's tool that photographs objects one at a time: a copy of a target camera draws into
/// a texture with a transparent background, and <see cref="TakeCollectionShots"/> shows each child
/// of <see cref="Collection"/> alone and writes its picture to a PNG named after it.
/// </summary>
public sealed class RenderToTexture : Behaviour
{
    private Camera? _photoCam;
    private SceneObject? _camObject;
    private RenderTexture? _renderTexture;

    public Camera? TargetCamera { get; set; }

    public Vector2 TextureSize { get; set; } = new(256f, 256f);

    /// <summary>The folder pictures go to; relative to the engine's capture folder.</summary>
    public string FilePath { get; set; } = "collection";

    /// <summary>The name of a single photo taken with <see cref="TakePhoto()"/>.</summary>
    public string FileName { get; set; } = "photo";

    /// <summary>The parent whose children are shot, in order.</summary>
    public Transform? Collection { get; set; }

    public bool NameFilesAccordingToObjectsNames { get; set; } = true;

    public string CustomCollectionShotNameWithIterator { get; set; } = "Item";

    public bool OverrideExistingFiles { get; set; } = true;

    /// <summary>Full paths of the pictures asked for, in order.</summary>
    public List<string> Written { get; } = new();

    public RenderTexture? Texture => _renderTexture;

    /// <summary>Replaces the photo camera with a fresh copy of <see cref="TargetCamera"/> drawing into a new texture.</summary>
    public void CreatePhotoCam()
    {
        if (_camObject is { IsDestroyed: false })
        {
            SceneObject.Destroy(_camObject);
        }

        _renderTexture?.Release();
        var target = TargetCamera ?? throw new InvalidOperationException("RenderToTexture has no target camera to copy.");
        _camObject = new SceneObject(SceneObject.Runtime, target.SceneObject.Name + " (photo)", Transform);
        _camObject.Transform.SetPositionAndRotation(target.Transform.Position, target.Transform.Rotation);
        _camObject.Layer = target.SceneObject.Layer;
        _photoCam = _camObject.AddComponent<Camera>();
        _photoCam.FieldOfView = target.FieldOfView;
        _photoCam.FarClipPlane = target.FarClipPlane;
        _photoCam.NearClipPlane = target.NearClipPlane;
        _photoCam.CullingMask = target.CullingMask;
        _renderTexture = new RenderTexture(Math.Max(1, (int)TextureSize.X), Math.Max(1, (int)TextureSize.Y), 16, "RenderToTexture");
        _photoCam.TargetTexture = _renderTexture;
        _photoCam.ClearFlags = CameraClearFlags.SolidColor;
        _photoCam.ClearColor = new Color(0f, 0f, 0f, 0f);
    }

    /// <summary>Shows each child of <see cref="Collection"/> alone and writes its picture.</summary>
    public async ValueTask TakeCollectionShots()
    {
        var log = SceneObject.Runtime.Log;
        if (Collection == null)
        {
            log.Log("Collection object not set.");
            return;
        }

        if (_photoCam is not { IsAlive: true })
        {
            CreatePhotoCam();
        }

        _photoCam!.Enabled = true;

        var children = new List<Transform>();
        for (int i = 0; i < Collection.ChildCount; i++)
        {
            children.Add(Collection.GetChild(i));
        }

        foreach (var child in children)
        {
            child.SceneObject.SetActive(false);
        }

        log.Log("[RenderToTexture]: Starting to take shots of collection items.");
        int count = 0;
        foreach (var child in children)
        {
            count++;
            child.SceneObject.SetActive(true);
            await Awaitable.NextFrame();
            string name = NameFilesAccordingToObjectsNames
                ? child.SceneObject.Name
                : CustomCollectionShotNameWithIterator + "(" + count.ToString(CultureInfo.InvariantCulture) + ")";
            TakePhoto(name);

            // The picture is read back after this frame's drawing, so the item stays shown until then.
            await Awaitable.NextFrame();
            child.SceneObject.SetActive(false);
            await Awaitable.NextFrame();
        }

        // The photo camera would otherwise go on drawing into its texture every frame.
        if (_photoCam is { IsAlive: true } photoCam)
        {
            photoCam.Enabled = false;
        }

        log.Log("[RenderToTexture]: All collection items were shot.");
    }

    public void TakePhoto() => TakePhoto(FileName);

    /// <summary>Writes what the photo camera draws this frame to <paramref name="customFileName"/>.png.</summary>
    public void TakePhoto(string customFileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(customFileName);
        if (_renderTexture == null)
        {
            CreatePhotoCam();
        }

        var capture = SceneObject.Runtime.ScreenCapture;
        string relative = Path.Combine(FilePath, customFileName + ".png");
        string full = Path.GetFullPath(relative, capture.DefaultDirectory);
        if (!OverrideExistingFiles)
        {
            int n = 1;
            while (File.Exists(full))
            {
                full = Path.GetFullPath(Path.Combine(FilePath, $"{customFileName} {n++}.png"), capture.DefaultDirectory);
            }
        }

        Written.Add(capture.CaptureTexture(_renderTexture!, full));
    }

    protected override void OnDestroyed() => _renderTexture?.Release();
}
