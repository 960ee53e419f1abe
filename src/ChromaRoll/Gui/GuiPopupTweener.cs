using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Tweening;

namespace ChromaRoll.Gui;

/// <summary>
/// A staggered scale pop: every element starts at <see cref="StartScale"/> of its scale and grows
/// back with an ease-out-back, the later ones taking <see cref="DelayBetweenElements"/> longer each.
/// </summary>
public sealed class GuiPopupTweener : BaseSceneObject
{
    /// <summary>The first element's pop, in seconds.</summary>
    public float AnimationTime { get; set; } = 0.5f;

    public float DelayBetweenElements { get; set; } = 0.2f;

    public float StartScale { get; set; } = 0.3f;

    /// <summary>The elements that pop, in order (authored).</summary>
    public List<Transform> Elements { get; } = new();

    private int _popping;

    /// <summary>Raised once per element when its pop has ended.</summary>
    public event Action? EffectEnded;

    /// <summary>True while any element is still popping.</summary>
    public bool IsPopping => _popping > 0;

    /// <summary>Pops every element active in the hierarchy; interrupted pops snap to their final scale first.</summary>
    public void StartOpenTween()
    {
        CancelTween();
        float time = AnimationTime;
        foreach (var element in Elements)
        {
            if (element is not { IsAlive: true } || !element.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var final = element.LocalScale;
            element.LocalScale = final * StartScale;
            _popping++;
            element.TweenScale(final, time).SetEase(Ease.OutBack).OnComplete(() =>
            {
                element.LocalScale = final;
                _popping = Math.Max(0, _popping - 1);
                EffectEnded?.Invoke();
            });
            time += DelayBetweenElements;
        }
    }

    /// <summary>Ends every element's pop at its final scale.</summary>
    public void CancelTween()
    {
        foreach (var element in Elements)
        {
            if (element is { IsAlive: true })
            {
                element.KillTweens(complete: true);
            }
        }

        // A pop killed without completing elsewhere never reports its end.
        _popping = 0;
    }
}
