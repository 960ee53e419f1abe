/*
 * Forwards calls to the current SystemsContainer, looking up its Instance each time rather than
 * keeping a reference. The enable and disable calls return nothing, while the initialisation calls
 * hand back a task to await.
 */
namespace ChromaRoll.Ecs;

/// <summary>The static front of the <see cref="SystemsContainer"/>; without a catalogue (shutdown) each call does nothing.</summary>
public static class ESystems
{
    public static void DisableSystemsWithTag(string tag) => SystemsContainer.Instance?.DisableSystemsWithTag(tag);

    public static void EnableSystemsWithTag(string tag) => SystemsContainer.Instance?.EnableSystemsWithTag(tag);

    public static void DisableAllRegisteredSystems() => SystemsContainer.Instance?.DisableAllRegisteredSystems();

    public static void EnableAllRegisteredSystems() => SystemsContainer.Instance?.EnableAllRegisteredSystems();

    /// <summary>
    /// Awaiting null would throw, so a missing container gives a finished task; completion alone
    /// does not prove that a T was initialised.
    /// </summary>
    public static Task SystemInitialization<T>(CancellationToken cancellation = default) where T : OnEntitySystem =>
        SystemsContainer.Instance?.SystemInitializationAwaiter<T>(cancellation) ?? Task.CompletedTask;

    public static Task SystemsWithTagInitialization(string tag, CancellationToken cancellation = default) =>
        SystemsContainer.Instance?.SystemsWithTagInitializationAwaiter(tag, cancellation) ?? Task.CompletedTask;

    public static Task AllSystemsInitialization(CancellationToken cancellation = default) =>
        SystemsContainer.Instance?.AllSystemsInitializationAwaiter(cancellation) ?? Task.CompletedTask;
}
