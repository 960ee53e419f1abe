/*
 * Receives the collection JSON as a list of pages and validates it page by page, so errors carry
 * the page's index.
 */
using System.Text.Json.Serialization;
using ChromaRoll.Content;
using ChromaRoll.Managers.Collection;

namespace ChromaRoll.Managers.Config;

/// <summary>The collection file: its pages, in page order.</summary>
internal sealed class CollectionFile : IValidatedContent
{
    [JsonRequired]
    public List<CollectionConfig> Pages { get; init; } = new();

    public void Validate(ContentValidator validator)
    {
        validator.NotEmpty(Pages, "pages");
        for (int i = 0; i < Pages.Count; i++)
        {
            // A JSON null gets past the non-nullable element type; as third entry it is reported
            // at pages[2].
            if (Pages[i] == null)
            {
                validator.Error($"pages[{i}]", "is missing");
            }
            else
            {
                validator.Nested(Pages[i], $"pages[{i}]");
            }
        }
    }
}
