/*
 * Runs layout synchronously by walking the tree of active rectangles four times. CalculateInputs
 * goes bottom-up so that a group can read sizes its children have already worked out, and
 * SetLayout goes top-down so that a child sees the size its parent gave it. Controllers above the
 * root are not run.
 */
namespace ChromaRoll.Engine.UI.Layout;

/// <summary>
/// The layout pass over a subtree: width inputs (children first), widths (parents first, self
/// controllers before groups), then the same for heights, so heights can depend on widths (wrapped text).
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="root"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.IsDestroyed || !root.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // The order matters: height inputs may read widths, as a flexible grid does to count its
        // columns, so widths must be applied before step three.
        CalculateInputs(root, 0);
        SetLayout(root, 0);
        CalculateInputs(root, 1);
        SetLayout(root, 1);
    }

    private static void CalculateInputs(RectTransform rect, int axis)
    {
        var children = rect.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // An inactive child, or one without a RectTransform, ends the walk there, and nothing
            // beneath it is visited.
            if (child.ActiveInHierarchy && child.GetComponent<RectTransform>() is { } childRect)
            {
                CalculateInputs(childRect, axis);
            }
        }

        var components = rect.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement element && LayoutUtility.IsLive(components[i]))
            {
                if (axis == 0)
                {
                    element.CalculateLayoutInputHorizontal();
                }
                else
                {
                    element.CalculateLayoutInputVertical();
                }
            }
        }
    }

    private static void SetLayout(RectTransform rect, int axis)
    {
        var components = rect.SceneObject.Components;
        // The first pass runs self controllers and the second the rest, whatever the component
        // order. A group divides up its own rectangle, so a ContentSizeFitter on the same object
        // must have resized it before.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController controller || !LayoutUtility.IsLive(components[i]))
                {
                    continue;
                }

                bool self = controller is ILayoutSelfController;
                if (self != (pass == 0))
                {
                    continue;
                }

                if (axis == 0)
                {
                    controller.SetLayoutHorizontal();
                }
                else
                {
                    controller.SetLayoutVertical();
                }
            }
        }

        // Children come last because the controllers above may just have set their sizes.
        var children = rect.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveInHierarchy && child.GetComponent<RectTransform>() is { } childRect)
            {
                SetLayout(childRect, axis);
            }
        }
    }
}
