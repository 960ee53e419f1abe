using ChromaRoll.Ecs;

namespace ChromaRoll.InfoSystems;

/// <summary>
/// An info system over 5 info classes (adds T4). Per-frame and fixed-step calls come with the
/// live lists of all its classes; lower-arity forms are sealed.
/// </summary>
public abstract class BaseSystemCore<T0, T1, T2, T3, T4> : BaseSystemCore<T0, T1, T2, T3>
    where T0 : BaseInfoCore<T0>
    where T1 : BaseInfoCore<T1>
    where T2 : BaseInfoCore<T2>
    where T3 : BaseInfoCore<T3>
    where T4 : BaseInfoCore<T4>
{
    private readonly Type _t4Type = typeof(T4);
    private OrderedSet<T4> _info4List = new();

    private protected BaseSystemCore() => AddInfoClass(typeof(T4));

    protected Type T4Type => _t4Type;

    /// <summary>The registry's live list of <typeparamref name="T4"/>.</summary>
    protected OrderedSet<T4> Info4List => _info4List;

    /// <summary>An info of <typeparamref name="T4"/> is reported: listed while its object is active in the hierarchy.</summary>
    protected virtual void OnInfoRegistered(T4 info)
    {
    }

    /// <summary>An info of <typeparamref name="T4"/> was unlisted while the system was initialised.</summary>
    protected virtual void OnInfoRemoved(T4 info)
    {
    }

    /// <summary>Every frame, for a system with <see cref="ISystemWithUpdate"/>.</summary>
    protected virtual void OnUpdate(float dt, OrderedSet<T0> info0LinkedList, OrderedSet<T1> info1LinkedList, OrderedSet<T2> info2LinkedList, OrderedSet<T3> info3LinkedList, OrderedSet<T4> info4LinkedList)
    {
    }

    /// <summary>Every fixed step, for a system with <see cref="ISystemWithFixedUpdate"/>.</summary>
    protected virtual void OnFixedUpdate(OrderedSet<T0> info0LinkedList, OrderedSet<T1> info1LinkedList, OrderedSet<T2> info2LinkedList, OrderedSet<T3> info3LinkedList, OrderedSet<T4> info4LinkedList)
    {
    }

    protected sealed override void OnUpdate(float dt, OrderedSet<T0> info0LinkedList, OrderedSet<T1> info1LinkedList, OrderedSet<T2> info2LinkedList, OrderedSet<T3> info3LinkedList)
    {
    }

    protected sealed override void OnFixedUpdate(OrderedSet<T0> info0LinkedList, OrderedSet<T1> info1LinkedList, OrderedSet<T2> info2LinkedList, OrderedSet<T3> info3LinkedList)
    {
    }

    private protected override void BindLists(Infos registry)
    {
        base.BindLists(registry);
        _info4List = registry.GetInfosOfType<T4>();
    }

    private protected override void DispatchUpdate(float dt) => OnUpdate(dt, Info0List, Info1List, Info2List, Info3List, Info4List);

    private protected override void DispatchFixedUpdate() => OnFixedUpdate(Info0List, Info1List, Info2List, Info3List, Info4List);

    private protected override void DispatchRegistered(int classIndex, BaseInfoCore info)
    {
        if (classIndex == 4)
        {
            OnInfoRegistered((T4)info);
        }
        else
        {
            base.DispatchRegistered(classIndex, info);
        }
    }

    private protected override void DispatchRemoved(int classIndex, BaseInfoCore info)
    {
        if (classIndex == 4)
        {
            OnInfoRemoved((T4)info);
        }
        else
        {
            base.DispatchRemoved(classIndex, info);
        }
    }
}
