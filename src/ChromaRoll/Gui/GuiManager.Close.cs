/*
 * Takes controllers off the shared _guiStack and runs their closes to the end. StartClose wraps an
 * entry in a PendingClose and hands its callback to the controller; when the transition calls it,
 * Finish despawns the controller and may run AfterClose. Close asks for AfterClose, which shows
 * covered controllers again, settles the backdrop and raises the events; CloseAll and
 * CloseAllExcept skip it. OnControllerDestroyed handles objects destroyed from elsewhere, by
 * finishing their pending close or removing their stack entry.
 */
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Gui;

// Closing one controller, the bulk closes, and the back-button walk.
public partial class GuiManager
{
    /// <summary>
    /// Takes the place of a finished close's callback, so OnClose stays callable without reaching
    /// the old PendingClose.
    /// </summary>
    private static readonly Action s_closed = static () => { };
    private static readonly Func<DisplayVO, bool> s_isDialog = static e => e.IsDialog;

    /// <summary>
    /// Only animated closes enter here. Finish takes them out, and OnControllerDestroyed searches
    /// the list for closes whose object went away early.
    /// </summary>
    private readonly List<PendingClose> _pendingCloses = new();

    public void Close(GuiControllerBase controller, bool animate)
    {
        ArgumentNullException.ThrowIfNull(controller);
        TarveloLog.LogFormat("Close GUI: {0}", controller.GetType().Name);
        var node = Find(controller);
        if (node == null)
        {
            TarveloLog.LogWarningFormat("Cannot close screen {0}. It's not in the GUI stack", controller.GetType().FullName);
            return;
        }

        // Off the stack before the close starts, because AfterClose reads the stack to see what is
        // on top now, and a plain AnimateClose may reach it at once.
        _guiStack.Remove(node);
        StartClose(node.Value, animate, afterClose: true);
    }

    public void Close<T>() where T : class
    {
        // Works on a copy, since Close removes from the stack and a linked list cannot be
        // enumerated while it changes.
        foreach (var entry in Snapshot(static e => e.Controller is T))
        {
            Close(entry.Controller, true);
        }
    }

    public void CloseAllDialogs()
    {
        foreach (var entry in Snapshot(static e => e.IsDialog))
        {
            Close(entry.Controller, true);
        }
    }

    public void CloseAll()
    {
        DespawnModal();
        var all = Snapshot(static _ => true);
        foreach (var entry in all)
        {
            // AfterClose is left out, as it could bring back a hidden dialog that is about to
            // close as well.
            StartClose(entry, animate: true, afterClose: false);
        }

        foreach (var entry in all)
        {
            _guiStack.Remove(entry);
        }
    }

    public void CloseAll(Func<GuiControllerBase, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        DespawnModal();
        // The predicate has answered for the whole stack before the first close starts, so closing
        // one entry does not change which others are picked.
        foreach (var entry in Snapshot(e => predicate(e.Controller)))
        {
            _guiStack.Remove(entry);
            StartClose(entry, animate: true, afterClose: false);
        }
    }

    public void ImmediatelyCloseAllExcept(IReadOnlyCollection<Type>? except)
    {
        foreach (var entry in _guiStack)
        {
            if (entry.Controller is GuiController controller)
            {
                // Has to come before CloseAllExcept, which calls AnimateClose straight away.
                // Controllers that are not a GuiController close as they normally do.
                controller.DisableAnimation();
            }
        }

        CloseAllExcept(except);
    }

    public void CloseAllExcept(IReadOnlyCollection<Type>? except)
    {
        except ??= Array.Empty<Type>();
        // Listing Modal among the exceptions keeps the backdrop; null counts as an empty list.
        if (!except.Contains(typeof(Modal)))
        {
            DespawnModal();
        }

        foreach (var entry in Snapshot(_ => true))
        {
            // Compares the exact runtime type, so listing a base class does not spare its
            // subclasses.
            if (except.Contains(entry.Controller.GetType()))
            {
                continue;
            }

            _guiStack.Remove(entry);
            StartClose(entry, animate: true, afterClose: false);
            // With AfterClose skipped, the event is raised here, possibly while the controller is
            // still animating out. TopChanged follows once, after the loop.
            OnGuiStackChanged?.Invoke(entry.Controller, false);
        }

        TopChanged?.Invoke(GetStackLast());
    }

    public void OnAndroidBackButtonPressed()
    {
        for (var node = _guiStack.Last; node != null;)
        {
            // Read before the handler runs, because a handler that closes its own controller
            // removes this node, and a removed node has no Previous.
            var below = node.Previous;
            if (node.Value.Controller.OnAndroidBackButton())
            {
                return;
            }

            // A handler that reshaped the stack leaves nothing sound to walk on.
            if (below != null && below.List != _guiStack)
            {
                break;
            }

            node = below;
        }

        OnAndroidBackButtonPressedAndNobodyCares();
    }

    /// <summary>Called when no stacked controller consumed a back press; does nothing unless overridden.</summary>
    protected virtual void OnAndroidBackButtonPressedAndNobodyCares()
    {
    }

    private LinkedListNode<DisplayVO>? Find(GuiControllerBase controller)
    {
        for (var node = _guiStack.First; node != null; node = node.Next)
        {
            if (ReferenceEquals(node.Value.Controller, controller))
            {
                return node;
            }
        }

        return null;
    }

    private void StartClose(DisplayVO entry, bool animate, bool afterClose)
    {
        var pending = new PendingClose(this, entry, afterClose);
        if (!animate)
        {
            pending.Finish();
            return;
        }

        // Registered and hooked up before AnimateClose, whose base version calls OnClose at once:
        // Finish must already find the pending close in the list to remove it.
        _pendingCloses.Add(pending);
        entry.Controller.OnClose = pending.Callback;
        entry.Controller.AnimateClose();
    }

    private void AfterClose(DisplayVO closed)
    {
        // The closed entry is already off the stack here. With a screen, dialog A and dialog B,
        // closing B shows a hidden A again and moves the backdrop to it; closing A then leaves no
        // dialog, so the backdrop goes and a hidden screen returns.
        if (closed.IsDialog && GetStackLast(s_isDialog) is { IsHidden: true } dialog)
        {
            dialog.Hide(false);
            dialog.AnimateOpen();
        }

        TopChanged?.Invoke(GetStackLast());
        if (closed.IsDialog)
        {
            if (!ModalWindowOpened())
            {
                DespawnModal();
                if (GetStackLast(DisplayMode.Screen) is { IsHidden: true } screen)
                {
                    screen.Hide(false);
                    screen.AnimateOpen();
                }
            }
            else
            {
                UpdateModal();
            }
        }

        OnGuiStackChanged?.Invoke(closed.Controller, false);
    }

    private void Despawn(GuiControllerBase controller)
    {
        // Unsubscribed first, so that destroying the object in ReturnToPool does not come back as
        // an outside destruction.
        controller.SceneObject.Destroyed -= _onControllerDestroyed;
        controller.Dispose();
        if (controller.DontDestroyWhenClose)
        {
            controller.SceneObject.SetActive(false);
            return;
        }

        ReturnToPool(controller.SceneObject);
    }

    private void DespawnModal()
    {
        if (_modal is { IsDestroyed: false } modal)
        {
            ReturnToPool(modal);
        }

        _modal = null;
    }

    // Objects that did not come from the pool have nowhere to go back to, so they are destroyed.
    private void ReturnToPool(SceneObject instance)
    {
        if (_pool == null || !_pool.IsSpawned(instance))
        {
            SceneObject.Destroy(instance);
            return;
        }

        instance.Transform.SetParent(_pool.Root.Transform, false);
        _pool.Despawn(instance);
    }

    // A stacked controller destroyed by someone else leaves the stack as if it had closed; one
    // destroyed while closing finishes its close, so the backdrop and the events stay right.
    private void OnControllerDestroyed(SceneObject destroyed)
    {
        // The whole interface is going (its root is already marked): there is nothing to re-place.
        if (_root == null || _root.SceneObject.IsDestroyed || !IsAlive)
        {
            _pendingCloses.Clear();
            _guiStack.Clear();
            return;
        }

        for (int i = _pendingCloses.Count - 1; i >= 0; i--)
        {
            // Finish removes its own item and can raise events that end further closes, so the
            // count is checked again: after index 2 is finished the list may be down to one item,
            // and index 1 is then skipped.
            if (i < _pendingCloses.Count && ReferenceEquals(_pendingCloses[i].Entry.Controller.SceneObject, destroyed))
            {
                _pendingCloses[i].Finish();
            }
        }

        for (var node = _guiStack.First; node != null; node = node.Next)
        {
            if (ReferenceEquals(node.Value.Controller.SceneObject, destroyed))
            {
                _guiStack.Remove(node);
                // There is no Despawn, as the object is already being destroyed. A removed node
                // still keeps its Value.
                AfterClose(node.Value);
                return;
            }
        }
    }

    /// <summary>One close in flight: finishes once, whether its transition ends or its object is destroyed first.</summary>
    private sealed class PendingClose
    {
        private readonly GuiManager _manager;
        private readonly bool _afterClose;
        private bool _finished;

        public PendingClose(GuiManager manager, DisplayVO entry, bool afterClose)
        {
            _manager = manager;
            Entry = entry;
            _afterClose = afterClose;
            // Kept as one delegate, because Finish compares by reference and converting the method
            // again would give a different object.
            Callback = Finish;
        }

        public DisplayVO Entry { get; }

        /// <summary>The controller's close callback while this close is in flight.</summary>
        public Action Callback { get; }

        public void Finish()
        {
            if (_finished)
            {
                return;
            }

            // Set before the rest, since despawning or the events raised below may lead back here.
            _finished = true;
            _manager._pendingCloses.Remove(this);
            var controller = Entry.Controller;
            // A controller shown again later must not finish this close a second time.
            if (ReferenceEquals(controller.OnClose, Callback))
            {
                controller.OnClose = s_closed;
            }

            if (controller.IsAlive)
            {
                _manager.Despawn(controller);
            }

            if (_afterClose && _manager.IsAlive)
            {
                _manager.AfterClose(Entry);
            }
        }
    }
}
