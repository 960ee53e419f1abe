using System.Collections;
using System.Numerics;
using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Routines;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui.Messages;

/// <summary>
/// The persistent panel of short messages: each new one slides in at the bottom of the column,
/// lives a few seconds and hides; only the newest <see cref="MaxMessages"/> stay. It also shows
/// the connecting indicator while any caller holds a request for it. At the lowest quality
/// preset nothing slides or animates.
/// </summary>
public sealed class ScreenMessage : GuiController
{
    public static readonly Vector2 DefaultPosition = new(0f, 440f);

    private readonly Action<string, float> _showWarning;
    private int _retainCount;
    private Routine? _slideMessagesUp;

    public ScreenMessage() => _showWarning = ShowWarning;

    /// <summary>How many messages may stay on screen.</summary>
    public int MaxMessages { get; set; } = 5;

    /// <summary>The object cloned for each message; it carries a <see cref="MessageElement"/> (authored).</summary>
    public Template? MessageTemplate { get; set; }

    /// <summary>The column; its children are the messages, oldest first (authored).</summary>
    public RectTransform? LayoutRoot { get; set; }

    /// <summary>Seconds a message stays before it hides.</summary>
    public float ShowInfoDuration { get; set; } = 3f;

    /// <summary>Seconds of the column's slide when a message arrives.</summary>
    public float SlideUpDuration { get; set; } = 0.25f;

    /// <summary>The column's resting anchored position.</summary>
    public Vector2 DefaultMessagesPosition { get; set; } = DefaultPosition;

    public ConnectionElement? ConnectionElement { get; set; }

    /// <summary>How many callers want the connecting element now.</summary>
    public int RetainCount => _retainCount;

    /// <summary>True while the column is sliding.</summary>
    public bool IsSliding => _slideMessagesUp is { IsRunning: true };

    /// <summary>Messages and their column animate above the lowest quality preset only.</summary>
    public static bool Animated(EngineRuntime runtime) => runtime.Platform.Quality.Current > 0;

    /// <summary>A message in the template's own colour.</summary>
    public void ShowAlert(string text) => ShowText(text, null);

    /// <summary>A message in white.</summary>
    public void ShowMessage(string text) => ShowText(text, Color.White);

    /// <summary>A yellow message, after <paramref name="delay"/> seconds of game time when that is above 0.</summary>
    public void ShowWarning(string text, float delay)
    {
        if (delay > 0f && IsAlive && SceneObject.ActiveInHierarchy)
        {
            StartRoutine(ShowDelayed(text, delay, _showWarning));
            return;
        }

        ShowText(text, Color.Yellow);
    }

    /// <summary>Adds a message at the bottom of the column, pushes the oldest beyond the limit out, and slides the column up.</summary>
    public void ShowText(string text, Color? color)
    {
        if (MessageTemplate == null || LayoutRoot is not { IsAlive: true } column)
        {
            return;
        }

        var message = MessageTemplate.InstantiateInParent<MessageElement>(column.Transform);
        message?.Init(text, ShowInfoDuration, color);

        int count = column.Transform.ChildCount;
        for (int i = 0; i < count - MaxMessages; i++)
        {
            column.Transform.GetChild(i).SceneObject.GetComponent<MessageElement>()?.Hide();
        }

        if (!Animated(SceneObject.Runtime) || message == null || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        float height = message.CachedRectTransform?.Rect.Height ?? 0f;
        if (_slideMessagesUp != null)
        {
            StopRoutine(_slideMessagesUp);
        }

        _slideMessagesUp = StartRoutine(SlideUp(column, column.AnchoredPosition - new Vector2(0f, height), DefaultMessagesPosition));
    }

    /// <summary>Waits <paramref name="delay"/> seconds of game time, then shows the text through <paramref name="showCallback"/> with no delay.</summary>
    public IEnumerator ShowDelayed(string text, float delay, Action<string, float> showCallback)
    {
        ArgumentNullException.ThrowIfNull(showCallback);
        var wait = WaitScaled(delay);
        while (wait.MoveNext())
        {
            yield return null;
        }

        showCallback(text, -1f);
    }

    /// <summary>
    /// Requests (<paramref name="connecting"/>) or releases the connecting element. It stays while
    /// any request is held; a release without a request is ignored rather than hiding later requests.
    /// </summary>
    public void ShowConnection(bool connecting, string text)
    {
        if (connecting)
        {
            _retainCount++;
            AnimateOpen();
            ConnectionElement?.Show(_retainCount > 0, text);
            return;
        }

        _retainCount = Math.Max(0, _retainCount - 1);
        OnClose = () =>
        {
            ConnectionElement?.Show(_retainCount > 0, text);
            CanvasGroup.Alpha = 1f;
        };
        AnimateClose();
    }

    public override void Dispose()
    {
        StopAllRoutines();
        _slideMessagesUp = null;
        base.Dispose();
    }

    private IEnumerator SlideUp(RectTransform column, Vector2 from, Vector2 to)
    {
        var clock = SceneObject.Runtime.Clock;
        float t = 0f;
        while (true)
        {
            float p = SlideUpDuration > 0f ? t / SlideUpDuration : 2f;
            column.AnchoredPosition = Vector2.Lerp(from, to, Math.Clamp(p, 0f, 1f));
            t += clock.UnscaledDeltaTime;
            if (p > 1f)
            {
                break;
            }

            yield return null;
        }

        _slideMessagesUp = null;
    }
}
