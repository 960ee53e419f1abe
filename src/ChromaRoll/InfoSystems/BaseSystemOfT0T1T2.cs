namespace ChromaRoll.InfoSystems;

/// <summary>The base of concrete info systems over 3 info classes.</summary>
public abstract class BaseSystem<T0, T1, T2> : BaseSystemCore<T0, T1, T2>
    where T0 : BaseInfoCore<T0>
    where T1 : BaseInfoCore<T1>
    where T2 : BaseInfoCore<T2>
{
    protected BaseSystem()
    {
    }
}
