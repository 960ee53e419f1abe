/*
 * Gathers rule violations while a content record checks itself, so that one pass can find several
 * before anything is thrown. ContentJson.Parse creates one for the file, passes it to the record's
 * Validate and then calls ThrowIfInvalid. Nested and Each call back into child records, pushing
 * field names on a shared scope stack that Qualify joins in front of the reported field.
 */
namespace ChromaRoll.Content;

/// <summary>Collects the problems of one file; fields are named by their JSON path.</summary>
public sealed class ContentValidator
{
    private readonly List<(string Field, string Problem)> _problems = new();
    private readonly Stack<string> _scope = new();

    public ContentValidator(string file) => File = file;

    public string File { get; }

    public IReadOnlyList<(string Field, string Problem)> Problems => _problems;

    public void Error(string field, string problem) => _problems.Add((Qualify(field), problem));

    public void Require(bool condition, string field, string problem)
    {
        if (!condition)
        {
            Error(field, problem);
        }
    }

    public void NotEmpty<T>(IReadOnlyCollection<T>? items, string field)
    {
        if (items == null || items.Count == 0)
        {
            Error(field, "must hold at least one entry");
        }
    }

    public void AtLeast(float value, float minimum, string field) =>
        Require(value >= minimum && !float.IsNaN(value), field, $"must be at least {minimum} (is {value})");

    public void Positive(float value, string field) =>
        Require(value > 0f && !float.IsNaN(value), field, $"must be above 0 (is {value})");

    /// <summary>Validates <paramref name="child"/> with its fields named below <paramref name="field"/>.</summary>
    public void Nested(IValidatedContent? child, string field)
    {
        if (child == null)
        {
            Error(field, "is missing");
            return;
        }

        _scope.Push(field);
        try
        {
            child.Validate(this);
        }
        finally
        {
            // Popping in finally keeps later fields from being named below this child if its
            // Validate throws.
            _scope.Pop();
        }
    }

    /// <summary>Validates every entry, named field[i].</summary>
    public void Each<T>(IReadOnlyList<T>? items, string field) where T : IValidatedContent
    {
        // A null list adds no error here, though NotEmpty reports one; a null entry within the
        // list is reported by Nested.
        if (items == null)
        {
            return;
        }

        for (int i = 0; i < items.Count; i++)
        {
            Nested(items[i], $"{field}[{i}]");
        }
    }

    /// <summary>Throws the first problem, if any, as a <see cref="ContentException"/>.</summary>
    public void ThrowIfInvalid()
    {
        if (_problems.Count > 0)
        {
            var (field, problem) = _problems[0];
            // With three problems, the message gives the first and ends in "(and 2 more
            // problem(s))".
            string more = _problems.Count > 1 ? $" (and {_problems.Count - 1} more problem(s))" : string.Empty;
            throw new ContentException(File, field, problem + more);
        }
    }

    private string Qualify(string field)
    {
        if (_scope.Count == 0)
        {
            return field;
        }

        // The stack enumerates innermost first.
        var parts = _scope.Reverse().Append(field).Where(p => p.Length > 0);
        // Scopes "levels" and "[2]" with field "reward" join to "levels.[2].reward" and become
        // "levels[2].reward"; an empty field names the scope itself.
        return string.Join('.', parts).Replace(".[", "[", StringComparison.Ordinal);
    }
}
