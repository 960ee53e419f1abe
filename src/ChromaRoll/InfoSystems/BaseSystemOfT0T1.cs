namespace ChromaRoll.InfoSystems;

/// <summary>The base of concrete info systems over 2 info classes.</summary>
public abstract class BaseSystem<T0, T1> : BaseSystemCore<T0, T1>
    where T0 : BaseInfoCore<T0>
    where T1 : BaseInfoCore<T1>
{
    protected BaseSystem()
    {
    }
}
