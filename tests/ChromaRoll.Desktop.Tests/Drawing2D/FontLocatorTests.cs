/*
 * Checks the order and depth in which FontLocator.Find searches its root folders, and which
 * codepoints RaylibFont asks for. The searches run in a temporary folder, made anew for each test,
 * so installed fonts do not affect them.
 */
using ChromaRoll.Desktop.Drawing2D;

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
        // An empty file is enough, since only the returned path is compared.
        File.WriteAllText(Path.Combine(nested, FontLocator.c_FontFileName), "");
        string second = Path.Combine(_dir, "second");
        Directory.CreateDirectory(second);
        File.WriteAllText(Path.Combine(second, FontLocator.c_FontFileName), "");

        // The missing root is passed over without an exception, and a font two folders down in an
        // earlier root wins over one lying directly in a later root.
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
        // 0x489 is inside Unicode's Cyrillic block (0x400 to 0x4FF), so the list must not simply
        // take the whole block.
        Assert.DoesNotContain(0x489, codepoints);
        Assert.Equal(codepoints.Length, codepoints.Distinct().Count());
    }
}
