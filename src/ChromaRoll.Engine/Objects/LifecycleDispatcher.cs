/*
 * Drives behaviours through creation, enable, start, disable and destruction, keeping their state
 * in flags on the behaviour so that a repeated refresh repeats no hook. Activity changes enter
 * through RefreshHierarchy, which calls Refresh per behaviour; Refresh runs the creation and
 * enable hooks and queues a first start, and ProcessStarts then puts the behaviour in the step
 * lists. While a hold is open, Refresh only records the behaviour, and the outermost EndHold
 * replays the work. Destruction is queued for FlushDestroyQueue or done at once by DestroyNow.
 * Hooks can re-enter this class, so a state flag is set before its hook runs.
 */
namespace ChromaRoll.Engine.Objects;

/// <summary>
/// Runs the lifecycle of every behaviour of one runtime: creation and enable as objects become
/// active, start before the first step, the per-step hooks, disable and deferred destruction.
/// </summary>
public sealed class LifecycleDispatcher
{
    private readonly EngineRuntime _runtime;
    private readonly BehaviourList _fixed = new(LifecycleHooks.FixedStep);
    private readonly BehaviourList _frame = new(LifecycleHooks.Frame);
    private readonly BehaviourList _late = new(LifecycleHooks.LateStep);
    /// <summary>
    /// Behaviours enabled but not yet started; ProcessStarts swaps this list with _startBatch, so a
    /// start hook can enable others without changing the list being walked.
    /// </summary>
    private List<Behaviour> _pendingStart = new();
    private List<Behaviour> _startBatch = new();
    /// <summary>
    /// Depth is the hold depth at which the root was recorded, so a larger number means a more
    /// deeply nested build.
    /// </summary>
    private readonly List<(SceneObject Root, int Depth)> _heldRoots = new();
    /// <summary>
    /// Filled only while EndHold releases its roots; IsInReleasedTree checks it so that a nested
    /// root is not released a second time.
    /// </summary>
    private readonly HashSet<SceneObject> _releasedRoots = new();
    private readonly List<Behaviour> _heldBehaviours = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private int _holdDepth;

    internal LifecycleDispatcher(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>True while a template or scene is being built; lifecycle calls wait for the build to end.</summary>
    public bool IsHolding => _holdDepth > 0;

    public int FrameBehaviourCount => _frame.Count;

    /// <summary>Holds creation and enable until <see cref="EndHold"/>, as a template instantiation does.</summary>
    public void BeginHold() => _holdDepth++;

    /// <summary>Releases a hold; when the outermost ends, the held trees are created and enabled, in order.</summary>
    public void EndHold(SceneObject? root)
    {
        if (_holdDepth == 0)
        {
            throw new InvalidOperationException("EndHold without BeginHold.");
        }

        // The root is recorded before the depth drops. With two holds open, the inner root is
        // stored with depth 2 and the outer one with depth 1, so the outer tree sorts first.
        if (root != null)
        {
            _heldRoots.Add((root, _holdDepth));
        }

        if (--_holdDepth > 0)
        {
            return;
        }

        // Outer trees first, in the order they were built; a nested tree inside one comes with it,
        // so parents are created before the templates built into them.
        var roots = _heldRoots.OrderBy(r => r.Depth).Select(r => r.Root).ToArray();
        // The roots are already copied to an array, so a hook run below can open and close its own
        // hold without disturbing this walk.
        _heldRoots.Clear();
        _releasedRoots.Clear();
        foreach (var heldRoot in roots)
        {
            if (!heldRoot.IsDestroyed && !IsInReleasedTree(heldRoot))
            {
                _releasedRoots.Add(heldRoot);
                // Forced, because objects get their ActiveInHierarchy value during the build;
                // without force the unchanged value would end the walk before any held behaviour
                // was created.
                RefreshHierarchy(heldRoot, force: true);
            }
        }

        _releasedRoots.Clear();

        // Then whatever changed outside those trees during the build: components added to other
        // objects, objects moved to the persistent scene, objects switched on or off.
        var behaviours = _heldBehaviours.ToArray();
        // Emptied before the hooks run, since they may record behaviours again. A behaviour held
        // twice, or already handled with its tree, is harmless: Refresh acts only on a difference
        // between its flags and its present state.
        _heldBehaviours.Clear();
        foreach (var behaviour in behaviours)
        {
            Refresh(behaviour);
        }
    }

    /// <summary>Adds a root to the outstanding hold without releasing it.</summary>
    internal void EndHoldRoot(SceneObject root) => _heldRoots.Add((root, _holdDepth));

    /// <summary>
    /// Brings one behaviour's flags in line with its owner's activity and its own Enabled switch,
    /// running the hooks for each change. Call it after anything that may alter either.
    /// </summary>
    internal void Refresh(Behaviour behaviour)
    {
        if (_holdDepth > 0)
        {
            _heldBehaviours.Add(behaviour);
            return;
        }

        var owner = behaviour.SceneObject;
        bool present = owner.ActiveInHierarchy && !behaviour.IsDestroyed && !owner.IsDestroyed;
        // Creation ignores Enabled: a disabled behaviour on an active object is created but not
        // enabled. One on an object that was never active gets no hook at all until the object
        // becomes active.
        if (present && !behaviour.Created)
        {
            behaviour.Created = true;
            Invoke(behaviour, static b => b.OnCreated());
            // Read again because the creation hook may have deactivated or destroyed the object or
            // the behaviour.
            present = owner.ActiveInHierarchy && !behaviour.IsDestroyed && !owner.IsDestroyed;
        }

        bool live = present && behaviour.Enabled;
        if (live && !behaviour.Live)
        {
            behaviour.Live = true;
            Invoke(behaviour, static b => b.OnEnabled());
            // The enable hook may have switched the behaviour off again. The nested Refresh has
            // then already run the disable hook, so queueing a start here would be wrong.
            if (!behaviour.Live)
            {
                return;
            }

            // The start hook runs once in a lifetime, so a behaviour enabled again goes straight
            // back to the step lists, while a new one reaches them through ProcessStarts.
            if (behaviour.Started)
            {
                AddToLists(behaviour);
            }
            else if (!behaviour.StartQueued)
            {
                // Guards against a second entry when a behaviour is disabled and enabled again
                // before its start is processed.
                behaviour.StartQueued = true;
                _pendingStart.Add(behaviour);
            }
        }
        else if (!live && behaviour.Live)
        {
            behaviour.Live = false;
            RemoveFromLists(behaviour);
            Invoke(behaviour, static b => b.OnDisabled());
        }
    }

    /// <summary>
    /// Recomputes ActiveInHierarchy from the object's own switch and its parent's cached value, so
    /// the parent must be up to date first; the recursion sets each object before its children. An
    /// object switched on under an inactive parent stays inactive.
    /// </summary>
    internal void RefreshHierarchy(SceneObject sceneObject, bool force = false)
    {
        var parent = sceneObject.Transform.Parent;
        bool active = sceneObject.ActiveSelf && (parent == null || parent.SceneObject.ActiveInHierarchy) && !sceneObject.IsDestroyed;
        // Descendants depend on this object only through this value, so when it is unchanged the
        // whole subtree can be skipped.
        if (active == sceneObject.ActiveInHierarchy && !force)
        {
            return;
        }

        sceneObject.SetActiveInHierarchy(active);
        var components = sceneObject.Components;
        // Indexed with the count read each time, because a hook may add a component to this live
        // list, which would make a foreach throw.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour)
            {
                Refresh(behaviour);
            }
        }

        // Routines owned by the object end when it goes inactive; switching off a single behaviour
        // does not pass through here.
        if (!active)
        {
            _runtime.Routines.StopAllOwnedBy(sceneObject);
        }

        var children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            RefreshHierarchy(children[i].SceneObject, force);
        }
    }

    /// <summary>Runs the start hook of every behaviour enabled since the last call.</summary>
    internal void ProcessStarts()
    {
        // Loops until nothing is pending, so a behaviour enabled by another's start hook is
        // started in the same call.
        while (_pendingStart.Count > 0)
        {
            (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
            foreach (var behaviour in _startBatch)
            {
                // Cleared even when the start is skipped below, so a behaviour disabled in the
                // meantime can be queued again when it is next enabled.
                behaviour.StartQueued = false;
                if (!behaviour.Live || behaviour.Started)
                {
                    continue;
                }

                behaviour.Started = true;
                Invoke(behaviour, static b => b.OnStarted());
                // Only a behaviour still live after its start hook joins the step lists, which
                // keeps step hooks from running before the start.
                if (behaviour.Live)
                {
                    AddToLists(behaviour);
                }
            }

            _startBatch.Clear();
        }
    }

    internal void RunFixedStep() => _fixed.Run(this);

    internal void RunFrame() => _frame.Run(this);

    internal void RunLateStep() => _late.Run(this);

    internal void InvokeStep(Behaviour behaviour, LifecycleHooks kind)
    {
        // An exception is logged with its behaviour and goes no further, so one failing step hook
        // does not end the step for the rest.
        try
        {
            switch (kind)
            {
                case LifecycleHooks.FixedStep:
                    behaviour.OnFixedStep();
                    break;
                case LifecycleHooks.Frame:
                    behaviour.OnFrame();
                    break;
                default:
                    behaviour.OnLateStep();
                    break;
            }
        }
        catch (Exception e)
        {
            _runtime.Log.LogException(e, behaviour);
        }
    }

    internal void QueueDestroy(SceneObject sceneObject)
    {
        if (sceneObject.DestroyQueued)
        {
            return;
        }

        sceneObject.DestroyQueued = true;
        _destroyQueue.Add(sceneObject);
    }

    internal void QueueDestroy(Component component)
    {
        // Components carry no queued flag as scene objects do, so duplicates are found by
        // searching the list.
        if (!_componentDestroyQueue.Contains(component))
        {
            _componentDestroyQueue.Add(component);
        }
    }

    /// <summary>End of frame: destroys what was queued, including what destruction itself queues.</summary>
    internal void FlushDestroyQueue()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                // Copied and cleared before the hooks run, because they may queue more; the outer
                // loop picks those up. Components go before objects in each pass, so a component
                // queued together with its object is destroyed on its own first.
                var components = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var component in components)
                {
                    DestroyComponentNow(component);
                }
            }

            if (_destroyQueue.Count > 0)
            {
                var objects = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var sceneObject in objects)
                {
                    DestroyNow(sceneObject);
                }
            }
        }
    }

    internal void DestroyNow(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed)
        {
            return;
        }

        // The order matters: the whole tree is disabled before any destroy hook runs, and the
        // hooks run while parent and child links still exist. Only then is the tree unlinked and
        // marked destroyed.
        DisableTree(sceneObject);
        DestroyHooksTree(sceneObject);
        sceneObject.Transform.DetachFromParentForDestroy();
        sceneObject.Scene.RemoveRoot(sceneObject);
        MarkTreeDestroyed(sceneObject);
    }

    internal void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component is Behaviour behaviour)
        {
            if (behaviour.Live)
            {
                behaviour.Live = false;
                RemoveFromLists(behaviour);
                Invoke(behaviour, static b => b.OnDisabled());
            }

            // Marked before its hook, as when its object is destroyed; whatever its disable hook did, it leaves the step lists.
            behaviour.IsDestroyed = true;
            behaviour.Live = false;
            RemoveFromLists(behaviour);
            // A behaviour that was never created gets no destroy hook, so the two hooks stay
            // paired.
            if (behaviour.Created)
            {
                Invoke(behaviour, static b => b.OnDestroyed());
            }

            _runtime.Routines.StopAllStartedBy(behaviour);
        }

        component.IsDestroyed = true;
        component.SceneObject.RemoveComponent(component);
    }

    /// <summary>Sends the quit hook to every created behaviour.</summary>
    internal void NotifyQuit(IEnumerable<SceneObject> roots)
    {
        foreach (var root in roots)
        {
            NotifyQuitTree(root);
        }
    }

    private void NotifyQuitTree(SceneObject sceneObject)
    {
        // Copied because a quit hook may add or remove components. Inactive behaviours are told
        // too, as long as they were created.
        foreach (var component in sceneObject.Components.ToArray())
        {
            if (component is Behaviour { Created: true } behaviour && !behaviour.IsDestroyed)
            {
                Invoke(behaviour, static b => b.OnApplicationQuit());
            }
        }

        foreach (var child in sceneObject.Transform.Children.ToArray())
        {
            NotifyQuitTree(child.SceneObject);
        }
    }

    private void DisableTree(SceneObject sceneObject)
    {
        // Set first, so that a disable hook which sets Enabled again finds the object inactive and
        // Refresh does not bring the behaviour back. ActiveSelf is left as it was.
        sceneObject.SetActiveInHierarchy(false);
        foreach (var component in sceneObject.Components.ToArray())
        {
            if (component is Behaviour { Live: true } behaviour)
            {
                behaviour.Live = false;
                RemoveFromLists(behaviour);
                Invoke(behaviour, static b => b.OnDisabled());
            }
        }

        _runtime.Routines.StopAllOwnedBy(sceneObject);
        foreach (var child in sceneObject.Transform.Children.ToArray())
        {
            DisableTree(child.SceneObject);
        }
    }

    private void DestroyHooksTree(SceneObject sceneObject)
    {
        foreach (var component in sceneObject.Components.ToArray())
        {
            if (component is Behaviour { Created: true } behaviour && !behaviour.IsDestroyed)
            {
                // Mark first so the hook sees itself as dying.
                behaviour.IsDestroyed = true;
                Invoke(behaviour, static b => b.OnDestroyed());
            }
        }

        foreach (var child in sceneObject.Transform.Children.ToArray())
        {
            DestroyHooksTree(child.SceneObject);
        }
    }

    private void MarkTreeDestroyed(SceneObject sceneObject)
    {
        sceneObject.MarkDestroyed();
        // Children are finished before this object raises its event, so Destroyed fires from the
        // leaves up, with the ancestors in the tree already marked.
        foreach (var child in sceneObject.Transform.Children)
        {
            MarkTreeDestroyed(child.SceneObject);
        }

        sceneObject.RaiseDestroyed(_runtime.Log);
    }

    private bool IsInReleasedTree(SceneObject sceneObject)
    {
        // Starts at the object itself, so a root recorded twice is also caught.
        for (var t = sceneObject.Transform; t != null; t = t.Parent)
        {
            if (_releasedRoots.Contains(t.SceneObject))
            {
                return true;
            }
        }

        return false;
    }

    private void AddToLists(Behaviour behaviour)
    {
        var hooks = behaviour.Hooks;
        if ((hooks & LifecycleHooks.FixedStep) != 0)
        {
            _fixed.Add(behaviour);
        }

        if ((hooks & LifecycleHooks.Frame) != 0)
        {
            _frame.Add(behaviour);
        }

        if ((hooks & LifecycleHooks.LateStep) != 0)
        {
            _late.Add(behaviour);
        }
    }

    /// <summary>
    /// Tries all three lists whatever the hooks are. It is also called for behaviours in none of
    /// them, such as one disabled before its start.
    /// </summary>
    private void RemoveFromLists(Behaviour behaviour)
    {
        _fixed.Remove(behaviour);
        _frame.Remove(behaviour);
        _late.Remove(behaviour);
    }

    /// <summary>
    /// Logs a throwing hook and returns normally, so callers carry on with their remaining steps
    /// and the flags they set stay in force.
    /// </summary>
    private void Invoke(Behaviour behaviour, Action<Behaviour> hook)
    {
        try
        {
            hook(behaviour);
        }
        catch (Exception e)
        {
            _runtime.Log.LogException(e, behaviour);
        }
    }
}
