namespace ChromaRoll.Content;

/// <summary>A record read from a file that checks what JSON typing cannot: ranges, lengths, references.</summary>
public interface IValidatedContent
{
    void Validate(ContentValidator validator);
}
