/*
 * Reads the output of a capture run back into memory so that tests can compare screens. Load pairs
 * each layout JSON in the "layout" subfolder with the PNG of the same base name one level up, and
 * Of then picks out one screen's showings. Layouts are parsed at once but pictures are decoded on
 * demand, so the capture folder must still exist when a picture is first read.
 */
using System.Text.Json.Nodes;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>The pictures and layouts a <c>--capture-screens</c> run wrote, in the order the screens opened.</summary>
public sealed class ScreenTour
{
    private ScreenTour(IReadOnlyList<Shot> shots) => Shots = shots;

    public IReadOnlyList<Shot> Shots { get; }

    /// <summary>The showings of one screen, first first.</summary>
    public IReadOnlyList<Shot> Of(string screen) => Shots.Where(s => s.Screen == screen).ToList();

    public static ScreenTour Load(string directory)
    {
        var shots = new List<Shot>();
        // The file system promises no order, so the ordinal sort of the names is what makes the
        // shots chronological. Numbers in names need equal width: "10" sorts before "2".
        foreach (string json in Directory.GetFiles(Path.Combine(directory, "layout"), "*.json").Order(StringComparer.Ordinal))
        {
            var root = JsonNode.Parse(File.ReadAllText(json))!;
            string png = Path.Combine(directory, Path.GetFileNameWithoutExtension(json) + ".png");
            Assert.True(File.Exists(png), $"{Path.GetFileName(json)} has no picture beside it.");
            shots.Add(new Shot(
                Path.GetFileNameWithoutExtension(json),
                root["screen"]!.GetValue<string>(),
                png,
                Rect.Read(root["safeArea"]!),
                Widgets(root["widgets"]),
                Widgets(root["topPanel"])));
        }

        return new ScreenTour(shots);
    }

    /// <summary>
    /// A missing or non-array node gives an empty list, but within a widget only "text" may be
    /// absent.
    /// </summary>
    private static List<Widget> Widgets(JsonNode? list) =>
        list is JsonArray array
            ? array.Select(w => new Widget(w!["path"]!.GetValue<string>(), w["kind"]!.GetValue<string>(), Rect.Read(w["rect"]!), w["alpha"]!.GetValue<float>(), w["text"]?.GetValue<string>())).ToList()
            : [];

    public sealed record Shot(string Name, string Screen, string PicturePath, Rect SafeArea, IReadOnlyList<Widget> Widgets, IReadOnlyList<Widget> TopPanel)
    {
        private PngImage? _picture;

        public PngImage Picture => _picture ??= PngImage.Load(PicturePath);

        public override string ToString() => Name;
    }

    public sealed record Widget(string Path, string Kind, Rect Rect, float Alpha, string? Text)
    {
        public bool IsText => Kind == "text";
    }

    public readonly record struct Rect(float X, float Y, float Width, float Height)
    {
        public float Right => X + Width;

        public float Bottom => Y + Height;

        /// <summary>
        /// A positive margin forgives shallow overlaps: spans 0 to 10 and 9 to 20 overlap by 1, and
        /// with margin 1 they do not count, since 9 + 1 &lt; 10 is false.
        /// </summary>
        public bool Overlaps(Rect other, float margin = 0f) =>
            X + margin < other.Right && other.X + margin < Right && Y + margin < other.Bottom && other.Y + margin < Bottom;

        public bool Inside(Rect outer, float tolerance) =>
            X >= outer.X - tolerance && Y >= outer.Y - tolerance && Right <= outer.Right + tolerance && Bottom <= outer.Bottom + tolerance;

        public static Rect Read(JsonNode node) =>
            new(node["x"]!.GetValue<float>(), node["y"]!.GetValue<float>(), node["width"]!.GetValue<float>(), node["height"]!.GetValue<float>());

        public override string ToString() => $"({X:0},{Y:0} {Width:0}x{Height:0})";
    }
}
