using System.Numerics;
using ChromaRoll.Engine.Animation;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Events;
using ChromaRoll.Engine.UI.Layout;

namespace ChromaRoll.Engine.UI;

/// <summary>
/// The UI of one engine: its canvases, its event system and its passes. In the input phase (after
/// input is polled) it hands this frame's pointer events to <see cref="Events"/>; after the late
/// step it fits root canvases to the screen, runs layout, brings every rectangle and selectable
/// state up to date, orders the canvases for drawing and hits, and paints into
/// <see cref="DrawList"/> for the host to draw. Text is measured with the runtime's text measurer.
/// Main thread only.
/// </summary>
public sealed partial class UISystem : IEngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Selectable> _selectables = new();
    private readonly Comparison<Canvas> _compareCanvases;

    internal UISystem(EngineRuntime runtime)
    {
        Runtime = runtime;
        Events = new EventSystem(this) { PointerSource = new InputPointerSource(runtime.Input) };
        DrawList = runtime.UIDrawList;
        _compareCanvases = CompareCanvases;
        RegisterAnimationProperties();
    }

    public EngineRuntime Runtime { get; }

    public EventSystem Events { get; }

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The canvases drawn on their own (roots and those overriding sorting), bottom first, as of the last pass.</summary>
    public IReadOnlyList<Canvas> SortedCanvases => _sorted;

    /// <summary>
    /// Makes "alpha" animatable by clips: a canvas group's alpha, or the colour alpha of a graphic
    /// on an object without a group. Registered whenever a UI system is created.
    /// </summary>
    public static void RegisterAnimationProperties() =>
        AnimationProperties.Register("alpha", static (sceneObject, value) =>
        {
            if (sceneObject.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = value;
            }
            else if (sceneObject.GetComponent<Graphic>() is { } graphic)
            {
                graphic.Color = graphic.Color.WithAlpha(Math.Clamp(value, 0f, 1f));
            }
        });

    /// <summary>
    /// Raised at the end of every layout pass, before painting: rectangles are final for the frame.
    /// Subscribers unsubscribe when they are disabled.
    /// </summary>
    public event Action? CanvasesUpdated;

    public void Run(EngineRuntime runtime, EnginePhase phase)
    {
        switch (phase)
        {
            case EnginePhase.Input:
                Events.Process();
                break;
            case EnginePhase.AfterLateStep:
                Update(Runtime.Clock.UnscaledDeltaTime);
                if (DrawList != null)
                {
                    Paint(DrawList);
                }

                break;
        }
    }

    /// <summary>The layout pass, now: fit roots to the screen, lay out, refresh rectangles and selectables, sort canvases.</summary>
    public void UpdateCanvases() => Update(0f);

    private void Update(float unscaledDelta)
    {
        var screen = Runtime.Screen;
        for (int i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].RefreshRoot();
            if (_canvases[i].IsRootCanvas)
            {
                _canvases[i].FitToScreen(screen);
            }
        }

        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsRootCanvas)
            {
                LayoutRebuilder.ForceRebuildLayoutImmediate(canvas.RectTransform);
                ValidateTree(canvas.RectTransform);
            }
        }

        for (int i = 0; i < _selectables.Count; i++)
        {
            _selectables[i].UpdateState();
            _selectables[i].AdvanceTint(unscaledDelta);
        }

        RebuildRenderOrder();
        try
        {
            CanvasesUpdated?.Invoke();
        }
        catch (Exception e)
        {
            Runtime.Log.LogException(e);
        }
    }

    /// <summary>The topmost graphic under <paramref name="screenPoint"/> that takes pointers, canvases taken top-first.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        for (int i = _sorted.Count - 1; i >= 0; i--)
        {
            var canvas = _sorted[i];
            if (!canvas.IsShown() || !HasRaycaster(canvas))
            {
                continue;
            }

            var parent = canvas.Transform.Parent;
            var state = parent == null ? GroupState.Default : CanvasGroup.Resolve(parent.SceneObject);
            if (RaycastNode(canvas.Transform, screenPoint, state, true, out var graphic))
            {
                return new RaycastResult(graphic, canvas, screenPoint);
            }
        }

        return new RaycastResult(null, null, screenPoint);
    }

    /// <summary>Rebuilds <see cref="SortedCanvases"/>: by sorting order, then hierarchy order (later on top).</summary>
    internal void RebuildRenderOrder()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            if (_canvases[i].IsSortingRoot)
            {
                _sorted.Add(_canvases[i]);
            }
        }

        _sorted.Sort(_compareCanvases);
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _sorted.Remove(canvas);
    }

    internal void Register(Selectable selectable)
    {
        if (!_selectables.Contains(selectable))
        {
            _selectables.Add(selectable);
        }
    }

    internal void Unregister(Selectable selectable) => _selectables.Remove(selectable);

    private static bool HasRaycaster(Canvas canvas)
    {
        var components = canvas.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is GraphicRaycaster { Enabled: true, IsDestroyed: false })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Hit test of one subtree, front-most first: later children, then earlier ones, then the node's own graphic.</summary>
    private static bool RaycastNode(Transform node, Vector2 point, GroupState state, bool isSortingRoot, out Graphic? hit)
    {
        hit = null;
        var sceneObject = node.SceneObject;
        if (!sceneObject.ActiveInHierarchy)
        {
            return false;
        }

        Graphic? graphic = null;
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas canvas when !isSortingRoot && !canvas.IsDestroyed:
                    if (!canvas.Enabled || canvas.OverrideSorting)
                    {
                        // Hidden, or hit on its own turn.
                        return false;
                    }

                    break;
                case CanvasGroup group:
                    state = state.Apply(group);
                    break;
                case RectMask2D { Enabled: true, IsDestroyed: false } mask:
                    if (!RectTransformUtility.RectangleContainsScreenPoint(mask.RectTransform, point))
                    {
                        return false;
                    }

                    break;
                case Graphic g when graphic == null && g.Enabled && !g.IsDestroyed:
                    graphic = g;
                    break;
            }
        }

        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (RaycastNode(children[i], point, state, false, out hit))
            {
                return true;
            }
        }

        if (graphic != null && graphic.RaycastTarget && state.BlocksRaycasts && graphic.Raycast(point))
        {
            hit = graphic;
            return true;
        }

        return false;
    }

    private static void ValidateTree(RectTransform rect)
    {
        rect.Validate();
        var children = rect.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveInHierarchy && child.GetComponent<RectTransform>() is { } childRect)
            {
                ValidateTree(childRect);
            }
        }
    }

    private int CompareCanvases(Canvas a, Canvas b)
    {
        int order = a.SortingOrder.CompareTo(b.SortingOrder);
        return order != 0 ? order : HierarchyOrder.Compare(a.Transform, b.Transform, Runtime.Scenes);
    }
}
