namespace ChromaRoll.Ecs;

/// <summary>A system marker: every listed entity component class must be enabled on an entity the system handles.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class OnEntitiesWithComponentsAttribute : Attribute
{
    public OnEntitiesWithComponentsAttribute(params Type[] requiredComponents) =>
        RequiredComponents = requiredComponents ?? [];

    public IReadOnlyList<Type> RequiredComponents { get; }
}
