using ChromaRoll.Ecs;

namespace ChromaRoll.InfoSystems;

/// <summary>
/// An info system over 4 info classes (adds T3). Per-frame and fixed-step calls come with the
/// live lists of all its classes; lower-arity forms are sealed.
/// </summary>
public abstract class BaseSystemCore<T0, T1, T2, T3> : BaseSystemCore<T0, T1, T2>
    where T0 : BaseInfoCore<T0>
    where T1 : BaseInfoCore<T1>
    where T2 : BaseInfoCore<T2>
    where T3 : BaseInfoCore<T3>
{
    private readonly Type _t3Type = typeof(T3);
    private OrderedSet<T3> _info3List = new();

    private protected BaseSystemCore() => AddInfoClass(typeof(T3));

    protected Type T3Type => _t3Type;

    /// <summary>The registry's live list of <typeparamref name="T3"/>.</summary>
    protected OrderedSet<T3> Info3List => _info3List;

    /// <summary>An info of <typeparamref name="T3"/> is reported: listed while its object is active in the hierarchy.</summary>
    protected virtual void OnInfoRegistered(T3 info)
    {
    }

    /// <summary>An info of <typeparamref name="T3"/> was unlisted while the system was initialised.</summary>
    protected virtual void OnInfoRemoved(T3 info)
    {
    }

    /// <summary>Every frame, for a system with <see cref="ISystemWithUpdate"/>.</summary>
    protected virtual void OnUpdate(float dt, OrderedSet<T0> info0LinkedList, OrderedSet<T1> info1LinkedList, OrderedSet<T2> info2LinkedList, OrderedSet<T3> info3LinkedList)
    {
    }

    /// <summary>Every fixed step, for a system with <see cref="ISystemWithFixedUpdate"/>.</summary>
    protected virtual void OnFixedUpdate(OrderedSet<T0> info0LinkedList, OrderedSet<T1> info1LinkedList, OrderedSet<T2> info2LinkedList, OrderedSet<T3> info3LinkedList)
    {
    }

    protected sealed override void OnUpdate(float dt, OrderedSet<T0> info0LinkedList, OrderedSet<T1> info1LinkedList, OrderedSet<T2> info2LinkedList)
    {
    }

    protected sealed override void OnFixedUpdate(OrderedSet<T0> info0LinkedList, OrderedSet<T1> info1LinkedList, OrderedSet<T2> info2LinkedList)
    {
    }

    private protected override void BindLists(Infos registry)
    {
        base.BindLists(registry);
        _info3List = registry.GetInfosOfType<T3>();
    }

    private protected override void DispatchUpdate(float dt) => OnUpdate(dt, Info0List, Info1List, Info2List, Info3List);

    private protected override void DispatchFixedUpdate() => OnFixedUpdate(Info0List, Info1List, Info2List, Info3List);

    private protected override void DispatchRegistered(int classIndex, BaseInfoCore info)
    {
        if (classIndex == 3)
        {
            OnInfoRegistered((T3)info);
        }
        else
        {
            base.DispatchRegistered(classIndex, info);
        }
    }

    private protected override void DispatchRemoved(int classIndex, BaseInfoCore info)
    {
        if (classIndex == 3)
        {
            OnInfoRemoved((T3)info);
        }
        else
        {
            base.DispatchRemoved(classIndex, info);
        }
    }
}
