/*
 * Passes each value of a stream to a scenario's Run until the returned subscription is disposed.
 */
using R3;

namespace ChromaRoll.Application.Contracts;

public static class ScenarioExtensions
{
    public static IDisposable SubscribeScenario<T>(this Observable<T> source, Scenario<T> scenario)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(scenario);
        // The scenario travels as state, so the lambda captures nothing.
        return source.Subscribe(scenario, static (value, s) => s.Run(value));
    }
}
