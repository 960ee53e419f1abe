/*
 * Checks the search for the font file and the set of codepoints the font is loaded with. The
 * search tests build small folder trees under a temporary directory; xUnit constructs the class
 * anew for each test and disposes it afterwards, so no tree leaks into the next test. The
 * codepoint tests need no window, and one of them reads the game's text tables, so a text with a
 * character outside the set fails here.
 */
using System.Text.Json;
using ChromaRoll.Application;
using ChromaRoll.Content;
using ChromaRoll.Desktop.Drawing2D;
using ChromaRoll.Gui.Screens.Developer;

namespace ChromaRoll.Desktop.Tests.Drawing2D;

public sealed class FontLocatorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-fonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Find_LooksInTheRootsInOrder_AndAFewLevelsDown()
    {
        string missing = Path.Combine(_dir, "missing");
        string first = Path.Combine(_dir, "first");
        string nested = Path.Combine(first, "truetype", "dejavu");
        Directory.CreateDirectory(nested);
        File.WriteAllText(Path.Combine(nested, FontLocator.c_FontFileName), "");
        string second = Path.Combine(_dir, "second");
        Directory.CreateDirectory(second);
        File.WriteAllText(Path.Combine(second, FontLocator.c_FontFileName), "");

        // The root that was never created must be passed over without an exception. Swapping the
        // other two shows that the order of the roots decides, not the depth: "first" holds the
        // font two folders down and still wins over "second", which holds it directly.
        Assert.Equal(Path.Combine(nested, FontLocator.c_FontFileName), FontLocator.Find([missing, first, second]));
        Assert.Equal(Path.Combine(second, FontLocator.c_FontFileName), FontLocator.Find([second, first]));
    }

    [Fact]
    public void Find_GivesNull_WhenNoRootHasTheFont()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "a", "b"));

        Assert.Null(FontLocator.Find([_dir, "", Path.Combine(_dir, "nothing")]));
    }

    [Fact]
    public void Codepoints_CoverAsciiAndCyrillic()
    {
        var codepoints = RaylibFont.Codepoints();

        Assert.Contains('A', codepoints);
        Assert.Contains('~', codepoints);
        Assert.Contains('Ж', codepoints);
        Assert.Contains('ё', codepoints);
        // U+0489 lies inside the Cyrillic block (U+0400 to U+04FF), so the set must not simply
        // take the whole block.
        Assert.DoesNotContain(0x489, codepoints);
        Assert.Equal(codepoints.Length, codepoints.Distinct().Count());
    }

    [Fact]
    public void Codepoints_HoldEveryCharacterOfTheTextsInEachLanguage_AndTheLogsCutMark()
    {
        var loaded = RaylibFont.Codepoints().ToHashSet();
        var missing = new List<string>();
        foreach (string file in Directory.GetFiles(ContentLocator.PathOf(GameStartup.c_TextsFolder), "*.json"))
        {
            var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;
            foreach (var (term, text) in table)
            {
                // Runes rather than chars, so a surrogate pair is looked up as the one codepoint
                // it encodes.
                foreach (var rune in text.EnumerateRunes())
                {
                    if (rune.Value != '\n' && !loaded.Contains(rune.Value))
                    {
                        missing.Add($"{Path.GetFileName(file)} {term}: U+{rune.Value:X4}");
                    }
                }
            }
        }

        foreach (var rune in DeveloperWidgetsScreen.c_CutMark.EnumerateRunes())
        {
            if (!loaded.Contains(rune.Value))
            {
                missing.Add($"the log's cut mark: U+{rune.Value:X4}");
            }
        }

        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }
}
