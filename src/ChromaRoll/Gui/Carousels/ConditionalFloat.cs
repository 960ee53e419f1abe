namespace ChromaRoll.Gui.Carousels;

/// <summary>A float that only counts when its switch is on (a scroller's inertia and its deceleration rate).</summary>
public sealed class ConditionalFloat
{
    public ConditionalFloat(bool condition, float value)
    {
        Condition = condition;
        Value = value;
    }

    public bool Condition { get; set; }

    public float Value { get; set; }
}
