using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Application.Contracts;

/// <summary>
/// A contract type that keeps every instance created for a target, so a manager enabled again
/// gets its old contract back.
/// </summary>
/// <typeparam name="T">The concrete contract class itself.</typeparam>
public abstract class Contract<T> : Contract where T : Contract<T>, new()
{
    private static readonly List<T> s_contracts = new();

    protected Contract()
    {
    }

    protected Contract(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Target = target;
        Initialize();
        s_contracts.Add((T)this);
    }

    /// <summary>Every contract of this type created through <see cref="Get(object, string)"/>, in creation order.</summary>
    public static IReadOnlyList<T> Contracts => s_contracts;

    public static T Get(Component component, string identifier) =>
        Get((object)SceneObjectOf(component, nameof(component)), identifier);

    public static T Get(SceneObject sceneObject, string identifier) =>
        Get((object)CheckAlive(sceneObject, nameof(sceneObject)), identifier);

    /// <summary>The contract of this type for <paramref name="obj"/> and <paramref name="identifier"/>, created when missing.</summary>
    public static T Get(object obj, string identifier)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var existing = Find(obj, identifier);
        if (existing != null)
        {
            return existing;
        }

        var created = new T();
        created.Bind(obj, identifier);
        s_contracts.Add(created);
        return created;
    }

    public static T? TryGet(Component component, string identifier) =>
        TryGet((object)SceneObjectOf(component, nameof(component)), identifier);

    public static T? TryGet(SceneObject sceneObject, string identifier) =>
        TryGet((object)CheckAlive(sceneObject, nameof(sceneObject)), identifier);

    public static T? TryGet(object obj, string identifier)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return Find(obj, identifier);
    }

    public override void Dispose()
    {
        s_contracts.Remove((T)this);
        base.Dispose();
    }

    /// <summary>A second contract of another type on the same target.</summary>
    protected TSub GetSub<TSub>(string identifier) where TSub : Contract<TSub>, new() =>
        Contract<TSub>.Get(Target ?? throw new InvalidOperationException("The contract has no target."), identifier);

    private static T? Find(object obj, string identifier)
    {
        foreach (var contract in s_contracts)
        {
            if (ReferenceEquals(contract.Target, obj) && string.Equals(contract.Identifier, identifier, StringComparison.Ordinal))
            {
                return contract;
            }
        }

        return null;
    }

    private static SceneObject SceneObjectOf(Component? component, string argument)
    {
        if (component is not { IsAlive: true })
        {
            throw new ArgumentNullException(argument);
        }

        return component.SceneObject;
    }

    private static SceneObject CheckAlive(SceneObject? sceneObject, string argument) =>
        sceneObject is { IsDestroyed: false } ? sceneObject : throw new ArgumentNullException(argument);
}
