/*
 * Checks how ContentJson turns JSON into objects, and failures into a ContentException carrying
 * the file and the field. Tuning and Reward are small content types for these tests: parsing fills
 * them, and their Validate methods then report values that are well-formed but not allowed.
 */
using System.Text.Json.Serialization;
using ChromaRoll.Content;

namespace ChromaRoll.Tests.Content;

public sealed class ContentJsonTests
{
    private sealed class Tuning : IValidatedContent
    {
        public float Delay { get; set; } = 3f;

        /// <summary>
        /// A missing key is refused while the JSON is read; an empty list gets past this and is
        /// caught by NotEmpty.
        /// </summary>
        [JsonRequired]
        public List<Reward> Rewards { get; set; } = new();

        public void Validate(ContentValidator validator)
        {
            validator.NotEmpty(Rewards, "rewards");
            // Runs each reward's own Validate under an indexed path, so a bad second entry is
            // reported as rewards[1].money.
            validator.Each(Rewards, "rewards");
        }
    }

    private sealed class Reward : IValidatedContent
    {
        public int Money { get; set; }

        public void Validate(ContentValidator validator) => validator.AtLeast(Money, 0, "money");
    }

    [Fact]
    public void FieldsLeftOut_KeepConstructorDefaults()
    {
        // The comment and the trailing comma are accepted, and delay, being absent, stays at 3.
        var tuning = ContentJson.Parse<Tuning>("""{ "rewards": [ { "money": 5 } ], /* authored */ }""", "core.json");
        Assert.Equal(3f, tuning.Delay);
        Assert.Equal(5, tuning.Rewards[0].Money);
    }

    [Theory]
    [InlineData("""{ "delay": 1 }""", "rewards", "rewards")]
    [InlineData("""{ "rewards": [], "dleay": 2 }""", "dleay", "dleay")]
    [InlineData("""{ "rewards": [ { "money": "many" } ] }""", "rewards[0].money", "")]
    [InlineData("""{ "rewards": [ { "money": 1 }, { "money": -4 } ] }""", "rewards[1].money", "at least 0")]
    [InlineData("""{ "rewards": [] }""", "rewards", "at least one entry")]
    [InlineData("""{ "rewards": [ """, "rewards", "")]
    public void BadFiles_NameTheFileAndTheField(string json, string field, string mentions)
    {
        var error = Assert.Throws<ContentException>(() => ContentJson.Parse<Tuning>(json, "core.json"));
        Assert.Equal("core.json", error.File);
        Assert.StartsWith(field == "(file)" ? string.Empty : field, error.Field);
        Assert.StartsWith("core.json: ", error.Message);
        Assert.Contains(mentions, error.Message);
    }

    [Fact]
    public void MissingFile_IsAContentErrorNamingThePath()
    {
        var path = Path.Combine(Path.GetTempPath(), $"missing-{Guid.NewGuid():N}.json");
        var error = Assert.Throws<ContentException>(() => ContentJson.Load<Tuning>(path));
        Assert.Equal(path, error.File);
    }
}
