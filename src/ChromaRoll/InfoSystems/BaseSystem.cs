namespace ChromaRoll.InfoSystems;

/// <summary>The base of concrete info systems without info classes: provider calls and initialisation only.</summary>
public abstract class BaseSystem : BaseSystemCore
{
    protected BaseSystem()
    {
    }
}
