namespace ChromaRoll.Ecs;

/// <summary>A system marker: tags by which the systems catalogue enables, disables and awaits systems.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class SystemTagsAttribute : Attribute
{
    public SystemTagsAttribute(params string[] tags) => Tags = tags ?? [];

    public IReadOnlyList<string> Tags { get; }
}
