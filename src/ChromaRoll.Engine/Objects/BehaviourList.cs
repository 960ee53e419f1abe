/*
 * Keeps the behaviours that receive one kind of step and calls them in the order they were added.
 * Each behaviour stores its own index in this list, so Add can reject duplicates and Remove can
 * find the entry without a search. That index must be updated whenever an entry moves.
 */
namespace ChromaRoll.Engine.Objects;

/// <summary>
/// Behaviours dispatched for one per-step hook. Removal leaves a hole that is compacted after
/// the pass; additions during a pass wait for the next one.
/// </summary>
internal sealed class BehaviourList
{
    /// <summary>
    /// Selects which slot field of Behaviour this list owns; two lists of the same kind would
    /// overwrite each other's indices.
    /// </summary>
    private readonly LifecycleHooks _kind;
    private readonly List<Behaviour?> _items = new();
    private int _holes;
    private bool _iterating;

    public BehaviourList(LifecycleHooks kind) => _kind = kind;

    public int Count => _items.Count - _holes;

    public void Add(Behaviour behaviour)
    {
        if (Slot(behaviour) >= 0)
        {
            return;
        }

        SetSlot(behaviour, _items.Count);
        _items.Add(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        int slot = Slot(behaviour);
        if (slot < 0)
        {
            return;
        }

        // Nulling keeps the later indices valid, so a hook may remove itself or others while Run
        // is looping.
        _items[slot] = null;
        SetSlot(behaviour, -1);
        _holes++;
    }

    public void Run(LifecycleDispatcher dispatcher)
    {
        _iterating = true;
        // Taken before the loop: a behaviour added by a hook, even one just removed and added
        // again, lands at or past this count.
        int count = _items.Count;
        for (int i = 0; i < count; i++)
        {
            var behaviour = _items[i];
            if (behaviour != null)
            {
                dispatcher.InvokeStep(behaviour, _kind);
            }
        }

        _iterating = false;
        if (_holes > 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        if (_iterating)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            var behaviour = _items[read];
            if (behaviour == null)
            {
                continue;
            }

            // Order is kept, as write never passes read. With [A, null, C], C moves from slot 2 to
            // 1 and the one leftover entry is cut.
            _items[write] = behaviour;
            SetSlot(behaviour, write);
            write++;
        }

        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }

    private int Slot(Behaviour b) => _kind switch
    {
        LifecycleHooks.FixedStep => b.FixedSlot,
        LifecycleHooks.Frame => b.FrameSlot,
        _ => b.LateSlot,
    };

    private void SetSlot(Behaviour b, int slot)
    {
        switch (_kind)
        {
            case LifecycleHooks.FixedStep:
                b.FixedSlot = slot;
                break;
            case LifecycleHooks.Frame:
                b.FrameSlot = slot;
                break;
            default:
                b.LateSlot = slot;
                break;
        }
    }
}
