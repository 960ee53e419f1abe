using System.Numerics;
using ChromaRoll.Engine.Animation;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui.Canvases;

/// <summary>
/// The canvas every screen, dialog and panel is stacked on. Owns the full-screen fade group and
/// turns the whole canvas non-interactable while an animator below it plays its "Open" or "Close"
/// state, or while <see cref="SetInputBlock"/> is in force. There is one: a second destroys itself.
/// </summary>
public sealed class StaticCanvas : CanvasBase
{
    private readonly int[] _trackedStates;
    private readonly List<Animator> _currentAnimators = new();
    private readonly List<Animator> _found = new();
    private CanvasGroup? _fadeCanvasGroup;
    private CanvasGroup? _canvasGroup;
    private bool _inputBlocked;
    private int _childCount;

    public StaticCanvas() => _trackedStates = [AnimatorHash.Of("Open"), AnimatorHash.Of("Close")];

    /// <summary>The one static canvas; null before it is created and after it is destroyed.</summary>
    public static StaticCanvas? Instance { get; private set; }

    /// <summary>The full-screen group the GUI manager fades in and out (authored).</summary>
    public CanvasGroup? FadeCanvasGroup
    {
        get => _fadeCanvasGroup;
        set => _fadeCanvasGroup = value;
    }

    public Vector2 ReferenceResolution => ScalerReferenceResolution();

    /// <summary>While true the canvas ignores taps, whatever the animators do.</summary>
    public void SetInputBlock(bool blocked) => _inputBlocked = blocked;

    protected override void OnComponentCreation()
    {
        if (Instance is { IsAlive: true } existing && !ReferenceEquals(existing, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        Instance = this;
        base.OnComponentCreation();
    }

    // A destroyed canvas must not keep a later one from taking its place.
    protected override void OnComponentDestruction()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void OnFrame()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        int children = Transform.ChildCount;
        if (children != _childCount)
        {
            _childCount = children;
            RebuildAnimators();
            return;
        }

        bool blocked = _inputBlocked || AnyTransitionPlaying();
        _canvasGroup ??= GetComponent<CanvasGroup>();
        if (_canvasGroup is { IsAlive: true } group)
        {
            group.Interactable = !blocked;
        }
    }

    private bool AnyTransitionPlaying()
    {
        foreach (var animator in _currentAnimators)
        {
            if (!animator.IsAlive)
            {
                continue;
            }

            var state = animator.GetCurrentAnimatorStateInfo(0);
            if (state.Loop || !(state.Speed > 0f) || !IsTracked(state.ShortNameHash))
            {
                continue;
            }

            if (state.NormalizedTime > 0f && state.NormalizedTime < 1f)
            {
                return true;
            }
        }

        return false;
    }

    private void RebuildAnimators()
    {
        _currentAnimators.Clear();
        _found.Clear();
        SceneObject.GetComponentsInChildren(_found);
        foreach (var animator in _found)
        {
            if (animator.HasState(0, _trackedStates[0]) && animator.HasState(0, _trackedStates[1]))
            {
                _currentAnimators.Add(animator);
            }
        }

        _found.Clear();
    }

    private bool IsTracked(int hash) => hash == _trackedStates[0] || hash == _trackedStates[1];
}
