using ChromaRoll.Common.Reactive;
using ChromaRoll.Engine.Tweening;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gui.Controls;
using R3;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// A screen that closes a level with one continue button. The button is inert and invisible for
/// the configured delay, fades in over <see cref="c_ContinueFadeTime"/> on unscaled time (a paused
/// game does not hold it back), and then takes exactly one click per showing. The button's own
/// feedback (vibration 0, then the click sound) follows the action.
/// </summary>
public abstract class ResultScreen : GuiController
{
    public const float c_ContinueFadeTime = 0.3f;

    private readonly Action _continueShown;

    protected ResultScreen() => _continueShown = OnContinueShown;

    /// <summary>The continue button (authored); its vibration number is 0.</summary>
    public SpecialButton? ContinueBtn { get; set; }

    /// <summary>The continue button's canvas group (authored).</summary>
    public CanvasGroup? ContinueBtnCanvasGroup { get; set; }

    /// <summary>True once the continue button has been pressed in this showing.</summary>
    public bool Continued { get; private set; }

    /// <summary>Still coming in until its continue button has faded in.</summary>
    public override bool IsSettling => base.IsSettling || (ContinueBtn is { IsAlive: true } button && !button.Enabled);

    /// <summary>What the one click does.</summary>
    protected abstract void OnContinue();

    /// <summary>Starts a new showing: <paramref name="routine"/> waits for its contracts until the screen is disabled.</summary>
    protected void StartShowing(Func<CancellationToken, Task> routine)
    {
        Continued = false;
        LifetimeDisposables.RunWhileHeld(routine);
    }

    /// <summary>Switches the button off and hides it, then fades it in after <paramref name="delay"/> seconds of unscaled time.</summary>
    protected void HideAndDelayContinue(float delay)
    {
        var button = ContinueBtn ?? throw new InvalidOperationException($"{GetType().Name} has no continue button.");
        var group = ContinueBtnCanvasGroup ?? throw new InvalidOperationException($"{GetType().Name} has no canvas group on its continue button.");
        var tweens = SceneObject.Runtime.Tweens;
        tweens.Kill(group);
        button.Enabled = false;
        group.Alpha = 0f;
        group.TweenAlpha(1f, c_ContinueFadeTime)
            .SetEase(Ease.Linear)
            .SetDelay(Math.Max(0f, delay))
            .SetUpdate(TweenUpdate.Unscaled)
            .OnComplete(_continueShown);

        // A screen closed before the fade ends must not wake its button afterwards.
        LifetimeDisposables.Add(Disposable.Create((tweens, group), static state => state.tweens.Kill(state.group)));
    }

    private void OnContinueShown()
    {
        if (ContinueBtn is not { IsAlive: true } button || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        button.Enabled = true;
        ButtonBindings.Add(button.OnClick.Take(1).Subscribe(this, static (_, self) =>
        {
            self.Continued = true;
            self.OnContinue();
        }));
    }
}
