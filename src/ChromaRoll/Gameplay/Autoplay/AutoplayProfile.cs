namespace ChromaRoll.Gameplay.Autoplay;

/// <summary>
/// The limits the autoplay bot plays within: how fast and how evenly it taps, how late it reacts
/// to what it sees, how fast its finger drags, and whether it buys upgrades between levels. The
/// planner is the same for every profile; only these limits differ.
/// </summary>
public sealed record AutoplayProfile
{
    /// <summary>The name <c>--bot</c> takes and the tables print.</summary>
    public string Name { get; init; } = "custom";

    /// <summary>Taps a second in the speed stage, on average.</summary>
    public float TapRate { get; init; } = 15f;

    /// <summary>
    /// How much each interval between taps strays from 1 / <see cref="TapRate"/>, as a fraction
    /// either way (0.15: from 85 % to 115 % of it), drawn from <see cref="Seed"/>.
    /// </summary>
    public float TapJitter { get; init; }

    /// <summary>Seconds from what happens in the game to the bot acting on it.</summary>
    public float ReactionTime { get; init; }

    /// <summary>
    /// Fastest sideways drag of the finger, in screen widths a second. The game turns one screen
    /// width into <c>sideSpeed</c> metres of offset on a 9:16 screen.
    /// </summary>
    public float DragSpeed { get; init; } = 0.7f;

    /// <summary>Whether the flow's autoplay buys the tap upgrade on the lobby whenever it can pay for it.</summary>
    public bool BuysUpgrades { get; init; }

    /// <summary>Seed of the tap jitter; each level draws the same intervals again from it.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The shortest interval between two taps this profile allows, in seconds.</summary>
    public double MinTapInterval => (1.0 - TapJitter) / TapRate;

    /// <summary>
    /// The bot as it always played: fifteen even taps a second, acting on what it sees in the same
    /// frame, its finger at 0.7 screen widths a second (7 m of offset a second with the shipped tuning).
    /// </summary>
    public static AutoplayProfile Fast { get; } = new() { Name = "fast" };

    /// <summary>
    /// A person's pace: 6.5 taps a second, each interval within 15 % of the mean; a quarter of a
    /// second to react; a finger that drags half a screen width a second at most; no upgrades.
    /// </summary>
    public static AutoplayProfile Human { get; } = new()
    {
        Name = "human",
        TapRate = 6.5f,
        TapJitter = 0.15f,
        ReactionTime = 0.25f,
        DragSpeed = 0.5f,
    };

    /// <summary>The names <see cref="Parse"/> takes.</summary>
    public static IReadOnlyList<string> Names { get; } = [Human.Name, Fast.Name];

    /// <summary>The profile called <paramref name="name"/>; null for a name it does not know.</summary>
    public static AutoplayProfile? Parse(string? name) => name switch
    {
        "human" => Human,
        "fast" => Fast,
        _ => null,
    };

    /// <summary>Checks that the limits can be played with.</summary>
    public AutoplayProfile Validated()
    {
        if (!(TapRate > 0f) || !float.IsFinite(TapRate))
        {
            throw new ArgumentOutOfRangeException(nameof(TapRate), TapRate, "The tap rate must be a positive number of taps a second.");
        }

        if (!(TapJitter >= 0f && TapJitter < 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(TapJitter), TapJitter, "The tap jitter is a fraction from 0 up to (not including) 1.");
        }

        if (!(ReactionTime >= 0f) || !float.IsFinite(ReactionTime))
        {
            throw new ArgumentOutOfRangeException(nameof(ReactionTime), ReactionTime, "The reaction time is a number of seconds, 0 or more.");
        }

        if (!(DragSpeed > 0f) || !float.IsFinite(DragSpeed))
        {
            throw new ArgumentOutOfRangeException(nameof(DragSpeed), DragSpeed, "The drag speed must be a positive number of screen widths a second.");
        }

        return this;
    }
}
