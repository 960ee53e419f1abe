namespace ChromaRoll.InfoSystems;

/// <summary>The base of concrete info systems over 5 info classes.</summary>
public abstract class BaseSystem<T0, T1, T2, T3, T4> : BaseSystemCore<T0, T1, T2, T3, T4>
    where T0 : BaseInfoCore<T0>
    where T1 : BaseInfoCore<T1>
    where T2 : BaseInfoCore<T2>
    where T3 : BaseInfoCore<T3>
    where T4 : BaseInfoCore<T4>
{
    protected BaseSystem()
    {
    }
}
