/*
 * Tests term lookup, language switching and loading tables from JSON files. Each test starts with
 * a small English table and a smaller Russian one, and with a log whose entries are captured. A
 * lookup tries the current language, then English, and at last gives back the key itself with a
 * warning.
 */
using ChromaRoll.Engine.Localization;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Tests.TestSupport;

namespace ChromaRoll.Engine.Tests.Localization;

public sealed class LocalizerTests
{
    private readonly EngineLog _log = new();
    private readonly LogCapture _logs = new();
    private readonly Localizer _localizer;

    public LocalizerTests()
    {
        _log.AddSink(_logs);
        _localizer = new Localizer(_log);
        _localizer.AddTable("English", new Dictionary<string, string> { ["STR_PLAY"] = "Play", ["STR_SHOP"] = "Shop" });
        // STR_SHOP is left out on purpose, so that looking it up in Russian has to fall back to
        // English.
        _localizer.AddTable("Russian", new Dictionary<string, string> { ["STR_PLAY"] = "Играть" });
    }

    /// <summary>
    /// Language names match without regard to case, and a language with no table, such as German,
    /// is accepted and served from English. Falling back is normal, so it logs nothing.
    /// </summary>
    [Theory]
    [InlineData("English", "STR_PLAY", "Play")]
    [InlineData("Russian", "STR_PLAY", "Играть")]
    [InlineData("russian", "STR_PLAY", "Играть")]
    [InlineData("Russian", "STR_SHOP", "Shop")]
    [InlineData("German", "STR_SHOP", "Shop")]
    public void Get_LooksTheTermUpInTheLanguage_ThenInEnglish(string language, string term, string expected)
    {
        _localizer.Language = language;

        Assert.Equal(expected, _localizer.Get(term));
        Assert.True(_localizer.TryGet(term, out var text));
        Assert.Equal(expected, text);
        Assert.Empty(_logs.Entries);
    }

    [Fact]
    public void MissingTerm_GivesTheKey_AndWarnsOnce()
    {
        Assert.Equal("STR_NOPE", _localizer.Get("STR_NOPE"));
        Assert.Equal("STR_NOPE", _localizer.Get("STR_NOPE"));
        Assert.False(_localizer.TryGet("STR_NOPE", out var text));
        // TryGet reports the miss with false but still hands out the key. Three lookups of the
        // same term leave a single warning.
        Assert.Equal("STR_NOPE", text);

        var warning = Assert.Single(_logs.Entries);
        Assert.Equal(LogType.Warning, warning.Type);
        Assert.Contains("\"STR_NOPE\"", warning.Condition, StringComparison.Ordinal);
    }

    [Fact]
    public void LanguageChanged_IsRaisedOnARealChangeOnly()
    {
        int changes = 0;
        _localizer.LanguageChanged += () => changes++;

        _localizer.Language = "Russian";
        // Setting the language it already has raises no event.
        _localizer.Language = "Russian";

        Assert.Equal(1, changes);
        Assert.Throws<ArgumentException>(() => _localizer.Language = "");
    }

    [Fact]
    public void LoadFolder_ReadsOneTablePerLanguageFile_AndRejectsBadFiles()
    {
        using var directory = new TempDirectory();
        File.WriteAllText(directory.File("English.json"), "{\"STR_HELLO\": \"Hello\"}");
        File.WriteAllText(directory.File("Spanish.json"), "{\"STR_HELLO\": \"Hola\"}");
        _localizer.LoadFolder(directory.Path);

        _localizer.Language = "Spanish";
        Assert.Equal("Hola", _localizer.Get("STR_HELLO"));
        // STR_PLAY is in neither file. It is found because loading English.json adds to the
        // English table made in the constructor and does not replace it.
        Assert.Equal("Play", _localizer.Get("STR_PLAY"));
        Assert.Contains("Spanish", _localizer.Languages);

        // Valid JSON, but an array where an object of terms is expected. The error has to name the
        // file.
        File.WriteAllText(directory.File("Broken.json"), "[1]");
        var error = Assert.Throws<InvalidDataException>(() => _localizer.LoadFolder(directory.Path));
        Assert.Contains("Broken.json", error.Message, StringComparison.Ordinal);
    }
}
