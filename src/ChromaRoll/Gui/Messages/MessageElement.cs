using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine.Animation;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.UI.Controls;

namespace ChromaRoll.Gui.Messages;

/// <summary>
/// One message of the column: shows, hides after its time, or hides quickly when pushed out.
/// Its hide animations end by killing it; at the lowest quality it has no animations and is
/// killed instead of hiding.
/// </summary>
public sealed class MessageElement : BaseSceneObject
{
    public const string c_ShowTrigger = "show";
    public const string c_HideTrigger = "hide";
    public const string c_QuickHideTrigger = "quick_hide";

    private static readonly int s_hideState = AnimatorHash.Of(c_HideTrigger);
    private static readonly int s_quickHideState = AnimatorHash.Of(c_QuickHideTrigger);

    private readonly Action _hideAfterTime;
    private readonly Action _kill;
    private Animator? _animator;
    private bool _isHiding;
    private bool _killed;

    public MessageElement()
    {
        _hideAfterTime = () => Animator?.SetTrigger(c_HideTrigger);
        _kill = Kill;
    }

    /// <summary>The message's text (authored).</summary>
    public TextLabel? MessageText { get; set; }

    /// <summary>The animator with the triggers "show", "hide" and "quick_hide" (authored; the object's own when unset).</summary>
    public Animator? Animator
    {
        get => _animator is { IsAlive: true } animator ? animator : _animator = CachedAnimator;
        set => _animator = value;
    }

    public bool IsHiding => _isHiding;

    public void Init(string? text, float time, Color? color)
    {
        if (MessageText is { } label)
        {
            label.Text = text;
            if (color is { } tint)
            {
                label.Color = tint;
            }
        }

        if (ScreenMessage.Animated(SceneObject.Runtime))
        {
            Animator?.SetTrigger(c_ShowTrigger);
            this.StartBehaviourTimer(time, false, true, _hideAfterTime);
        }
        else
        {
            this.StartBehaviourTimer(time, false, true, _kill);
        }
    }

    /// <summary>Hides quickly, once; at the lowest quality the message goes at once.</summary>
    public void Hide()
    {
        if (_isHiding)
        {
            return;
        }

        _isHiding = true;
        if (ScreenMessage.Animated(SceneObject.Runtime))
        {
            // Triggers fired in one frame make one move: a message pushed out before it was shown skips its show.
            Animator?.ResetTrigger(c_ShowTrigger);
            Animator?.SetTrigger(c_QuickHideTrigger);
        }
        else
        {
            Kill();
        }
    }

    public void Kill()
    {
        if (_killed)
        {
            return;
        }

        _killed = true;
        Engine.Objects.SceneObject.Destroy(SceneObject);
    }

    // The hide animations end by killing the message, as an event at their last key would.
    protected override void OnFrame()
    {
        if (_killed || Animator is not { } animator)
        {
            return;
        }

        var state = animator.GetCurrentAnimatorStateInfo(0);
        if ((state.ShortNameHash == s_hideState || state.ShortNameHash == s_quickHideState) && state.NormalizedTime >= 1f)
        {
            Kill();
        }
    }
}
