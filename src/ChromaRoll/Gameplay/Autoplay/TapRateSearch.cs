using ChromaRoll.Content.Levels;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Managers.Config;

namespace ChromaRoll.Gameplay.Autoplay;

/// <summary>
/// Plays a shipped level with a bot profile at a chosen tap rate, and finds the lowest rate, to a
/// tenth of a tap a second, at which the profile still wins it. Each play has a level session of
/// its own (1/60 s a frame, as a 60 Hz screen): in a session that has played before, the fixed
/// steps fall elsewhere between the frames, and a close race at the building can go the other way.
/// </summary>
public sealed class TapRateSearch(GameConfig config, LevelCatalog catalog)
{
    /// <summary>The search's resolution, in taps a second.</summary>
    public const float c_Resolution = 0.1f;

    /// <summary>Longest a play may take: a minute and a half of game time at 60 frames a second.</summary>
    public const int c_MaxFrames = 60 * 90;

    public GameConfig Config { get; } = config ?? throw new ArgumentNullException(nameof(config));

    public LevelCatalog Catalog { get; } = catalog ?? throw new ArgumentNullException(nameof(catalog));

    /// <summary>
    /// Plays level <paramref name="index"/> once with <paramref name="profile"/> tapping
    /// <paramref name="rate"/> times a second (its own rate when null), the tap upgrade at
    /// <paramref name="tapLevel"/> and every other upgrade at level 0. True when won, false when
    /// lost, null when it had not ended after <see cref="c_MaxFrames"/>.
    /// </summary>
    public bool? Play(int index, AutoplayProfile profile, float? rate = null, int tapLevel = 0)
    {
        using var session = new LevelSession(Config, Catalog);
        return Play(session, index, profile, rate, tapLevel);
    }

    /// <summary>As <see cref="Play(int, AutoplayProfile, float?, int)"/>, in a session the caller made (and may look into afterwards).</summary>
    public static bool? Play(LevelSession session, int index, AutoplayProfile profile, float? rate = null, int tapLevel = 0)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(profile);
        SetTapLevel(session, tapLevel);
        session.Bot.Profile = rate is { } r ? profile with { TapRate = r } : profile;
        session.Load(index);
        return session.PlayToEnd(c_MaxFrames) == null ? null : session.Result;
    }

    /// <summary>
    /// The lowest tap rate from <paramref name="low"/> to <paramref name="high"/>, in steps of
    /// <see cref="c_Resolution"/>, at which <paramref name="profile"/> wins level
    /// <paramref name="index"/>; null when it loses even at <paramref name="high"/>. Found by
    /// bisection, which takes a faster rate never to lose where a slower one wins.
    /// </summary>
    public float? LowestWinningRate(int index, AutoplayProfile profile, int tapLevel = 0, float low = 1f, float high = 20f)
    {
        int lo = (int)MathF.Round(low / c_Resolution);
        int hi = (int)MathF.Round(high / c_Resolution);
        if (Play(index, profile, hi * c_Resolution, tapLevel) != true)
        {
            return null;
        }

        if (Play(index, profile, lo * c_Resolution, tapLevel) == true)
        {
            return lo * c_Resolution;
        }

        // lo loses, hi wins.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (Play(index, profile, mid * c_Resolution, tapLevel) == true)
            {
                hi = mid;
            }
            else
            {
                lo = mid;
            }
        }

        return hi * c_Resolution;
    }

    /// <summary>Puts the tap upgrade at <paramref name="tapLevel"/> and every other one at 0 in the session's player data.</summary>
    public static void SetTapLevel(LevelSession session, int tapLevel)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentOutOfRangeException.ThrowIfNegative(tapLevel);
        var levels = session.Data.UpgradeLevels;
        int count = Math.Max(session.Config.Upgrades.Upgrades.Length, UpgradeIds.c_TapSpeed + 1);
        while (levels.Count < count)
        {
            levels.Add(0);
        }

        for (int i = 0; i < levels.Count; i++)
        {
            int wanted = i == UpgradeIds.c_TapSpeed ? tapLevel : 0;
            if (levels[i] != wanted)
            {
                levels[i] = wanted;
            }
        }
    }
}
