namespace ChromaRoll.Application.Contracts;

/// <summary>Marks a contract member that is internal to the manager.</summary>
public sealed class InternalAttribute : DescriptionAttribute
{
    public InternalAttribute(string description = "")
        : base(description)
    {
    }
}
