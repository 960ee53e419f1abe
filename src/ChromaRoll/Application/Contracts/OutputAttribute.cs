namespace ChromaRoll.Application.Contracts;

/// <summary>Marks a contract member through which the manager publishes its state or events.</summary>
public sealed class OutputAttribute : DescriptionAttribute
{
    public OutputAttribute(string description = "")
        : base(description)
    {
    }
}
