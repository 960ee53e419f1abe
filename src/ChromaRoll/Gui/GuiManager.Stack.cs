/*
 * Brings a controller on screen: Show hides or closes what the mode requires, spawns the object
 * through the factory, and InitController parents it, sets it up and enters it in the shared
 * _guiStack. The stack runs from bottom to top, with a new screen placed below the first
 * persistent entry. Dialogs share one backdrop, _modal, created on demand; UpdateModal has to run
 * again when the dialogs or their sorting orders change. Loops that change the stack work on a
 * copy from Snapshot.
 */
using System.Numerics;
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui;

// Showing and placing controllers, and the backdrop under the topmost dialog.
public partial class GuiManager
{
    public T? Show<T>(DisplayMode mode) where T : GuiControllerBase => Show<T>(mode, null);

    public T? Show<T>(DisplayMode mode, Action<T>? initMethod) where T : GuiControllerBase
    {
        TarveloLog.LogFormat("Show GUI: {0} with mode {1}", typeof(T).Name, mode);
        if (Show(typeof(T), mode) is not T controller)
        {
            return null;
        }

        // Runs after the controller is stacked and its opening has begun, so it cannot prepare
        // anything those steps read.
        initMethod?.Invoke(controller);
        controller.Transform.LocalRotation = Quaternion.Identity;
        if (mode == DisplayMode.DialogCloseOthers && controller is GuiController guiController)
        {
            guiController.ResetSortingOrder();
            // The backdrop's order is derived from the dialog's, so it is worked out again after
            // the reset.
            UpdateModal();
        }

        // Holds the newest name first. The capacity has one spare slot, because a name is inserted
        // before the oldest is dropped.
        _openedGui ??= new List<string>(c_OpenedGuiLimit + 1);
        _openedGui.Insert(0, typeof(T).Name);
        if (_openedGui.Count > c_OpenedGuiLimit)
        {
            _openedGui.RemoveAt(_openedGui.Count - 1);
        }

        OnGuiStackChanged?.Invoke(controller, true);
        return controller;
    }

    public GuiControllerBase? Show(Type guiType, DisplayMode mode)
    {
        ArgumentNullException.ThrowIfNull(guiType);
        if (_factory == null)
        {
            throw new InvalidOperationException("The GUI manager has not started.");
        }

        if (mode == DisplayMode.DialogHideScreen)
        {
            // Screens are only hidden here, not closed: AfterClose shows the topmost one again
            // once the last dialog has gone.
            foreach (var entry in Snapshot(static e => e.IsScreen))
            {
                entry.Controller.Hide(true);
            }
        }
        else if (mode == DisplayMode.Screen)
        {
            foreach (var entry in Snapshot(static e => e.IsScreen))
            {
                // Old screens leave the stack at once, though their closing transitions may still
                // run while the new screen opens.
                Close(entry.Controller, true);
            }
        }

        PreloadOnce(guiType);
        var instance = _factory.CreateGuiObject(guiType);
        if (instance == null)
        {
            return null;
        }

        if (instance.GetComponent(guiType) is not GuiControllerBase controller)
        {
            TarveloLog.LogErrorFormat("[GuiManager]: The template of {0} carries no {0} controller.", guiType.FullName);
            ReturnToPool(instance);
            return null;
        }

        controller.AnimateOpen();
        InitController(controller, mode);
        return controller;
    }

    public T? TryGetOrCreate<T>(DisplayMode mode) where T : GuiControllerBase => TryGetOrCreate<T>(mode, null);

    public void Preload<T>() where T : GuiControllerBase => PreloadOnce(typeof(T));

    /// <summary>
    /// A controller that is already stacked is returned as it is; neither the mode nor initMethod
    /// is applied to it.
    /// </summary>
    public T? TryGetOrCreate<T>(DisplayMode mode, Action<T>? initMethod) where T : GuiControllerBase =>
        TryGet<T>() ?? Show<T>(mode, initMethod);

    /// <summary>Moves the backdrop just below the topmost dialog, binds it to that dialog and sorts it one below the dialog's canvas.</summary>
    public void UpdateModal()
    {
        if (_modal is not { IsDestroyed: false } modal)
        {
            return;
        }

        // Moved to the end first, so that the backdrop does not count in the indices read below.
        // With A at 0, the backdrop at 1 and B at 2, B becomes 1; placing the backdrop at 1 then
        // pushes B to 2, directly above it.
        modal.Transform.SetAsLastSibling();
        GuiControllerBase? dialog = null;
        int position = 0;
        foreach (var entry in _guiStack)
        {
            if (!entry.IsDialog)
            {
                continue;
            }

            int index = entry.Controller.Transform.GetSiblingIndex();
            if (index > position)
            {
                position = index;
                dialog = entry.Controller;
            }
        }

        modal.Transform.SetSiblingIndex(position);
        modal.Transform.LocalRotation = Quaternion.Identity;
        modal.GetComponent<Modal>()?.Init(this, dialog);

        Canvas? dialogCanvas = null;
        // The canvas is chosen by stack order, not sibling order, and must be a live one owned by
        // a GuiController. Without one, the backdrop's sorting is left alone.
        for (var node = _guiStack.Last; node != null; node = node.Previous)
        {
            if (node.Value.Controller is GuiController controller && controller.InOwnCanvas() && controller.Canvas is { IsAlive: true } canvas)
            {
                dialogCanvas = canvas;
                break;
            }
        }

        if (dialogCanvas == null)
        {
            return;
        }

        var backdropCanvas = modal.GetComponent<Canvas>();
        if (backdropCanvas == null)
        {
            backdropCanvas = modal.AddComponent<Canvas>();
            if (modal.GetComponent<GraphicRaycaster>() == null)
            {
                modal.AddComponent<GraphicRaycaster>();
            }
        }

        backdropCanvas.OverrideSorting = true;
        // A dialog sorted at 20 gives a backdrop at 19.
        backdropCanvas.SortingOrder = dialogCanvas.SortingOrder - 1;
    }

    private void InitController(GuiControllerBase controller, DisplayMode mode)
    {
        if (controller is GuiController guiController)
        {
            guiController.SetEnvironment(this);
        }

        Stretch(controller.SceneObject);
        var entry = new DisplayVO(controller, mode);
        controller.Setup(mode);
        // Removing before adding keeps a single subscription, even if this instance already had
        // one.
        controller.SceneObject.Destroyed -= _onControllerDestroyed;
        controller.SceneObject.Destroyed += _onControllerDestroyed;

        LinkedListNode<DisplayVO>? persistent = null;
        for (var node = _guiStack.First; node != null; node = node.Next)
        {
            if (node.Value.DisplayMode == DisplayMode.Persistent)
            {
                persistent = node;
                break;
            }
        }

        if (mode is DisplayMode.DialogAddFront or DisplayMode.DialogCloseOthers or DisplayMode.DialogHideScreen)
        {
            // Done before the new entry is stacked, so the new dialog does not hide itself.
            foreach (var other in Snapshot(static e => e.IsDialog))
            {
                other.Controller.Hide(true);
            }
        }

        if (mode == DisplayMode.Screen && persistent != null)
        {
            // The screen goes below persistent controllers in both the stack and the sibling
            // order, so a lone persistent entry becomes screen, then persistent. The top entry
            // stays the same, which is why TopChanged is not raised.
            _guiStack.AddBefore(persistent, entry);
            controller.Transform.SetSiblingIndex(persistent.Value.Controller.Transform.GetSiblingIndex());
            return;
        }

        _guiStack.AddLast(entry);
        TopChanged?.Invoke(GetStackLast());
        if (!mode.IsDialog())
        {
            return;
        }

        if (_modal is not { IsDestroyed: false })
        {
            CreateModal();
        }

        UpdateModal();
        if (mode == DisplayMode.DialogCloseOthers)
        {
            // Done only now that the new dialog is stacked: AfterClose then finds it on top, so it
            // does not bring back an older dialog, and it keeps the backdrop instead of removing
            // it.
            foreach (var other in Snapshot(e => e.IsDialog && !ReferenceEquals(e.Controller, controller)))
            {
                Close(other.Controller, true);
            }
        }
    }

    private void CreateModal()
    {
        // Show has already checked that the factory exists. Without a template _modal stays null,
        // and UpdateModal then does nothing.
        _modal = _factory!.CreateModalObject();
        if (_modal != null)
        {
            Stretch(_modal);
        }
    }

    // Every stacked object fills the root: stretched anchors, no offsets, no turn, unit scale.
    private void Stretch(SceneObject sceneObject)
    {
        var transform = sceneObject.Transform;
        transform.SetParent(_root, false);
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
        if (sceneObject.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
    }

    // A controller skips Init on its first enable, so an instance is first created and put back
    // free; the show that follows takes it from the pool and enables it again, running Init.
    private void PreloadOnce(Type guiType)
    {
        string name = GuiFactory.TemplateNameOf(guiType.FullName ?? guiType.Name);
        // Nothing is needed while a free copy waits in the pool. An unknown name is passed over
        // too, and left for the factory to log when it fails to spawn it.
        if (_pool == null || !_pool.TryGetTemplate(name, out var template) || _pool.FreeCount(template) > 0)
        {
            return;
        }

        var preloaded = _pool.Spawn(template);
        _pool.Despawn(preloaded);
    }

    /// <summary>
    /// Copies the matching entries from bottom to top, so callers may change the stack while they
    /// loop. The match function runs while the stack itself is being enumerated and must not change
    /// it.
    /// </summary>
    private List<DisplayVO> Snapshot(Func<DisplayVO, bool> match)
    {
        var snapshot = new List<DisplayVO>();
        foreach (var entry in _guiStack)
        {
            if (match(entry))
            {
                snapshot.Add(entry);
            }
        }

        return snapshot;
    }
}
