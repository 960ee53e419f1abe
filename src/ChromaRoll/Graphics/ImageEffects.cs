using System.Globalization;
using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Graphics.Quality;
using R3;

namespace ChromaRoll.Graphics;

/// <summary>
/// Makes the main camera draw into an off-screen colour buffer sized by the preset's downsampling
/// and presents that buffer with this object's own camera, which draws nothing itself. With
/// post-processing off in the preset it switches itself and its camera off, and the main camera
/// draws straight to the screen. The buffer is rebuilt on every quality change, and remade at the
/// new size, before the frame is drawn, whenever the screen's size changes.
/// </summary>
public sealed class ImageEffects : Behaviour
{
    public const string c_BufferName = "Main Camera RT";

    private readonly List<RenderTexture> _tempRT = new();
    private readonly List<(string Texture, string Size)> _inputSamplerCache = new();
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private RenderTexture? _mainCameraRT;
    private Camera? _imageEffectsCamera;
    private Camera? _prevMainCamera;
    private Vector2 _screenSize;

    // The screen size the buffer was made for.
    private Vector2 _screenSizeOrigin;
    private bool _subscribed;

    /// <summary>What the main camera's enabled switch is set to after each presentation.</summary>
    public bool MainCameraEnabled { get; set; } = true;

    /// <summary>The camera whose picture is presented; the scene's main camera when unset.</summary>
    public Camera? MainCamera { get; set; }

    public IQualityManager? QualityManager { get; private set; }

    /// <summary>The buffer the main camera draws into; null while there is none.</summary>
    public RenderTexture? MainCameraRT => _mainCameraRT;

    /// <summary>The buffer's size in pixels.</summary>
    public Vector2 ScreenSize => _screenSize;

    /// <summary>The colour scaled so its channels average 1, opaque; white for black.</summary>
    public static Color NormalizeColor(Color c)
    {
        float mean = (c.R + c.G + c.B) / 3f;
        if (MathF.Abs(mean) < 1e-6f)
        {
            return new Color(1f, 1f, 1f, 1f);
        }

        return new Color(c.R / mean, c.G / mean, c.B / mean, 1f);
    }

    /// <summary>Rebuilds the buffer from the current preset.</summary>
    public void Initialize()
    {
        Clear();
        var data = QualityManager?.CurrentQualityData;
        if (data is { PostProcessEnabled: false })
        {
            Enabled = false;
            if (SceneObject.GetComponent<Camera>() is { } own)
            {
                own.Enabled = false;
            }

            return;
        }

        if (MainCamera is not { IsAlive: true })
        {
            MainCamera = SceneObject.Runtime.Rendering.MainCamera;
        }

        if (MainCamera == null)
        {
            return;
        }

        _screenSizeOrigin = SceneObject.Runtime.Screen.Size;
        _screenSize = BufferSize(_screenSizeOrigin, data?.GeneralDownsample);
        if (_mainCameraRT == null)
        {
            _mainCameraRT = CreateBuffer(_screenSize);
            MainCamera.TargetTexture = _mainCameraRT;
            _prevMainCamera = MainCamera;
        }

        _imageEffectsCamera = SceneObject.GetComponent<Camera>();
        if (_imageEffectsCamera != null)
        {
            _imageEffectsCamera.CullingMask = 0;
            _imageEffectsCamera.ClearFlags = CameraClearFlags.Nothing;
        }

        if (!SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
        }

        TarveloLog.Log("ImageEffects initialized.");
    }

    /// <summary>For use as an event handler; the argument is ignored.</summary>
    public void Initialize(object? ignored) => Initialize();

    /// <summary>
    /// The buffer's size in pixels for a screen of <paramref name="screen"/> pixels: scaled by the
    /// downsampling (the full screen without a preset), truncated to whole pixels, at least one.
    /// </summary>
    public static Vector2 BufferSize(Vector2 screen, GeneralDownsample? downsample)
    {
        var size = downsample is GeneralDownsample mode ? screen * Scale(mode) : screen;
        return new Vector2(Math.Max(1f, MathF.Floor(size.X)), Math.Max(1f, MathF.Floor(size.Y)));
    }

    /// <summary>Detaches the buffer from <see cref="MainCamera"/>, which draws to the screen again.</summary>
    public void ReleaseTargetTexture()
    {
        if (MainCamera is { IsAlive: true } main && main.TargetTexture == _mainCameraRT)
        {
            main.TargetTexture = null;
        }
    }

    public void ReleaseTargetTexture(object? ignored) => ReleaseTargetTexture();

    /// <summary>The shader property names of input <paramref name="index"/>, formatted once.</summary>
    public (string Texture, string Size) InputSamplerNames(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (_inputSamplerCache.Count <= index)
        {
            int i = _inputSamplerCache.Count;
            _inputSamplerCache.Add((
                string.Format(CultureInfo.InvariantCulture, "_InputSampler{0}", i),
                string.Format(CultureInfo.InvariantCulture, "_InputSampler{0}Size", i)));
        }

        return _inputSamplerCache[index];
    }

    protected override void OnEnabled()
    {
        _lifetimeDisposables.Add(Modules.All.ResolveAsync<CQM>().Subscribe(this, static (contract, self) => self.Bind(contract)));
    }

    protected override void OnDisabled()
    {
        _lifetimeDisposables.Clear();
        Clear();
        Unsubscribe();
    }

    protected override void OnDestroyed() => _lifetimeDisposables.Dispose();

    protected override void OnFrame()
    {
        if (MainCamera is { IsAlive: true } main)
        {
            Transform.SetPositionAndRotation(main.Transform.Position, main.Transform.Rotation);
        }
    }

    // The presentation: after every frame update, before anything is drawn.
    protected override void OnLateStep()
    {
        // A destroyed main camera (a level replaced with its camera) counts as unset: the scene's new one takes the buffer.
        if (MainCamera is { IsAlive: false } && _mainCameraRT != null)
        {
            MainCamera = SceneObject.Runtime.Rendering.MainCamera;
        }

        if (MainCamera != _prevMainCamera && _mainCameraRT != null)
        {
            if (_prevMainCamera is { IsAlive: true } previous && previous.TargetTexture == _mainCameraRT)
            {
                previous.TargetTexture = null;
            }

            if (MainCamera != null)
            {
                MainCamera.TargetTexture = _mainCameraRT;
            }

            _prevMainCamera = MainCamera;
        }

        FollowScreen();
        if (MainCamera is not { IsAlive: true } camera || _imageEffectsCamera is not { IsAlive: true } effects)
        {
            return;
        }

        effects.Depth = camera.Depth + 1f;
        effects.FieldOfView = camera.FieldOfView;
        if (_mainCameraRT != null)
        {
            var (texture, size) = InputSamplerNames(0);
            var rendering = SceneObject.Runtime.Rendering;
            rendering.SetGlobalTexture(texture, _mainCameraRT);
            rendering.SetGlobalVector(size, new Vector4(_mainCameraRT.Width, _mainCameraRT.Height, 1f / _mainCameraRT.Width, 1f / _mainCameraRT.Height));
        }

        effects.PresentedTexture = _mainCameraRT;
        foreach (var temp in _tempRT)
        {
            temp.Release();
        }

        _tempRT.Clear();
        camera.Enabled = MainCameraEnabled;
    }

    private static float Scale(GeneralDownsample downsample) => downsample switch
    {
        GeneralDownsample.Downsample2x2 => 0.5f,
        GeneralDownsample.Downsample4x4 => 0.25f,
        _ => 1f,
    };

    private RenderTexture CreateBuffer(Vector2 size) => new((int)size.X, (int)size.Y, 24, c_BufferName) { Smooth = true };

    // A buffer kept at an old size would be stretched over the resized window, and the camera
    // would keep the old aspect: remake it once per change, before the frame is drawn.
    private void FollowScreen()
    {
        var screen = SceneObject.Runtime.Screen.Size;
        if (_mainCameraRT is not { } old || screen == _screenSizeOrigin)
        {
            return;
        }

        _screenSizeOrigin = screen;
        _screenSize = BufferSize(screen, QualityManager?.CurrentQualityData?.GeneralDownsample);
        _mainCameraRT = CreateBuffer(_screenSize);
        if (MainCamera is { IsAlive: true } main && main.TargetTexture == old)
        {
            main.TargetTexture = _mainCameraRT;
        }

        old.Release();
    }

    private void Bind(CQM contract)
    {
        QualityManager = contract.QualityManager.Value;
        if (QualityManager != null && !_subscribed)
        {
            QualityManager.OnQualityChanged += Initialize;
            _subscribed = true;
        }

        Initialize();
    }

    private void Unsubscribe()
    {
        if (_subscribed && QualityManager != null)
        {
            QualityManager.OnQualityChanged -= Initialize;
        }

        _subscribed = false;
    }

    private void Clear()
    {
        ReleaseTargetTexture();
        if (_imageEffectsCamera is { IsAlive: true } effects)
        {
            effects.PresentedTexture = null;
        }

        var rendering = SceneObject.Runtime.Rendering;
        if (_inputSamplerCache.Count > 0)
        {
            rendering.SetGlobalTexture(_inputSamplerCache[0].Texture, null);
        }

        _mainCameraRT?.Release();
        _mainCameraRT = null;
    }
}
