using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Drawing;

namespace ChromaRoll.Engine.UI;

// Painting: canvases bottom first, each in hierarchy order, into a draw list.
public sealed partial class UISystem
{
    /// <summary>
    /// The list every pass after the late step ends by painting into: the runtime's frame draw list
    /// (cleared at the start of each frame) unless replaced; null paints nothing.
    /// </summary>
    public UIDrawList? DrawList { get; set; }

    /// <summary>
    /// Appends the shown canvases to <paramref name="drawList"/>: by <see cref="SortedCanvases"/>, each
    /// in hierarchy order (a parent before its children, earlier siblings first), with canvas-group
    /// alpha applied and rect masks as clips.
    /// </summary>
    public void Paint(UIDrawList drawList)
    {
        ArgumentNullException.ThrowIfNull(drawList);
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (!canvas.IsShown())
            {
                continue;
            }

            var parent = canvas.Transform.Parent;
            var state = parent == null ? GroupState.Default : CanvasGroup.Resolve(parent.SceneObject);
            PaintNode(canvas.Transform, drawList, canvas.ScaleFactor, state.Alpha, true);
        }
    }

    private void PaintNode(Transform node, UIDrawList drawList, float scale, float alpha, bool isSortingRoot)
    {
        var sceneObject = node.SceneObject;
        if (!sceneObject.ActiveInHierarchy)
        {
            return;
        }

        var state = new GroupState(alpha, true, true);
        Graphic? graphic = null;
        RectMask2D? mask = null;
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas canvas when !isSortingRoot && !canvas.IsDestroyed:
                    if (!canvas.Enabled || canvas.OverrideSorting)
                    {
                        return;
                    }

                    break;
                case CanvasGroup group:
                    state = state.Apply(group);
                    break;
                case RectMask2D { Enabled: true, IsDestroyed: false } m:
                    mask ??= m;
                    break;
                case Graphic g when graphic == null && g.Enabled && !g.IsDestroyed:
                    graphic = g;
                    break;
            }
        }

        if (mask != null)
        {
            drawList.PushClip(mask.RectTransform.GetScreenRect());
        }

        if (graphic != null)
        {
            drawList.PushAlpha(state.Alpha);
            drawList.Desaturation = graphic.Desaturation;
            try
            {
                graphic.OnPaint(drawList, scale);
            }
            catch (Exception e)
            {
                Runtime.Log.LogException(e, graphic);
            }
            finally
            {
                drawList.Desaturation = 0f;
                drawList.PopAlpha();
            }
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            PaintNode(children[i], drawList, scale, state.Alpha, false);
        }

        if (mask != null)
        {
            drawList.PopClip();
        }
    }
}
