namespace ChromaRoll.Application.Contracts;

/// <summary>Marks a contract member through which users push requests into the manager.</summary>
public sealed class InputAttribute : DescriptionAttribute
{
    public InputAttribute(string description = "")
        : base(description)
    {
    }
}
