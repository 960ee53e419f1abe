/*
 * Answers questions about the shared stack by walking it, from the bottom for a first match or a
 * full list and from the top where the uppermost entry counts. Hidden controllers are found too,
 * but one that Close has removed is not, even while it still animates out. Waiting for a
 * controller repeats the same lookup in a routine that a ControllerWait can stop. The message
 * methods find or show a persistent ScreenMessage and pass the call on.
 */
using System.Collections;
using ChromaRoll.Common.Routines;
using ChromaRoll.Engine.Routines;
using ChromaRoll.Gui.Messages;

namespace ChromaRoll.Gui;

// Looking controllers up, and the screen-message operations.
public partial class GuiManager
{
    public IEnumerable<T> GetAll<T>() where T : class
    {
        // As an iterator, this copies the stack when enumeration starts, not when GetAll is
        // called. Later changes to the stack do not affect the loop.
        foreach (var entry in Snapshot(static e => e.Controller is T))
        {
            yield return (T)(object)entry.Controller;
        }
    }

    public T? TryGet<T>() where T : class
    {
        // Goes from the bottom, so of two matching controllers the lower one is returned.
        foreach (var entry in _guiStack)
        {
            if (entry.Controller is T found)
            {
                return found;
            }
        }

        return null;
    }

    public IDisposable? TryGet<T>(Action<T> callback, bool waitForController) where T : class
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!waitForController)
        {
            if (TryGet<T>() is { } found)
            {
                callback(found);
            }

            return null;
        }

        var host = RoutineHost.Instance ?? throw new InvalidOperationException("The routine host has not been created.");
        var wait = new ControllerWait(host);
        wait.Start(WaitFor(callback, wait));
        // The handle is returned only while there is something left to cancel. If the routine
        // already ended inside Run, the caller gets null, as it does without waiting.
        return wait.IsWaiting ? wait : null;
    }

    public GuiControllerBase? TryGet(Type typeToGet)
    {
        ArgumentNullException.ThrowIfNull(typeToGet);
        foreach (var entry in _guiStack)
        {
            // Subclasses and implemented interfaces match as well, unlike the exact type test in
            // CloseAllExcept.
            if (typeToGet.IsInstanceOfType(entry.Controller))
            {
                return entry.Controller;
            }
        }

        return null;
    }

    public GuiControllerBase? GetStackLast() => _guiStack.Last?.Value.Controller;

    public GuiControllerBase? GetStackLast(DisplayMode mode)
    {
        for (var node = _guiStack.Last; node != null; node = node.Previous)
        {
            if (node.Value.DisplayMode == mode)
            {
                return node.Value.Controller;
            }
        }

        return null;
    }

    public List<GuiControllerBase> GetStack(DisplayMode mode)
    {
        var result = new List<GuiControllerBase>();
        foreach (var entry in _guiStack)
        {
            if (entry.DisplayMode == mode)
            {
                result.Add(entry.Controller);
            }
        }

        return result;
    }

    public bool HasOpenWindows()
    {
        foreach (var entry in _guiStack)
        {
            // Asks the controller, whose InOwnCanvas can be overridden, and considers only a
            // GuiController; ModalWindowOpened goes by the stack entry instead.
            if (entry.Controller is GuiController controller && controller.InOwnCanvas())
            {
                return true;
            }
        }

        return false;
    }

    public bool ModalWindowOpened()
    {
        foreach (var entry in _guiStack)
        {
            if (entry.IsDialog)
            {
                return true;
            }
        }

        return false;
    }

    public int GetCurrentMaxSortingOrder()
    {
        // Starting at 0 makes 0 both the answer for an empty stack and the lower bound: orders -3
        // and 5 give 5, while -3 alone gives 0.
        int max = 0;
        foreach (var entry in _guiStack)
        {
            if (entry.Controller is GuiController controller)
            {
                max = Math.Max(max, controller.SortingOrder);
            }
        }

        return max;
    }

    public void ShowAlert(string message) => Messages()?.ShowText(message, null);

    public void ShowWarning(string message, float delay) => Messages()?.ShowWarning(message, delay);

    public void ShowMessage(string message) => Messages()?.ShowMessage(message);

    public void ShowConnection(bool connecting, string message) => Messages()?.ShowConnection(connecting, message);

    /// <summary>
    /// The first message shows the ScreenMessage, and later ones reuse it while it stays stacked.
    /// When it cannot be created this is null, and the callers drop the message.
    /// </summary>
    private ScreenMessage? Messages() => TryGetOrCreate<ScreenMessage>(DisplayMode.Persistent);

    private GuiControllerBase? GetStackLast(Func<DisplayVO, bool> match)
    {
        for (var node = _guiStack.Last; node != null; node = node.Previous)
        {
            if (match(node.Value))
            {
                return node.Value.Controller;
            }
        }

        return null;
    }

    // Polls once a frame while the manager lives; a destroyed manager can stack nothing more.
    private IEnumerator WaitFor<T>(Action<T> callback, ControllerWait wait) where T : class
    {
        while (IsAlive)
        {
            if (TryGet<T>() is { } found)
            {
                // Cleared before the callback, so the wait already counts as finished while the
                // callback runs.
                wait.IsWaiting = false;
                callback(found);
                yield break;
            }

            yield return null;
        }

        wait.IsWaiting = false;
    }

    /// <summary>The handle of a wait for a controller; disposing it stops the polling.</summary>
    private sealed class ControllerWait : IDisposable
    {
        private readonly IRoutineHost _host;
        private Routine? _routine;

        public ControllerWait(IRoutineHost host) => _host = host;

        /// <summary>
        /// Starts out true, because the body may already set it to false before Start returns.
        /// </summary>
        public bool IsWaiting { get; set; } = true;

        public void Start(IEnumerator body) => _routine = _host.Run(body);

        public void Dispose()
        {
            IsWaiting = false;
            _host.Stop(_routine);
            _routine = null;
        }
    }
}
