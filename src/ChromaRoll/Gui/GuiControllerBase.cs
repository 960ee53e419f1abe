using System.Numerics;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui;

/// <summary>
/// Anything the GUI manager can stack: a mode, a way to hide, open and close, and an answer to
/// the back button. Dialog modes give the controller a canvas of its own.
/// </summary>
public abstract class GuiControllerBase : UICanvasGroupBase, IDisposable
{
    /// <summary>Where a hidden controller without a canvas of its own is moved, out of view.</summary>
    public static readonly Vector2 HiddenPosition = new(5000f, 0f);

    private static readonly Action s_nothing = static () => { };

    private DisplayMode _displayMode;
    private Canvas? _canvas;

    /// <summary>When set, a closed controller is only deactivated instead of going back to the pool (authored).</summary>
    public bool DontDestroyWhenClose { get; set; }

    /// <summary>The mode it was shown with.</summary>
    public DisplayMode DisplayMode => _displayMode;

    /// <summary>Its own canvas, in dialog modes only.</summary>
    public Canvas? Canvas => _canvas;

    public bool IsHidden { get; private set; }

    /// <summary>Raised by <see cref="Hide"/> with the new hidden state.</summary>
    public event Action<bool> HiddenStateChanged = static _ => { };

    /// <summary>Called when the open transition has finished.</summary>
    public Action OnOpen { get; set; } = s_nothing;

    /// <summary>Called when the close transition has finished; the GUI manager sets it when it closes with animation.</summary>
    public Action OnClose { get; set; } = s_nothing;

    public virtual void Dispose()
    {
    }

    /// <summary>Stores the mode; a dialog takes its canvas, adding one when it has none.</summary>
    public virtual void Setup(DisplayMode mode)
    {
        _displayMode = mode;
        if (InOwnCanvas())
        {
            _canvas = GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
        }
    }

    public virtual void AnimateOpen() => OnOpen();

    public virtual void AnimateClose() => OnClose();

    /// <summary>Hides or shows again: out of view at x = 5000 without a canvas of its own, by its canvas otherwise.</summary>
    public virtual void Hide(bool hidden)
    {
        IsHidden = hidden;
        if (!InOwnCanvas())
        {
            ThisRect.AnchoredPosition = hidden ? HiddenPosition : Vector2.Zero;
        }
        else if (_canvas is { IsAlive: true } canvas)
        {
            canvas.Enabled = !hidden;
        }

        OnHide(hidden);
        HiddenStateChanged(hidden);
    }

    /// <summary>True when the back press was consumed.</summary>
    public virtual bool OnAndroidBackButton() => true;

    /// <summary>True in the dialog modes.</summary>
    public virtual bool InOwnCanvas() => _displayMode.IsDialog();

    /// <summary>Asks for this controller to be closed.</summary>
    public abstract void Close();

    /// <summary>After <see cref="Hide"/> has changed the state; does nothing by default.</summary>
    protected virtual void OnHide(bool hidden)
    {
    }
}
