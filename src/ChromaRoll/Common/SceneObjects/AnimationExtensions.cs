using ChromaRoll.Engine.Animation;

namespace ChromaRoll.Common.SceneObjects;

/// <summary>Clips of a <see cref="LegacyAnimation"/> by their place in its list.</summary>
public static class AnimationExtensions
{
    /// <summary>The <paramref name="index"/>-th state (from 0) in the animation's order, or null when there are fewer.</summary>
    public static LegacyAnimationState? GetClipByIndex(this LegacyAnimation animation, int index)
    {
        ArgumentNullException.ThrowIfNull(animation);
        if (index < 0)
        {
            return null;
        }

        int i = 0;
        foreach (var state in animation)
        {
            if (i++ == index)
            {
                return state;
            }
        }

        return null;
    }

    /// <summary>Plays the <paramref name="index"/>-th state by its name; false when there is no such state.</summary>
    public static bool PlayClipByIndex(this LegacyAnimation animation, int index) =>
        animation.GetClipByIndex(index) is LegacyAnimationState state && animation.Play(state.Name);

    public static bool PlayClipByIndex(this LegacyAnimation animation, int index, AnimationPlayMode mode) =>
        animation.GetClipByIndex(index) is LegacyAnimationState state && animation.Play(state.Name, mode);

    public static bool IsPlayingByIndex(this LegacyAnimation animation, int index) =>
        animation.GetClipByIndex(index) is LegacyAnimationState state && animation.IsPlaying(state.Name);
}
