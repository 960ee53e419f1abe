using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Tweening;

namespace ChromaRoll.Gui.Effects;

/// <summary>
/// Pops a window's parts in together, each from <see cref="StartScale"/> of its size with a
/// back-out ease; the k-th active part takes <see cref="AnimationTime"/> + k ×
/// <see cref="DelayBetweenElements"/>, so they land one after another.
/// </summary>
public sealed class UIWindowPopupFx : Behaviour
{
    private readonly List<Transform> _elements = new();

    public float AnimationTime { get; set; } = 0.5f;

    public float DelayBetweenElements { get; set; } = 0.2f;

    public float StartScale { get; set; } = 0.3f;

    public List<Transform> Elements => _elements;

    private int _popping;

    /// <summary>Raised once for every part whose pop has ended (or was cancelled).</summary>
    public event Action? EffectEnded;

    /// <summary>True while any part is still popping.</summary>
    public bool IsPopping => _popping > 0;

    public void StartFx()
    {
        CancelFx();
        var tweens = SceneObject.Runtime.Tweens;
        float duration = AnimationTime;
        foreach (var element in _elements)
        {
            if (element == null || element.SceneObject.IsDestroyed || !element.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var final = element.LocalScale;
            element.LocalScale = final * StartScale;
            _popping++;
            tweens.To(() => element.LocalScale, v => element.LocalScale = v, final, duration)
                .SetEase(Ease.OutBack)
                .SetTarget(element)
                .OnComplete(() =>
                {
                    element.LocalScale = final;
                    _popping = Math.Max(0, _popping - 1);
                    EffectEnded?.Invoke();
                });
            duration += DelayBetweenElements;
        }
    }

    /// <summary>Ends every part's pop at once, with its completion.</summary>
    public void CancelFx()
    {
        var tweens = SceneObject.Runtime.Tweens;
        foreach (var element in _elements)
        {
            if (element != null)
            {
                tweens.Kill(element, complete: true);
            }
        }

        // A pop killed without completing elsewhere never reports its end.
        _popping = 0;
    }
}
