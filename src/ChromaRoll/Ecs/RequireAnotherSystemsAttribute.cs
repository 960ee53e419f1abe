namespace ChromaRoll.Ecs;

/// <summary>A system marker: systems that must be catalogued too; checked when the system starts.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireAnotherSystemsAttribute : Attribute
{
    public RequireAnotherSystemsAttribute(params Type[] requiredSystems) => RequiredSystems = requiredSystems ?? [];

    public IReadOnlyList<Type> RequiredSystems { get; }
}
