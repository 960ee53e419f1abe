namespace ChromaRoll.Application.Contracts;

/// <summary>An observer object that can be attached to a stream with <see cref="ScenarioExtensions.SubscribeScenario{T}"/>.</summary>
public abstract class Scenario<T>
{
    public abstract void Run(T args);
}
