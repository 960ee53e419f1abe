namespace ChromaRoll.InfoSystems;

/// <summary>The base of concrete info systems over 1 info class.</summary>
public abstract class BaseSystem<T0> : BaseSystemCore<T0>
    where T0 : BaseInfoCore<T0>
{
    protected BaseSystem()
    {
    }
}
