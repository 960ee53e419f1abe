using System.Text.Json;
using System.Text.Json.Serialization;

namespace ChromaRoll.Content;

/// <summary>
/// Reads authored records from JSON. Unknown fields and type mismatches are errors; fields a file
/// leaves out keep the record's constructor defaults unless they are marked required.
/// </summary>
public static class ContentJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false), new ColorJsonConverter(), new Vector3JsonConverter() },
    };

    public static T Load<T>(string path) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string name = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, string.Empty, $"cannot be read: {e.Message}", e);
        }

        return Parse<T>(text, name);
    }

    /// <summary>Parses and validates <paramref name="json"/>; <paramref name="file"/> names it in errors.</summary>
    public static T Parse<T>(string json, string file) where T : class
    {
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException e)
        {
            throw new ContentException(file, FieldOf(e.Path, MissingField(e.Message)), Describe(e), e);
        }

        if (value == null)
        {
            throw new ContentException(file, string.Empty, "holds null instead of a record");
        }

        if (value is IValidatedContent validated)
        {
            var validator = new ContentValidator(file);
            validated.Validate(validator);
            validator.ThrowIfInvalid();
        }

        return value;
    }

    // "$.levels[2].reward" reads better as "levels[2].reward"; a record that lacks a required
    // field is named down to that field.
    private static string FieldOf(string? jsonPath, string? missing)
    {
        string field = string.IsNullOrEmpty(jsonPath) || jsonPath == "$" ? string.Empty : jsonPath.TrimStart('$').TrimStart('.');
        if (missing == null)
        {
            return field;
        }

        missing = JsonNamingPolicy.CamelCase.ConvertName(missing);
        return field.Length == 0 ? missing : $"{field}.{missing}";
    }

    // The serializer says "... missing required properties including: 'Name'." (or 'name', by the JSON name).
    private static string? MissingField(string message)
    {
        const string c_Marker = "missing required properties including: '";
        int start = message.IndexOf(c_Marker, StringComparison.Ordinal);
        if (start < 0)
        {
            return null;
        }

        start += c_Marker.Length;
        int end = message.IndexOf('\'', start);
        return end > start ? message[start..end] : null;
    }

    private static string Describe(JsonException e)
    {
        string message = e.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
