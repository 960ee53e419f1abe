namespace ChromaRoll.Ecs;

/// <summary>A system marker: no listed entity component class may be enabled on an entity the system handles.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class OnEntitiesWithoutComponentsAttribute : Attribute
{
    public OnEntitiesWithoutComponentsAttribute(params Type[] excludedComponents) =>
        ExcludedComponents = excludedComponents ?? [];

    public IReadOnlyList<Type> ExcludedComponents { get; }
}
