/*
 * Checks the startup settings and the loading texts that ship with the game. The authored files
 * are loaded as they are, while bad settings are parsed from inline JSON under the real file name
 * so that the error prefix can be compared.
 */
using ChromaRoll.Content;

namespace ChromaRoll.Tests.Content;

public sealed class StartupSettingsTests
{
    [Fact]
    public void AuthoredFile_NamesTheProductionScene()
    {
        var settings = StartupSettings.Load();

        Assert.Equal("Production", settings.ProductionScene);
    }

    /// <summary>
    /// A blank scene name is refused like a missing one, and an unknown extra field is refused even
    /// beside a valid scene.
    /// </summary>
    [Theory]
    [InlineData("""{ }""", "productionScene", "productionScene")]
    [InlineData("""{ "productionScene": " " }""", "productionScene", "must name a scene")]
    [InlineData("""{ "productionScene": "Loading" }""", "productionScene", "must not be the loading scene")]
    [InlineData("""{ "productionScene": "Production", "firstScene": 1 }""", "firstScene", "firstScene")]
    [InlineData("""{ "productionScene": 7 }""", "productionScene", "")]
    public void BadSettings_NameTheFileAndTheField(string json, string field, string problem)
    {
        var error = Assert.Throws<ContentException>(() => ContentJson.Parse<StartupSettings>(json, StartupSettings.c_FileName));

        // The colon after the field makes this an exact match of the field name, not just of its
        // beginning.
        Assert.StartsWith($"startup.json: {field}: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AuthoredTexts_HoldTheLoadingTerms()
    {
        using var scope = new Ecs.EngineScope();
        scope.Runtime.Localization.LoadFolder(ContentLocator.PathOf(ChromaRoll.Application.GameStartup.c_TextsFolder));

        foreach (string term in new[] { "STR_LOADING_DEFAULT", "STR_LOADING_SCENE", "STR_REGISTER_MANAGERS" })
        {
            // The term doubles as the assertion message, so a failure shows which text is missing.
            Assert.True(scope.Runtime.Localization.TryGet(term, out string text), term);
            Assert.False(string.IsNullOrWhiteSpace(text));
        }
    }
}
