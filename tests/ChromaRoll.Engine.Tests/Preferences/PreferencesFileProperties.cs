using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Preferences;
using ChromaRoll.Engine.Tests.TestSupport;
using CsCheck;

namespace ChromaRoll.Engine.Tests.Preferences;

/// <summary>
/// Any text as the preferences file: the store never throws, and never loses a file silently. What
/// it reads is exactly what the file held; what it cannot read it keeps aside byte for byte.
/// </summary>
public sealed class PreferencesFileProperties : IDisposable
{
    // A few keys, so objects often hold one twice and sections meet keys of another shape.
    private static readonly string[] s_keys = ["ints", "strings", "Money", "a", "qualitySettings"];

    // One seed, so every run judges the same documents.
    private const string c_Seed = "1o06vNEQhBmb";

    private readonly TempDirectory _directory = new();
    private int _files;

    public void Dispose() => _directory.Dispose();

    /// <summary>Scalars of every JSON kind, with the ints' edges and beyond.</summary>
    private static readonly Gen<string> s_scalar = Gen.OneOf(
        Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture)),
        Gen.Long.Select(l => l.ToString(CultureInfo.InvariantCulture)),
        Gen.Const("2147483648"),
        Gen.Const("-2147483649"),
        Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "1e400"),
        Gen.String[Gen.Char.AlphaNumeric, 0, 6].Select(s => "\"" + s + "\""),
        Gen.Const("true"),
        Gen.Const("null"));

    /// <summary>JSON text up to <paramref name="depth"/> levels deep: objects (keys repeating), arrays and scalars.</summary>
    private static Gen<string> Json(int depth) => depth == 0
        ? s_scalar
        : Gen.Frequency(
            (2, s_scalar),
            (4, Gen.Select(Gen.Int[0, s_keys.Length - 1], Json(depth - 1)).Array[0, 4]
                .Select(members => "{" + string.Join(",", members.Select(m => $"\"{s_keys[m.Item1]}\":{m.Item2}")) + "}")),
            (1, Json(depth - 1).Array[0, 3].Select(items => "[" + string.Join(",", items) + "]")));

    /// <summary>What is seen in files: generated documents, the store's own shape, and broken text.</summary>
    private static readonly Gen<string> s_document = Gen.Frequency(
        (6, Json(4)),
        (3, Gen.Select(Gen.Int[0, 1], Gen.Select(Gen.Int[0, s_keys.Length - 1], s_scalar).Array[0, 4])
            .Select(t => $"{{\"{(t.Item1 == 0 ? "ints" : "strings")}\":{{{string.Join(",", t.Item2.Select(m => $"\"{s_keys[m.Item1]}\":{m.Item2}"))}}}}}")),
        (1, Json(3).Select(s => s.Length > 1 ? s[..(s.Length / 2)] : s + "{")));

    [Fact]
    public void AnyDocument_IsReadExactly_OrKeptAsideByteForByte_AndNeverThrows()
    {
        s_document.Sample(text =>
        {
            // Samples run on several threads: each has a file of its own.
            string path = _directory.File($"prefs-{Interlocked.Increment(ref _files)}.json");
            File.WriteAllText(path, text, new UTF8Encoding(false));
            var store = new PreferencesStore(path, new EngineLog());

            if (store.QuarantinedFile is string aside)
            {
                Assert.Equal(text, File.ReadAllText(aside));
                Assert.Empty(store.Keys);
                return;
            }

            // Read, so the file was the store's own: every value in it is in the store, nothing else is.
            Assert.Equal(text, File.ReadAllText(path));
            // Anything else the file held would be gone at the first save (an empty section holds nothing).
            var root = (JsonObject)JsonNode.Parse(text)!;
            Assert.All(root, member => Assert.True(member.Key is "ints" or "strings" && member.Value is JsonObject or null, $"'{member.Key}' was read over: {text}"));
            var expected = new List<string>();
            if (root["ints"] is JsonObject ints)
            {
                foreach (var (key, value) in ints)
                {
                    Assert.Equal(value!.GetValue<int>(), store.GetInt(key));
                    expected.Add(key);
                }
            }

            if (root["strings"] is JsonObject strings)
            {
                foreach (var (key, value) in strings)
                {
                    Assert.Equal(value!.GetValue<string>(), store.GetString(key));
                    expected.Add(key);
                }
            }

            Assert.Equal(expected.Distinct().Order(StringComparer.Ordinal), store.Keys.Order(StringComparer.Ordinal));
        }, seed: c_Seed, iter: 2000);
    }
}
