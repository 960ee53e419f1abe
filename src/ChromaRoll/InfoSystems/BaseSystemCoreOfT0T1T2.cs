using ChromaRoll.Ecs;

namespace ChromaRoll.InfoSystems;

/// <summary>
/// An info system over 3 info classes (adds T2). Per-frame and fixed-step calls come with the
/// live lists of all its classes; lower-arity forms are sealed.
/// </summary>
public abstract class BaseSystemCore<T0, T1, T2> : BaseSystemCore<T0, T1>
    where T0 : BaseInfoCore<T0>
    where T1 : BaseInfoCore<T1>
    where T2 : BaseInfoCore<T2>
{
    private readonly Type _t2Type = typeof(T2);
    private OrderedSet<T2> _info2List = new();

    private protected BaseSystemCore() => AddInfoClass(typeof(T2));

    protected Type T2Type => _t2Type;

    /// <summary>The registry's live list of <typeparamref name="T2"/>.</summary>
    protected OrderedSet<T2> Info2List => _info2List;

    /// <summary>An info of <typeparamref name="T2"/> is reported: listed while its object is active in the hierarchy.</summary>
    protected virtual void OnInfoRegistered(T2 info)
    {
    }

    /// <summary>An info of <typeparamref name="T2"/> was unlisted while the system was initialised.</summary>
    protected virtual void OnInfoRemoved(T2 info)
    {
    }

    /// <summary>Every frame, for a system with <see cref="ISystemWithUpdate"/>.</summary>
    protected virtual void OnUpdate(float dt, OrderedSet<T0> info0LinkedList, OrderedSet<T1> info1LinkedList, OrderedSet<T2> info2LinkedList)
    {
    }

    /// <summary>Every fixed step, for a system with <see cref="ISystemWithFixedUpdate"/>.</summary>
    protected virtual void OnFixedUpdate(OrderedSet<T0> info0LinkedList, OrderedSet<T1> info1LinkedList, OrderedSet<T2> info2LinkedList)
    {
    }

    protected sealed override void OnUpdate(float dt, OrderedSet<T0> info0LinkedList, OrderedSet<T1> info1LinkedList)
    {
    }

    protected sealed override void OnFixedUpdate(OrderedSet<T0> info0LinkedList, OrderedSet<T1> info1LinkedList)
    {
    }

    private protected override void BindLists(Infos registry)
    {
        base.BindLists(registry);
        _info2List = registry.GetInfosOfType<T2>();
    }

    private protected override void DispatchUpdate(float dt) => OnUpdate(dt, Info0List, Info1List, Info2List);

    private protected override void DispatchFixedUpdate() => OnFixedUpdate(Info0List, Info1List, Info2List);

    private protected override void DispatchRegistered(int classIndex, BaseInfoCore info)
    {
        if (classIndex == 2)
        {
            OnInfoRegistered((T2)info);
        }
        else
        {
            base.DispatchRegistered(classIndex, info);
        }
    }

    private protected override void DispatchRemoved(int classIndex, BaseInfoCore info)
    {
        if (classIndex == 2)
        {
            OnInfoRemoved((T2)info);
        }
        else
        {
            base.DispatchRemoved(classIndex, info);
        }
    }
}
