using System.Numerics;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui.Canvases;

/// <summary>
/// The canvas for free-floating interface objects: a container for those that stay and one for
/// short-lived ones, and a switch for all its child canvases at once. The last one created is <see cref="Instance"/>.
/// </summary>
public sealed class DynamicCanvas : CanvasBase
{
    private RectTransform? _persistentContainer;
    private RectTransform? _temporaryContainer;

    public static DynamicCanvas? Instance { get; private set; }

    /// <summary>Holds objects that stay (authored).</summary>
    public RectTransform? PersistentContainer
    {
        get => _persistentContainer;
        set => _persistentContainer = value;
    }

    /// <summary>Holds short-lived objects (authored).</summary>
    public RectTransform? TemporaryContainer
    {
        get => _temporaryContainer;
        set => _temporaryContainer = value;
    }

    public Vector2 Resolution => ScalerReferenceResolution();

    /// <summary>Switches the canvas of every active direct child, last child first.</summary>
    public void SetCanvasesEnabled(bool enabled)
    {
        var transform = Transform;
        for (int i = transform.ChildCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<Canvas>() is { } canvas)
            {
                canvas.Enabled = enabled;
            }
        }
    }

    protected override void OnComponentCreation()
    {
        base.OnComponentCreation();
        Instance = this;
    }

    protected override void OnComponentDestruction()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
