using ChromaRoll.Application;
using ChromaRoll.Content.Levels;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Autoplay;
using ChromaRoll.Input;
using ChromaRoll.Managers.Config;
using R3;

namespace ChromaRoll.Tests.Content.Levels;

/// <summary>
/// The human-pace bot keeps a person's limits, and the shipped levels are won at a person's pace:
/// levels 1 to 6 at 6.5 taps a second with no upgrades, levels 7 to 12 at 8 taps a second with none
/// or at 6.5 with the tap upgrade the earlier levels' coins pay for.
/// </summary>
public sealed class HumanPaceTests
{
    private const int c_MaxFrames = 60 * 90;

    private static (GameConfig Config, LevelCatalog Catalog)? s_shipped;

    private static (GameConfig Config, LevelCatalog Catalog) Shipped => s_shipped ??= LevelCatalog.LoadShipped();

    public static TheoryData<int> LevelIndices()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Shipped.Catalog.Count; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void ShippedLevel_IsWonAtAPersonsPace(int index)
    {
        var (config, catalog) = Shipped;
        var search = new TapRateSearch(config, catalog);
        var human = AutoplayProfile.Human;
        string file = catalog.FileNames[index];
        if (index < 6)
        {
            Assert.True(search.Play(index, human) == true, $"{file}: lost at {human.TapRate} taps a second with no upgrades.");
            return;
        }

        int tapLevel = AffordableUpgrades.TapLevelBefore(config, catalog, index);
        Assert.True(tapLevel > 0, $"{file}: the coins before it buy no tap upgrade.");
        Assert.True(search.Play(index, human, rate: 8f) == true, $"{file}: lost at 8 taps a second with no upgrades.");
        Assert.True(search.Play(index, human, tapLevel: tapLevel) == true, $"{file}: lost at {human.TapRate} taps a second with tap power {tapLevel}.");
    }

    [Fact]
    public void TooFewTaps_FallShortOfTheBuilding_AndTheFailSaysTooSlow()
    {
        var (config, catalog) = Shipped;
        using var session = new LevelSession(config, catalog);

        Assert.False(TapRateSearch.Play(session, 0, AutoplayProfile.Human, rate: 2f));
        Assert.Equal(FailReason.TooSlow, session.Game.FailReason.Value);
    }

    [Theory]
    [InlineData(6.5f)]
    [InlineData(9f)]
    public void HumanTaps_AreNeverCloserThanTheRateAllows_AndKeepItsPace(float rate)
    {
        var profile = AutoplayProfile.Human with { TapRate = rate };
        var taps = Play(profile, out _, out _);

        Assert.True(taps.Count > 10, $"{taps.Count} taps");
        var gaps = taps.Zip(taps.Skip(1), (a, b) => b - a).ToArray();
        Assert.True(gaps.Min() >= profile.MinTapInterval - 1e-6, $"two taps {gaps.Min():0.0000} s apart; the profile allows {profile.MinTapInterval:0.0000} s at least");
        Assert.True(gaps.Max() <= ((1f + profile.TapJitter) / rate) + (1.0 / 60.0) + 1e-6, $"two taps {gaps.Max():0.0000} s apart");
        Assert.True(gaps.Select(g => Math.Round(g * 60.0)).Distinct().Count() >= 2, "every interval is as many frames long");
        double mean = gaps.Average();
        Assert.InRange(mean, 1.0 / rate, 1.06 / rate);
    }

    [Theory]
    [InlineData("human", 0.25, 0.3)]
    [InlineData("fast", 0.0, 0.05)]
    public void FirstTap_ComesTheReactionTimeAfterTheSpeedStageBegins(string bot, double atLeast, double atMost)
    {
        var taps = Play(AutoplayProfile.Parse(bot)!, out double speedStageAt, out _);

        double reaction = taps[0] - speedStageAt;
        Assert.InRange(reaction, atLeast, atMost);
    }

    [Theory]
    [InlineData("human", true)]
    [InlineData("fast", false)]
    public void Steering_AnswersWhatHappensToTheBall_NoSoonerThanTheReactionTime(string bot, bool waits)
    {
        // Knocked across the road 15 m along, the ball is steered back; the finger's moves are
        // compared with a play where nothing knocks it.
        var profile = AutoplayProfile.Parse(bot)!;
        Play(profile, out _, out var calm, knockAt: null);
        Play(profile, out _, out var knocked, knockAt: 15f);
        double knockedAt = knocked.Knocked;

        int firstDifference = Enumerable.Range(0, Math.Min(calm.Drags.Count, knocked.Drags.Count))
            .First(i => calm.Drags[i] != knocked.Drags[i]);
        double answeredAt = knocked.Drags[firstDifference].Time;
        double after = answeredAt - knockedAt;
        if (waits)
        {
            Assert.True(after >= profile.ReactionTime - 1e-6, $"the finger answered {after:0.000} s after the knock");
        }
        else
        {
            Assert.True(after < 0.05, $"the fast bot answered only {after:0.000} s after the knock");
        }
    }

    /// <summary>
    /// Plays level 1 with <paramref name="profile"/> to its end and returns the times of the speed
    /// stage's taps the game saw; with <paramref name="knockAt"/>, the ball is put on the other side of the road once
    /// it is that far along.
    /// </summary>
    private static List<double> Play(AutoplayProfile profile, out double speedStageAt, out Record record, float? knockAt = null)
    {
        var (config, catalog) = Shipped;
        using var session = new LevelSession(config, catalog);
        var clock = session.Runtime.Clock;
        var input = Modules.All.Resolve<CInput>()!;
        var taps = new List<double>();
        var recorded = new Record();
        // A press that starts a drag is a tap to the input too: only the speed stage's count.
        using var tapped = input.OnTap.Subscribe(_ =>
        {
            if (session.Game.CurrentStage == GameStage.Speed)
            {
                taps.Add(clock.FrameTime);
            }
        });
        using var dragged = input.OnDrag.Subscribe(p => recorded.Drags.Add((clock.FrameTime, p.X)));
        session.Bot.Profile = profile;
        session.Load(0);
        double speedAt = -1;
        bool knocked = knockAt == null;
        Assert.True(session.Host.StepUntil(
            () =>
            {
                var follower = session.Ball.SplineFollower!;
                if (speedAt < 0 && session.Game.CurrentStage == GameStage.Speed)
                {
                    speedAt = clock.FrameTime;
                }

                if (!knocked && follower.Distance >= knockAt)
                {
                    knocked = true;
                    recorded.Knocked = clock.FrameTime;
                    follower.MotionOffset = follower.MotionOffset with { X = follower.MotionOffset.X > 0f ? -1.4f : 1.4f };
                }

                return session.Result != null;
            },
            c_MaxFrames));
        speedStageAt = speedAt;
        record = recorded;
        return taps;
    }

    private sealed class Record
    {
        public List<(double Time, float X)> Drags { get; } = new();

        public double Knocked { get; set; } = double.NaN;
    }
}
