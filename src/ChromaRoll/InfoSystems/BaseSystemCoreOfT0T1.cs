using ChromaRoll.Ecs;

namespace ChromaRoll.InfoSystems;

/// <summary>
/// An info system over 2 info classes (adds T1). Per-frame and fixed-step calls come with the
/// live lists of all its classes; lower-arity forms are sealed.
/// </summary>
public abstract class BaseSystemCore<T0, T1> : BaseSystemCore<T0>
    where T0 : BaseInfoCore<T0>
    where T1 : BaseInfoCore<T1>
{
    private readonly Type _t1Type = typeof(T1);
    private OrderedSet<T1> _info1List = new();

    private protected BaseSystemCore() => AddInfoClass(typeof(T1));

    protected Type T1Type => _t1Type;

    /// <summary>The registry's live list of <typeparamref name="T1"/>.</summary>
    protected OrderedSet<T1> Info1List => _info1List;

    /// <summary>An info of <typeparamref name="T1"/> is reported: listed while its object is active in the hierarchy.</summary>
    protected virtual void OnInfoRegistered(T1 info)
    {
    }

    /// <summary>An info of <typeparamref name="T1"/> was unlisted while the system was initialised.</summary>
    protected virtual void OnInfoRemoved(T1 info)
    {
    }

    /// <summary>Every frame, for a system with <see cref="ISystemWithUpdate"/>.</summary>
    protected virtual void OnUpdate(float dt, OrderedSet<T0> info0LinkedList, OrderedSet<T1> info1LinkedList)
    {
    }

    /// <summary>Every fixed step, for a system with <see cref="ISystemWithFixedUpdate"/>.</summary>
    protected virtual void OnFixedUpdate(OrderedSet<T0> info0LinkedList, OrderedSet<T1> info1LinkedList)
    {
    }

    protected sealed override void OnUpdate(float dt, OrderedSet<T0> info0LinkedList)
    {
    }

    protected sealed override void OnFixedUpdate(OrderedSet<T0> info0LinkedList)
    {
    }

    private protected override void BindLists(Infos registry)
    {
        base.BindLists(registry);
        _info1List = registry.GetInfosOfType<T1>();
    }

    private protected override void DispatchUpdate(float dt) => OnUpdate(dt, Info0List, Info1List);

    private protected override void DispatchFixedUpdate() => OnFixedUpdate(Info0List, Info1List);

    private protected override void DispatchRegistered(int classIndex, BaseInfoCore info)
    {
        if (classIndex == 1)
        {
            OnInfoRegistered((T1)info);
        }
        else
        {
            base.DispatchRegistered(classIndex, info);
        }
    }

    private protected override void DispatchRemoved(int classIndex, BaseInfoCore info)
    {
        if (classIndex == 1)
        {
            OnInfoRemoved((T1)info);
        }
        else
        {
            base.DispatchRemoved(classIndex, info);
        }
    }
}
