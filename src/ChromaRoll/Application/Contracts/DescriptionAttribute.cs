namespace ChromaRoll.Application.Contracts;

/// <summary>Documents a contract member; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method, Inherited = true)]
public class DescriptionAttribute : Attribute
{
    public DescriptionAttribute(string description = "") => Description = description;

    public string Description { get; }
}
