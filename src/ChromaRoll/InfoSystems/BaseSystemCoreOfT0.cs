using ChromaRoll.Ecs;

namespace ChromaRoll.InfoSystems;

/// <summary>
/// An info system over 1 info class. Per-frame and fixed-step calls come with the
/// live lists of all its classes; lower-arity forms are sealed.
/// </summary>
public abstract class BaseSystemCore<T0> : BaseSystemCore
    where T0 : BaseInfoCore<T0>
{
    private readonly Type _t0Type = typeof(T0);
    private OrderedSet<T0> _info0List = new();

    private protected BaseSystemCore() => AddInfoClass(typeof(T0));

    /// <summary>The info registry, fetched when the system is created.</summary>
    protected Infos? InfosContainer => Registry;

    protected Type T0Type => _t0Type;

    /// <summary>The registry's live list of <typeparamref name="T0"/>.</summary>
    protected OrderedSet<T0> Info0List => _info0List;

    /// <summary>An info of <typeparamref name="T0"/> is reported: listed while its object is active in the hierarchy.</summary>
    protected virtual void OnInfoRegistered(T0 info)
    {
    }

    /// <summary>An info of <typeparamref name="T0"/> was unlisted while the system was initialised.</summary>
    protected virtual void OnInfoRemoved(T0 info)
    {
    }

    /// <summary>Every frame, for a system with <see cref="ISystemWithUpdate"/>.</summary>
    protected virtual void OnUpdate(float dt, OrderedSet<T0> info0LinkedList)
    {
    }

    /// <summary>Every fixed step, for a system with <see cref="ISystemWithFixedUpdate"/>.</summary>
    protected virtual void OnFixedUpdate(OrderedSet<T0> info0LinkedList)
    {
    }

    protected sealed override void OnUpdate(float dt)
    {
    }

    protected sealed override void OnFixedUpdate()
    {
    }

    private protected override void BindLists(Infos registry)
    {
        _info0List = registry.GetInfosOfType<T0>();
    }

    private protected override void DispatchUpdate(float dt) => OnUpdate(dt, Info0List);

    private protected override void DispatchFixedUpdate() => OnFixedUpdate(Info0List);

    private protected override void DispatchRegistered(int classIndex, BaseInfoCore info)
    {
        if (classIndex == 0)
        {
            OnInfoRegistered((T0)info);
        }
    }

    private protected override void DispatchRemoved(int classIndex, BaseInfoCore info)
    {
        if (classIndex == 0)
        {
            OnInfoRemoved((T0)info);
        }
    }
}
