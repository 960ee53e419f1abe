using System.Collections;
using ChromaRoll.Common.Logging;
using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine.Routines;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui;

/// <summary>
/// An interface object with a canvas group whose alpha can be faded frame by frame, and a
/// visible state measured against <see cref="HideAlpha"/>.
/// </summary>
public partial class UICanvasGroupBase : BaseSceneObject
{
    private const float c_ArrivalTolerance = 0.01f;

    private RectTransform? _thisRect;
    private CanvasGroup? _canvasGroup;
    private Routine? _fadeRoutine;

    /// <summary>The alpha that counts as hidden (authored).</summary>
    public float HideAlpha { get; set; }

    /// <summary>The object's rectangle, looked up on first use.</summary>
    public RectTransform ThisRect => _thisRect is { IsAlive: true } rect ? rect : _thisRect = RectTransform.Of(SceneObject);

    /// <summary>The group whose alpha the fades drive: the authored one, else the object's own, added when missing.</summary>
    public CanvasGroup CanvasGroup
    {
        get
        {
            if (_canvasGroup is { IsAlive: true } group)
            {
                return group;
            }

            return _canvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        }

        set => _canvasGroup = value;
    }

    /// <summary>Active, with an alpha above <see cref="HideAlpha"/>.</summary>
    public bool Visible => SceneObject.ActiveInHierarchy && CanvasGroup.Alpha > HideAlpha;

    /// <summary>Active, with an alpha strictly between <see cref="HideAlpha"/> and 1.</summary>
    public bool InTransition => SceneObject.ActiveInHierarchy && CanvasGroup.Alpha > HideAlpha && CanvasGroup.Alpha < 1f;

    /// <summary>Shows or hides the group; with <paramref name="affectRaycasts"/> it blocks pointer input exactly while visible.</summary>
    public virtual void SetVisible(bool value, bool affectRaycasts, bool hideCompletely)
    {
        var group = CanvasGroup;
        group.Alpha = value ? 1f : hideCompletely ? 0f : HideAlpha;
        if (affectRaycasts)
        {
            group.BlocksRaycasts = value;
        }
    }

    /// <summary>Fades the alpha to <paramref name="to"/> by <see cref="TransitionType.MoveTowards"/>.</summary>
    public Routine? CrossFadeAlpha(float to, float speed, float delay, Action? finished) =>
        CrossFadeAlpha(to, speed, delay, TransitionType.MoveTowards, finished);

    /// <summary>
    /// Fades the alpha to <paramref name="to"/> after <paramref name="delay"/> seconds of game time
    /// (at least one frame), then calls <paramref name="finished"/>. Replaces the running fade.
    /// On an inactive object nothing can run, so the alpha is set and the fade ends at once.
    /// </summary>
    /// <returns>The fade's handle, or null when it ended at once.</returns>
    public Routine? CrossFadeAlpha(float to, float speed, float delay, TransitionType transitionType, Action? finished)
    {
        StopFade();
        if (!IsAlive || !SceneObject.ActiveInHierarchy)
        {
            CanvasGroup.Alpha = to;
            finished?.Invoke();
            return null;
        }

        _fadeRoutine = StartRoutine(Fade(to, speed, delay, transitionType, finished));
        return _fadeRoutine is { IsRunning: true } running ? running : null;
    }

    /// <summary>Stops the running canvas-group fade, if any, without finishing it.</summary>
    protected void StopFade()
    {
        if (_fadeRoutine != null)
        {
            StopRoutine(_fadeRoutine);
            _fadeRoutine = null;
        }
    }

    /// <summary>Waits <paramref name="seconds"/> of game time, and at least one frame.</summary>
    protected IEnumerator WaitScaled(float seconds)
    {
        var clock = SceneObject.Runtime.Clock;
        double until = clock.FrameTime + seconds;
        do
        {
            yield return null;
        }
        while (clock.FrameTime < until - Engine.Timing.GameClock.c_TimeTolerance);
    }

    private IEnumerator Fade(float to, float speed, float delay, TransitionType transitionType, Action? finished)
    {
        var wait = WaitScaled(delay);
        while (wait.MoveNext())
        {
            yield return null;
        }

        var group = CanvasGroup;
        var clock = SceneObject.Runtime.Clock;
        while (true)
        {
            if (Math.Abs(group.Alpha - to) <= c_ArrivalTolerance)
            {
                group.Alpha = to;
                _fadeRoutine = null;
                finished?.Invoke();
                yield break;
            }

            group.Alpha = Step(group.Alpha, to, speed * clock.DeltaTime, transitionType);
            yield return null;
        }
    }

    private static float Step(float alpha, float to, float amount, TransitionType transitionType)
    {
        switch (transitionType)
        {
            case TransitionType.MoveTowards:
                return Math.Abs(to - alpha) <= amount ? to : alpha + (Math.Sign(to - alpha) * amount);
            case TransitionType.Lerp:
                return alpha + ((to - alpha) * Math.Clamp(amount, 0f, 1f));
            default:
                TarveloLog.LogErrorFormat("Invalid transition type {0}", transitionType);
                return 0f;
        }
    }
}
