using System.Text.Json.Serialization;
using ChromaRoll.Content;
using ChromaRoll.Engine.Templates;

namespace ChromaRoll.Gameplay.Configuration;

/// <summary>The level list, level rewards and the timing of the level flow. Fields a file leaves out keep these defaults.</summary>
public sealed class CoreConfig : IValidatedContent
{
    /// <summary>Seconds after the ball leaves the final wall before the level counts as won.</summary>
    public float WinDelayTime { get; init; } = 3f;

    /// <summary>Seconds after the ball dies before the level counts as failed.</summary>
    public float FailDelayTime { get; init; } = 1.5f;

    /// <summary>The camera follower's sideways offset stays within plus or minus this.</summary>
    public float MaxCameraXOffset { get; init; } = 1f;

    public float CameraSpeedStageTransitionTime { get; init; } = 1f;

    public float CameraShakeTime { get; init; } = 1f;

    public float CameraShakeAmount { get; init; } = 1f;

    [JsonRequired]
    public PlayerConfig PlayerConfig { get; init; } = new();

    /// <summary>First index of the range levels are drawn from once every level has been played.</summary>
    public int CyclingLevel { get; init; }

    /// <summary>The level files under content/levels, in play order.</summary>
    [JsonPropertyName("levels")]
    [JsonRequired]
    public string[] LevelFiles { get; init; } = [];

    /// <summary>The level templates, in play order, built from <see cref="LevelFiles"/> when the configuration is loaded.</summary>
    [JsonIgnore]
    public IReadOnlyList<Template> Levels { get; set; } = [];

    /// <summary>Money for winning a level, by level index; the last entry serves every later level.</summary>
    [JsonRequired]
    public int[] LevelRewards { get; init; } = [];

    public float ContinueButtonDelayTime { get; init; } = 1.5f;

    public float VibroTimeDelay { get; init; }

    public int TutorialTapCount { get; init; } = 3;

    /// <summary>The rate-us dialog comes after every this many won levels; 0 turns it off.</summary>
    public int RateUsFrequency { get; init; } = 5;

    /// <summary>The game's page in the app store, opened by the rate-us dialog; only http and https links are opened.</summary>
    public string StoreLink { get; init; } = string.Empty;

    public int NotificationsPermissionLevel { get; init; } = 1;

    public void Validate(ContentValidator validator)
    {
        validator.Nested(PlayerConfig, "playerConfig");
        validator.NotEmpty(LevelFiles, "levels");
        for (int i = 0; i < LevelFiles.Length; i++)
        {
            validator.Require(!string.IsNullOrWhiteSpace(LevelFiles[i]), $"levels[{i}]", "must name a level file");
        }

        validator.NotEmpty(LevelRewards, "levelRewards");
        for (int i = 0; i < LevelRewards.Length; i++)
        {
            validator.AtLeast(LevelRewards[i], 0, $"levelRewards[{i}]");
        }

        validator.Require(CyclingLevel >= 0 && CyclingLevel < Math.Max(1, LevelFiles.Length), "cyclingLevel", $"must be a level index, 0 to {LevelFiles.Length - 1}");
        validator.AtLeast(WinDelayTime, 0f, "winDelayTime");
        validator.AtLeast(FailDelayTime, 0f, "failDelayTime");
        validator.AtLeast(RateUsFrequency, 0, "rateUsFrequency");
    }
}
