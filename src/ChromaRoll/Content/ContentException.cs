namespace ChromaRoll.Content;

/// <summary>An authored file that cannot be used, naming the file and the field at fault.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string field, string problem, Exception? inner = null)
        : base($"{file}: {(string.IsNullOrEmpty(field) ? "(file)" : field)}: {problem}", inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>Path of the field within the file, such as "levels[2].reward"; empty for the file as a whole.</summary>
    public string Field { get; }

    public string Problem { get; }
}
