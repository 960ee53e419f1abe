using System.Numerics;

namespace ChromaRoll.Engine.UI.Controls;

public static class UIMath
{
    /// <summary>
    /// A critically damped spring towards <paramref name="target"/> that arrives in about
    /// <paramref name="smoothTime"/> seconds; <paramref name="velocity"/> carries between calls.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * decay;
        float output = target + ((change + temp) * decay);
        if ((target - current > 0f) == (output > target))
        {
            // Do not overshoot.
            output = target;
            velocity = deltaTime > 0f ? (output - target) / deltaTime : 0f;
        }

        return output;
    }

    /// <summary>How far content pulled <paramref name="overStretching"/> past an edge of a <paramref name="viewSize"/> view shows: less and less.</summary>
    public static float RubberDelta(float overStretching, float viewSize) =>
        (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);

    /// <summary><see cref="RubberDelta(float, float)"/> on each axis that is over-stretched; zero on the others, whatever the view's size.</summary>
    public static Vector2 RubberDelta(Vector2 overStretching, Vector2 viewSize) => new(
        overStretching.X != 0f ? RubberDelta(overStretching.X, viewSize.X) : 0f,
        overStretching.Y != 0f ? RubberDelta(overStretching.Y, viewSize.Y) : 0f);

    /// <summary>
    /// Inertia over <paramref name="deltaTime"/> seconds: the velocity keeps <paramref name="decelerationRate"/>
    /// of itself per second, and stops once it is below one unit per second.
    /// </summary>
    public static float Decelerate(float velocity, float decelerationRate, float deltaTime)
    {
        velocity *= MathF.Pow(decelerationRate, deltaTime);
        return MathF.Abs(velocity) < 1f ? 0f : velocity;
    }

    /// <summary>
    /// One axis of a scroll view's free motion over <paramref name="deltaTime"/>: with an edge
    /// <paramref name="offset"/> (give zero where edges are not elastic) it springs back by it over
    /// <paramref name="elasticity"/> seconds; else, with <paramref name="inertia"/>, it coasts and
    /// <see cref="Decelerate"/>s; else it stops. The new position; <paramref name="velocity"/> follows.
    /// </summary>
    public static float FreeMotion(float position, float offset, ref float velocity, float elasticity, bool inertia, float decelerationRate, float deltaTime)
    {
        if (offset != 0f)
        {
            return SmoothDamp(position, position + offset, ref velocity, elasticity, deltaTime);
        }

        if (inertia)
        {
            velocity = Decelerate(velocity, decelerationRate, deltaTime);
            return position + (velocity * deltaTime);
        }

        velocity = 0f;
        return position;
    }

    /// <summary>The velocity of a drag: eased, ten times a second, towards the content's last move of <paramref name="moved"/> in <paramref name="deltaTime"/> seconds.</summary>
    public static Vector2 DragVelocity(Vector2 velocity, Vector2 moved, float deltaTime) =>
        Vector2.Lerp(velocity, moved / deltaTime, Math.Clamp(deltaTime * 10f, 0f, 1f));

    /// <summary>
    /// The box, in <paramref name="view"/>'s local space, around <paramref name="content"/>'s corners. On an
    /// axis where the content is shorter than the view's <paramref name="viewSize"/>, the box takes the view's
    /// size and stands where the content's pivot puts it.
    /// </summary>
    public static void ContentBoundsInView(RectTransform view, Vector2 viewSize, RectTransform content, out Vector2 min, out Vector2 max)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(content);
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var toView = view.Transform.WorldToLocalMatrix;
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            var xy = new Vector2(p.X, p.Y);
            low = Vector2.Min(low, xy);
            high = Vector2.Max(high, xy);
        }

        var size = high - low;
        var center = (low + high) / 2f;
        var pivot = content.Pivot;
        var excess = viewSize - size;
        for (int axis = 0; axis < 2; axis++)
        {
            if (excess[axis] > 0f)
            {
                center = WithAxis(center, axis, center[axis] - (excess[axis] * (pivot[axis] - 0.5f)));
                size = WithAxis(size, axis, viewSize[axis]);
            }
        }

        min = center - (size / 2f);
        max = center + (size / 2f);
    }

    /// <summary>
    /// Where a view stands over its content on one axis, 0 to 1 from the content's min end. A content no
    /// longer than the view (give or take <paramref name="tolerance"/>) gives 1 when the view's min lies
    /// beyond the content's, else 0.
    /// </summary>
    public static float NormalizedPosition(float viewMin, float viewSize, float contentMin, float contentSize, float tolerance)
    {
        if (contentSize <= viewSize + tolerance)
        {
            return viewMin > contentMin ? 1f : 0f;
        }

        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>Where the content's min must stand for the view to be at normalised position <paramref name="value"/> on one axis.</summary>
    public static float ContentMinAt(float value, float viewMin, float viewSize, float contentSize) =>
        viewMin - (value * (contentSize - viewSize));

    /// <summary><paramref name="v"/> with its component on <paramref name="axis"/> (0 = x, 1 = y) replaced.</summary>
    public static Vector2 WithAxis(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
