using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Tweening;

namespace ChromaRoll.Gui.Effects;

/// <summary>Pops its object in when enabled, holds it, pops it out and deactivates it.</summary>
public sealed class LabelPopupFx : Behaviour
{
    public float AnimationTime { get; set; } = 0.5f;

    public float ShowDuration { get; set; } = 1f;

    public float StartScale { get; set; } = 0.3f;

    public void ShowFx()
    {
        var transform = Transform;
        var tweens = SceneObject.Runtime.Tweens;
        tweens.Kill(transform);
        transform.LocalScale = new Vector3(StartScale);
        tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, Vector3.One, AnimationTime)
            .SetEase(Ease.OutBack)
            .SetTarget(transform)
            .OnComplete(() => tweens.DelayedCall(ShowDuration, HideFx).SetTarget(transform));
    }

    public void HideFx()
    {
        var transform = Transform;
        var tweens = SceneObject.Runtime.Tweens;
        tweens.Kill(transform);
        tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, Vector3.Zero, AnimationTime)
            .SetEase(Ease.InBack)
            .SetTarget(transform)
            .OnComplete(() => SceneObject.SetActive(false));
    }

    protected override void OnEnabled() => ShowFx();

    // A hidden label stops where it is; the next enable starts the pop again.
    protected override void OnDisabled() => SceneObject.Runtime.Tweens.Kill(Transform);
}
