using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.UI;

/// <summary>
/// Alpha, interactability and pointer blocking for an object and everything below it. Nested groups
/// multiply their alphas and combine their switches, up to a group that ignores its parents. A disabled
/// group has no effect.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float _alpha = 1f;

    /// <summary>Opacity of the subtree, 0 to 1 (clamped).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, the buttons, toggles and sliders below take no input.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, pointers pass through the subtree to whatever is under it.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When true, groups above this one are not taken into account.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined state of every group at or above <paramref name="sceneObject"/>.</summary>
    public static GroupState Resolve(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        var state = GroupState.Default;
        for (var t = sceneObject.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            bool stop = false;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true, IsDestroyed: false } group)
                {
                    // Walking up: this group sits above what was gathered so far.
                    state = new GroupState(state.Alpha * group.Alpha, state.Interactable && group.Interactable, state.BlocksRaycasts && group.BlocksRaycasts);
                    stop |= group.IgnoreParentGroups;
                }
            }

            if (stop)
            {
                break;
            }
        }

        return state;
    }
}
