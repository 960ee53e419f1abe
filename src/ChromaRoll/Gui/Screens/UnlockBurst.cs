using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Tweening;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui.Screens;

/// <summary>The flash over a skin just unlocked: it swells and fades, then its object is destroyed.</summary>
public sealed class UnlockBurst : Behaviour
{
    public const float c_Duration = 0.45f;
    public const float c_EndScale = 1.35f;

    protected override void OnEnabled()
    {
        var group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        Transform.TweenScale(c_EndScale, c_Duration).SetTarget(this);
        group.TweenAlpha(0f, c_Duration).SetTarget(this).OnComplete(() =>
        {
            if (!SceneObject.IsDestroyed)
            {
                SceneObject.Destroy(SceneObject);
            }
        });
    }

    // A burst cut short (its screen closed) goes at once rather than staying half faded.
    protected override void OnDisabled()
    {
        Tweens.Kill(this);
        if (!SceneObject.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
        }
    }
}
