using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Templates;

/// <summary>Marks the root of an instantiated template, so pools can tell which template it came from.</summary>
public sealed class TemplateInstance : Component
{
    public TemplateInstance()
    {
    }

    internal TemplateInstance(Template template) => Template = template;

    public Template? Template { get; }
}
