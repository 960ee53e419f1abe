namespace ChromaRoll.Application.Contracts;

/// <summary>
/// The public surface of a manager: reactive values it publishes, commands it accepts. Owned by a
/// target (the manager's scene object) and told apart on that target by an identifier.
/// </summary>
public abstract class Contract : IDisposable
{
    protected Contract()
    {
    }

    /// <summary>The owner, compared by identity.</summary>
    public object? Target { get; protected set; }

    public string? Identifier { get; protected set; }

    public virtual void Dispose()
    {
    }

    /// <summary>Called once, right after <see cref="Target"/> and <see cref="Identifier"/> are set.</summary>
    protected virtual void Initialize()
    {
    }

    // Contract<T>.Get fills in a fresh contract through this.
    private protected void Bind(object target, string? identifier)
    {
        Target = target;
        Identifier = identifier;
        Initialize();
    }
}
