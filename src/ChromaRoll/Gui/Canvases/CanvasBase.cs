using System.Numerics;
using ChromaRoll.Common.Logging;
using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui.Canvases;

/// <summary>
/// A long-lived interface canvas: survives scene loads and, with a constant-pixel-size scaler,
/// scales itself to a design width of <see cref="c_DesignWidth"/> pixels.
/// </summary>
public abstract class CanvasBase : BaseSceneObject
{
    public const float c_DesignWidth = 1080f;

    private CanvasScaler? _canvasScaler;
    private RectTransform? _canvasTransform;
    private int _scaledForWidth = -1;

    /// <summary>The canvas on the same object; controllers read its sorting order.</summary>
    public Canvas? CanvasObject { get; private set; }

    /// <summary>The canvas's rectangle object.</summary>
    public RectTransform? CanvasTransform => _canvasTransform;

    /// <summary>The canvas's rectangle, in its own units.</summary>
    public RectangleF CanvasRect => _canvasTransform?.Rect ?? default;

    /// <summary>The scaler on the same object, looked up again while there is none.</summary>
    protected CanvasScaler? Scaler => _canvasScaler is { IsAlive: true } scaler ? scaler : _canvasScaler = GetComponent<CanvasScaler>();

    /// <summary>The scale mode this canvas is meant for; nothing reads it.</summary>
    public virtual CanvasScaleMode GetUiScaleMode() => CanvasScaleMode.ConstantPixelSize;

    protected override void OnComponentCreation()
    {
        _canvasTransform = GetComponent<RectTransform>();
        _canvasScaler = GetComponent<CanvasScaler>();
        CanvasObject = GetComponent<Canvas>();
        if (_canvasScaler == null)
        {
            TarveloLog.LogError($"[{GetType().Name}]: No canvas scaler found on '{Name}'.");
            return;
        }

        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnStarted() => FitScaleToScreen();

    // The desktop window can be resized, so the factor follows the screen width, not only the first one.
    protected override void OnLateStep()
    {
        if (_scaledForWidth >= 0 && _scaledForWidth != SceneObject.Runtime.Screen.Width)
        {
            FitScaleToScreen();
        }
    }

    private void FitScaleToScreen()
    {
        var scaler = _canvasScaler;
        if (scaler is not { IsAlive: true } || scaler.UiScaleMode != CanvasScaleMode.ConstantPixelSize)
        {
            return;
        }

        int width = SceneObject.Runtime.Screen.Width;
        scaler.ScaleFactor = width / c_DesignWidth;
        _scaledForWidth = width;
    }

    /// <summary>The scaler's reference resolution; throws when the canvas has no scaler.</summary>
    protected Vector2 ScalerReferenceResolution() =>
        Scaler?.ReferenceResolution ?? throw new InvalidOperationException($"'{Name}' has no canvas scaler.");
}
