namespace ChromaRoll.Engine.UI;

/// <summary>The combined effect of the canvas groups over an object.</summary>
public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static GroupState Default => new(1f, true, true);

    /// <summary>This state with one more group applied below it (a group that ignores its parents starts afresh).</summary>
    public GroupState Apply(CanvasGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (!group.Enabled || group.IsDestroyed)
        {
            return this;
        }

        return group.IgnoreParentGroups
            ? new GroupState(group.Alpha, group.Interactable, group.BlocksRaycasts)
            : new GroupState(Alpha * group.Alpha, Interactable && group.Interactable, BlocksRaycasts && group.BlocksRaycasts);
    }
}
