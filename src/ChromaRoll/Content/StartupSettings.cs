/*
 * Carries the start-up settings and checks them: Load hands the default path to ContentJson, and
 * Validate reports broken rules through the validator it receives.
 */
using System.Text.Json.Serialization;
using ChromaRoll.Application.Loading;

namespace ChromaRoll.Content;

/// <summary>The start-up settings authored in content/config/startup.json.</summary>
public sealed class StartupSettings : IValidatedContent
{
    public const string c_FileName = "startup.json";

    /// <summary>The scene of managers that the loading screen loads.</summary>
    [JsonRequired]
    public string ProductionScene { get; init; } = string.Empty;

    /// <summary>content/config/startup.json.</summary>
    public static string DefaultPath => ContentLocator.PathOf("config", c_FileName);

    public static StartupSettings Load() => ContentJson.Load<StartupSettings>(DefaultPath);

    public void Validate(ContentValidator validator)
    {
        ArgumentNullException.ThrowIfNull(validator);
        // JsonRequired only demands that the key be present; an empty or blank name passes it and
        // is caught here.
        validator.Require(!string.IsNullOrWhiteSpace(ProductionScene), "productionScene", "must name a scene");
        // The loading screen loads this scene, so naming its own would lead back to itself.
        validator.Require(ProductionScene != LoadingSceneBuilder.c_SceneName, "productionScene", $"must not be the loading scene \"{LoadingSceneBuilder.c_SceneName}\"");
    }
}
