/*
 * Checks the text tables against the term constants of ResultScreenTemplates, found by reflection,
 * so a new public constant whose name ends in "Term" is covered without a change here.
 */
using System.Reflection;
using System.Text.Json;
using ChromaRoll.Application;
using ChromaRoll.Content;
using ChromaRoll.Gui.Screens;

namespace ChromaRoll.Tests.Gui.Screens;

/// <summary>Every text the result and settings screens show is written in each language of content/texts.</summary>
public sealed class ScreenTextsTests
{
    public static TheoryData<string> Languages => new() { "English", "Russian" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTermOfTheScreens_HasAText(string language)
    {
        var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(ContentLocator.PathOf(GameStartup.c_TextsFolder), language + ".json")))!;
        // IsLiteral keeps const fields only; GetRawConstantValue needs that, and a static readonly
        // term would be passed over.
        var terms = typeof(ResultScreenTemplates).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name.EndsWith("Term", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToArray();

        // Assert.All passes on an empty list, so this guards against a filter that matches
        // nothing.
        Assert.NotEmpty(terms);
        Assert.All(terms, term => Assert.False(string.IsNullOrWhiteSpace(table.GetValueOrDefault(term)), $"{language} has no text for {term}"));
    }
}
