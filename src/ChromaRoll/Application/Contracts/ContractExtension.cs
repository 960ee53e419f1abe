/*
 * Forwards look-ups to the static methods of the generic Contract, where a component stands for
 * its scene object, so both overloads reach the same contract. A null or no longer alive receiver
 * throws ArgumentNullException there.
 */
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Application.Contracts;

/// <summary>Contract look-ups on a manager's own component or scene object.</summary>
public static class ContractExtension
{
    public static T Get<T>(this Component component, string identifier) where T : Contract<T>, new() =>
        Contract<T>.Get(component, identifier);

    public static T Get<T>(this SceneObject sceneObject, string identifier) where T : Contract<T>, new() =>
        Contract<T>.Get(sceneObject, identifier);

    /// <summary>
    /// Returns null where Get would create the contract.
    /// </summary>
    public static T? TryGet<T>(this Component component, string identifier) where T : Contract<T>, new() =>
        Contract<T>.TryGet(component, identifier);

    public static T? TryGet<T>(this SceneObject sceneObject, string identifier) where T : Contract<T>, new() =>
        Contract<T>.TryGet(sceneObject, identifier);
}
