/*
 * Finds display text by term key in per-language tables held in memory. AddTable and LoadFolder
 * fill the tables, merging into a language that already exists, with later text replacing earlier.
 * Get and TryGet search the current language, then the fallback; only Get logs a miss. Changing
 * Language loads nothing: it redirects later lookups and raises LanguageChanged.
 */
using System.Text.Json;
using ChromaRoll.Engine.Logging;

namespace ChromaRoll.Engine.Localization;

/// <summary>
/// Texts by term key, one table a language. A term missing from the current language falls back
/// to English, then to the key itself (reported once).
/// </summary>
public sealed class Localizer
{
    public const string c_FallbackLanguage = "English";

    /// <summary>
    /// Language names match without regard to case, while the terms in each inner table are
    /// case-sensitive.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Keyed by term alone, so a term reported under one language is not reported again after a
    /// switch.
    /// </summary>
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private string _language = c_FallbackLanguage;

    public Localizer(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    public string Language
    {
        get => _language;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            if (_language == value)
            {
                return;
            }

            // Stored before the event is raised, so a handler that calls Get already sees the new
            // language.
            _language = value;
            LanguageChanged?.Invoke();
        }
    }

    public IEnumerable<string> Languages => _tables.Keys;

    public event Action? LanguageChanged;

    public void AddTable(string language, IReadOnlyDictionary<string, string> terms)
    {
        ArgumentException.ThrowIfNullOrEmpty(language);
        ArgumentNullException.ThrowIfNull(terms);
        if (!_tables.TryGetValue(language, out var table))
        {
            table = new Dictionary<string, string>(StringComparer.Ordinal);
            _tables[language] = table;
        }

        foreach (var (term, text) in terms)
        {
            table[term] = text;
        }
    }

    /// <summary>Reads every "&lt;Language&gt;.json" of a folder: one object of term to text.</summary>
    public void LoadFolder(string directory)
    {
        // Sorted so that the merge order is fixed: files whose names differ only in case share one
        // table, and there the later file wins.
        foreach (var file in Directory.EnumerateFiles(directory, "*.json").Order(StringComparer.Ordinal))
        {
            Dictionary<string, string>? terms;
            try
            {
                terms = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file));
            }
            catch (JsonException e)
            {
                throw new InvalidDataException($"{file}: not a table of term to text ({e.Message})", e);
            }

            // A file holding just the JSON literal null deserializes to null; its language is
            // still registered, with no terms added.
            AddTable(Path.GetFileNameWithoutExtension(file), terms ?? new Dictionary<string, string>());
        }
    }

    public bool TryGet(string term, out string text)
    {
        ArgumentNullException.ThrowIfNull(term);
        if ((_tables.TryGetValue(_language, out var table) && table.TryGetValue(term, out text!))
            || (_tables.TryGetValue(c_FallbackLanguage, out table) && table.TryGetValue(term, out text!)))
        {
            return true;
        }

        text = term;
        return false;
    }

    public string Get(string term)
    {
        if (TryGet(term, out var text))
        {
            return text;
        }

        if (_reportedMissing.Add(term))
        {
            _log.LogWarning($"No text for term \"{term}\" in {_language}.");
        }

        return term;
    }
}
