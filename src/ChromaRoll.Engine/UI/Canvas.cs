using System.Numerics;

namespace ChromaRoll.Engine.UI;

/// <summary>
/// A surface the UI is drawn on, in screen space over the 3D view. A root canvas covers the screen
/// and takes its scale factor from a <see cref="CanvasScaler"/> on its object; a nested canvas
/// draws with its parent canvas unless it overrides sorting, in which case it is drawn and hit on
/// its own by <see cref="SortingOrder"/>. Disabling a canvas hides its whole subtree.
/// </summary>
/// <remarks>
/// Root canvases should be root objects (or sit under parents that do not move): the UI system
/// places their rectangle over the screen after every late step.
/// </remarks>
public sealed class Canvas : UIBehaviour
{
    private float _scaleFactor = 1f;
    private Canvas? _root;

    /// <summary>Draw order among canvases: higher is drawn later, on top. Used by root canvases and by nested ones that override sorting.</summary>
    public int SortingOrder { get; set; }

    /// <summary>A nested canvas with this set is drawn and hit on its own, by its <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => ParentCanvas == null;

    /// <summary>The outermost canvas above this one, or this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = ParentCanvas; c != null; c = c.ParentCanvas)
            {
                root = c;
            }

            return root;
        }
    }

    /// <summary>Screen pixels per canvas unit: the root canvas's factor, set after every late step.</summary>
    public float ScaleFactor => (_root is { IsDestroyed: false } root ? root : RootCanvas)._scaleFactor;

    /// <summary>The pixel size of the root canvas's rectangle in canvas units.</summary>
    public Vector2 CanvasSize => RootCanvas.RectTransform.Rect.Size;

    /// <summary>The nearest canvas above this one's object, enabled or not.</summary>
    public Canvas? ParentCanvas => SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Drawn and hit on its own: a root canvas, or a nested one that overrides sorting.</summary>
    public bool IsSortingRoot => OverrideSorting || IsRootCanvas;

    /// <summary>Runs the UI system's layout pass now, as the end of the frame would.</summary>
    public static void ForceUpdateCanvases() => EngineRuntime.Current.UI.UpdateCanvases();

    protected internal override void OnEnabled()
    {
        _ = RectTransform;
        RefreshRoot();
        UI.Register(this);
    }

    /// <summary>Remembers the root canvas, so the scale factor is read without a walk; the UI pass refreshes it.</summary>
    internal void RefreshRoot() => _root = RootCanvas;

    protected internal override void OnDisabled() => UI.Unregister(this);

    /// <summary>True when this canvas and every canvas above it are enabled and active.</summary>
    internal bool IsShown()
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        for (var c = ParentCanvas; c != null; c = c.ParentCanvas)
        {
            if (!c.IsActiveAndEnabled)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Root canvases: lays the rectangle over the screen at the scaler's factor.</summary>
    internal void FitToScreen(ScreenInfo screen)
    {
        var screenSize = screen.Size;
        var scaler = GetComponent<CanvasScaler>();
        float factor = scaler is { Enabled: true } ? scaler.ComputeScaleFactor(screenSize) : 1f;
        if (!(factor > 0f) || !float.IsFinite(factor))
        {
            factor = 1f;
        }

        _scaleFactor = factor;
        var rect = RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = screenSize / factor;
        rect.AnchoredPosition = screenSize / 2f;
        var scale = new Vector3(factor, factor, factor);
        if (Transform.LocalScale != scale)
        {
            Transform.LocalScale = scale;
        }
    }
}
