/*
 * Computes and applies the layout of a single row or column, one axis at a time. For each axis
 * CalcAlongAxis must run first, because it stores the totals that SetChildrenAlongAxis reads back
 * to divide the space. Both take the same isVertical flag and compare it with the axis to tell
 * whether they work along the line of children or across it. Both read child sizes through
 * GetChildSizes with the same control and expand settings, so the totals match the sizes handed
 * out later.
 */
namespace ChromaRoll.Engine.UI.Layout;

/// <summary>
/// A row or a column: children one after another with <see cref="Spacing"/> between them. With
/// control of child size, children are sized between their min and preferred sizes, and flexible
/// children share what is left; otherwise their own sizes are kept and the alignment places them.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Children take a share of spare width even when they are not flexible.</summary>
    public bool ChildForceExpandWidth { get; set; } = true;

    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>The group sets its children's widths (from their layout sizes); otherwise it only places them.</summary>
    public bool ChildControlWidth { get; set; } = true;

    public bool ChildControlHeight { get; set; } = true;

    /// <summary>Lays the children out last to first.</summary>
    public bool ReverseArrangement { get; set; }

    /// <summary>Sums (along the group's axis) or maxima (across it) of the children's sizes on one axis.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var padding = Padding;
        float combinedPadding = axis == 0 ? padding.Horizontal : padding.Vertical;
        bool controlSize = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool forceExpand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float totalMin = combinedPadding;
        float totalPreferred = combinedPadding;
        float totalFlexible = 0f;
        // True when the axis runs across the line of children: a column (isVertical) on axis 0, or
        // a row on axis 1.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                // Across the line the children overlap in extent, so the largest one decides:
                // heights 30 and 50 in a row need 50 plus padding.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }

        // The loop added a gap after each child, and the last one has none. Without children
        // nothing was added, so nothing is taken off.
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }

        // Preferred must not fall below min, since the two totals span the range that
        // SetChildrenAlongAxis interpolates over.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Sets the children's positions and sizes on one axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var padding = Padding;
        float size = RectTransform.Rect.Size[axis];
        bool controlSize = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool forceExpand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        int count = children.Count;
        // Across the line each child is placed on its own, with no running position and no sharing
        // of surplus.
        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? padding.Horizontal : padding.Vertical);
            for (int i = 0; i < count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                float required = Math.Clamp(innerSize, min, flexible > 0f ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its size and is shifted inside the slot computed for it: a
                    // slot of 150 and a child of 100 centred gives an offset of 25.
                    float offsetInCell = (required - child.SizeDelta[axis]) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }

            return;
        }

        float pos = axis == 0 ? padding.Left : padding.Top;
        float flexibleMultiplier = 0f;
        float totalPreferred = GetTotalPreferredSize(axis);
        float totalFlexible = GetTotalFlexibleSize(axis);
        float surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            // With no flexible child to absorb the surplus, the whole block moves by the
            // alignment. GetStartOffset adds the padding itself, so it is taken out of the total
            // first.
            if (totalFlexible == 0f)
            {
                pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? padding.Horizontal : padding.Vertical));
            }
            else
            {
                // Surplus per unit of flexibility: 400 available, 300 preferred and flexible sizes
                // 1 and 3 give 25 per unit, so the children grow by 25 and 75.
                flexibleMultiplier = surplus / totalFlexible;
            }
        }

        float totalMin = GetTotalMinSize(axis);
        // How far children go from min (0) to preferred (1): totals of 100 and 300 with 200
        // available give 0.5. Padding and spacing are in both totals and cancel out. Below the
        // total min the value stays 0, so children keep their min sizes and run past the edge.
        // Equal totals are handled apart to avoid dividing by zero.
        float minMaxLerp = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 0f;
        for (int n = 0; n < count; n++)
        {
            // Reversal changes only which child comes next; positions still advance from the left
            // or top.
            var child = children[ReverseArrangement ? count - 1 - n : n];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = float.Lerp(min, preferred, minMaxLerp) + (flexible * flexibleMultiplier);
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float offsetInCell = (childSize - child.SizeDelta[axis]) * alignment;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }

            // Advances by the slot, not by the child's own size, so a child that keeps its size
            // still reserves the space it was given.
            pos += childSize + Spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        // A child whose size is not controlled asks for exactly its current size, and its layout
        // elements are not consulted.
        if (!controlSize)
        {
            min = child.SizeDelta[axis];
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }

        // Applies to uncontrolled children too: their slots then grow with the surplus although
        // the children themselves do not. A flexible size already above 1 is kept.
        if (forceExpand)
        {
            flexible = MathF.Max(flexible, 1f);
        }
    }
}
