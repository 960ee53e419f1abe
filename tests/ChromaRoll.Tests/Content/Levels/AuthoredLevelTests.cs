using System.Numerics;
using ChromaRoll.Content;
using ChromaRoll.Content.Levels;
using ChromaRoll.Engine.Diagnostics;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Autoplay;
using ChromaRoll.Gameplay.Buildings;
using ChromaRoll.Managers.Config;

namespace ChromaRoll.Tests.Content.Levels;

/// <summary>The shipped levels, played by the autoplay bot through the pointer in the headless host.</summary>
public sealed class AuthoredLevelTests
{
    /// <summary>Longest a level may take: a minute of play, the win delay included.</summary>
    private const int c_MaxFrames = 60 * 60;

    /// <summary>The most Jitter's step may allocate once on this thread over a destruction stage.</summary>
    private const long c_JitterOnceBytes = 1024;

    private static (GameConfig Config, LevelCatalog Catalog)? s_shipped;

    public static TheoryData<int, string> Levels()
    {
        var data = new TheoryData<int, string>();
        var core = ConfigLoader.Load(ConfigLoader.DefaultFolder).Core;
        for (int i = 0; i < core.LevelFiles.Length; i++)
        {
            data.Add(i, core.LevelFiles[i]);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Bot_WinsTheLevel_WithinAMinute(int index, string file)
    {
        using var session = NewSession();
        var level = session.Load(index);
        long? frames = session.PlayToEnd(c_MaxFrames);

        var ball = session.Ball;
        string where = $"{file} (\"{level.SceneObject.Name}\"): stage {session.Game.CurrentStage}, {ball.SplineFollower!.Distance:0.0} m along, scale {ball.Transform.LocalScale.Y:0.00}, speed {ball.SplineFollower.FollowSpeed:0.0}";
        Assert.True(frames != null, $"{where}: not over after {c_MaxFrames} frames.");
        Assert.True(session.Results[0].Won, $"{where}: lost after {frames} frames.");
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void SameLevel_PlaysTheSameWayTwice()
    {
        // A level with gates, a zone and a tree, played on past the impact while the chunks fly.
        Assert.Equal(Play(3), Play(3));
    }

    [Theory]
    [InlineData(0)] // chunks fill the end area's triggers
    [InlineData(1)] // the ball bursts after the stage's first second
    [InlineData(11)] // the largest building
    public void DestructionStage_FromASecondAfterTheImpact_AllocatesNothing(int index)
    {
        // The finish effect, room for the chunks in the end area's triggers, in their heap and in the
        // simulation's tables are made at loading.
        using var session = WarmSession(index);
        session.Load(index);
        var ball = session.Ball;
        Assert.True(session.Host.StepUntil(() => !ball.Model!.SceneObject.ActiveSelf, c_MaxFrames), "the ball never struck the building");
        session.Step(50);

        var profile = session.Runtime.Profile;
        profile.Reset();
        profile.Enabled = true;
        long? frames = session.PlayToEnd(c_MaxFrames);
        profile.Enabled = false;

        Assert.True(frames > 20, $"over after {frames} frames");
        Assert.True(session.Results[0].Won);
        Assert.DoesNotContain(AllocatingPhases(profile), a => a.Phase != ProfilePhase.PhysicsJitter);

        // Inside Jitter's step, on a loaded machine, its main thread now and then takes a share of the
        // work its workers usually do and grows a record of its own for it, once: 56 to 280 bytes in all
        // were seen. What this guards against grows step after step: hundreds of bytes a step, tens of
        // kilobytes over the stage.
        long jitter = profile.AllocatedBytes(ProfilePhase.PhysicsJitter);
        Assert.True(jitter <= c_JitterOnceBytes, $"Jitter's step allocated {jitter} bytes over {frames} frames of the destruction stage.");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)] // gates, a shrink zone and a tree
    public void Track_FromGameplayToTheResult_AllocatesNothingInTheGamesOwnSteps(int index)
    {
        // The ball's tweens and the result's timer are made when the level loads: the pickups, the
        // speed stage, the destruction stage's trigger and the win only restart them. The track
        // allocates nothing at all; from there to the result only Jitter's step may, as the building's
        // heap forms at the impact (islands merging past the room reserved).
        using var session = WarmSession(index);
        session.Load(index);
        var profile = session.Runtime.Profile;
        profile.Reset();
        profile.Enabled = true;
        Assert.True(session.Host.StepUntil(() => session.Game.CurrentStage == GameStage.Destruction, c_MaxFrames));
        var track = AllocatingPhases(profile);
        long? frames = session.PlayToEnd(c_MaxFrames);
        profile.Enabled = false;

        Assert.True(session.Ball.ColorCollected.Value > 1, "too few pickups for the growth tween to be restarted");
        Assert.True(session.Data.Money.Value > 0, "no diamond was collected, so none flew off while measured");
        Assert.NotNull(frames);
        Assert.True(session.Results[0].Won);
        Assert.Empty(track);
        var ours = AllocatingPhases(profile).Where(a => a.Phase != ProfilePhase.PhysicsJitter).ToArray();
        Assert.Empty(ours);
    }

    [Fact]
    public void EveryLevelFile_IsListed_AtLeastTwelve_RisingInDifficulty()
    {
        var (config, catalog) = LevelCatalog.LoadShipped();
        var shipped = Directory.GetFiles(LevelCatalog.DefaultFolder, "*.json").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(shipped, config.Core.LevelFiles.Order().ToArray());
        Assert.True(catalog.Count >= 12, $"{catalog.Count} levels");
        Assert.Equal(catalog.Count, config.Core.Levels.Count);

        for (int i = 1; i < catalog.Count; i++)
        {
            LevelFile before = catalog.Levels[i - 1], level = catalog.Levels[i];
            string name = catalog.FileNames[i];
            Assert.True(level.TrackLength >= before.TrackLength - 5f, $"{name}: a shorter track than the level before");
            Assert.True(level.DestructionStageAt - level.SpeedStageAt <= before.DestructionStageAt - before.SpeedStageAt, $"{name}: a longer run-up to the building");
            Assert.True(level.Buildings.Max(b => b.Size.Y) >= before.Buildings.Max(b => b.Size.Y), $"{name}: a lower building");
            Assert.True(Hazards(level) >= Hazards(before), $"{name}: fewer gates, zones, trees, holes and wrong colours");
        }

        Assert.Contains(catalog.Levels, l => l.Gates.Length > 0);
        Assert.Contains(catalog.Levels, l => l.ShrinkZones.Length > 0);
        Assert.Contains(catalog.Levels, l => l.DeathZones.Length > 0);
        Assert.Contains(catalog.Levels, l => l.Collectables.Select(c => c.Color).Distinct().Count() == 3);
    }

    [Fact]
    public void MissingLevelFile_IsReported_NamingTheFile()
    {
        var config = ConfigLoader.Load(ConfigLoader.DefaultFolder);
        var folder = Directory.CreateTempSubdirectory("chromaroll-levels-").FullName;
        try
        {
            File.Copy(Path.Combine(LevelCatalog.DefaultFolder, config.Core.LevelFiles[0]), Path.Combine(folder, config.Core.LevelFiles[0]));
            var error = Assert.Throws<ContentException>(() => new LevelCatalog(config, folder));
            Assert.Equal(config.Core.LevelFiles[1], error.File.Split('/')[^1]);
            Assert.Contains("cannot be read", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A session at one fixed step a frame that has played level <paramref name="index"/> twice, as the
    /// game plays levels one after another, so the world's own scratch lists have grown to what it needs.
    /// </summary>
    private static LevelSession WarmSession(int index)
    {
        var (config, catalog) = s_shipped ??= LevelCatalog.LoadShipped();
        var session = new LevelSession(config, catalog, frameTime: 0.02f);

        // The first play does all of Jitter's work on this thread, so every scratch record it keeps a
        // thread is made here, not when a busy machine leaves work of a kind it never took to this thread.
        var physics = session.Runtime.Physics;
        for (int warm = 0; warm < 2; warm++)
        {
            physics.MultiThreaded = warm > 0;
            session.Load(index);
            Assert.NotNull(session.PlayToEnd(c_MaxFrames));
        }

        return session;
    }

    /// <summary>The phases of the profile that allocated, with their bytes.</summary>
    private static (ProfilePhase Phase, long Bytes)[] AllocatingPhases(FrameProfile profile) =>
        Enum.GetValues<ProfilePhase>()
            .Where(p => profile.AllocatedBytes(p) != 0)
            .Select(p => (p, profile.AllocatedBytes(p)))
            .ToArray();

    /// <summary>A session at 1/60 s a frame; the shipped levels are read once for all tests.</summary>
    private static LevelSession NewSession()
    {
        var (config, catalog) = s_shipped ??= LevelCatalog.LoadShipped();
        return new LevelSession(config, catalog);
    }

    private static int Hazards(LevelFile level)
    {
        int wrong = 0;
        var color = level.StartColor;
        var gates = level.Gates.OrderBy(g => g.At).ToArray();
        foreach (var item in level.Collectables)
        {
            var own = gates.LastOrDefault(g => g.At <= item.At)?.Color ?? color;
            wrong += item.Color == own ? 0 : item.Count;
        }

        return (3 * level.Gates.Length) + (3 * level.ShrinkZones.Length) + (2 * level.Trees.Sum(t => t.Count)) + (4 * level.DeathZones.Sum(d => d.Count)) + wrong;
    }

    private static string Play(int index)
    {
        using var session = NewSession();
        session.Load(index);
        Assert.NotNull(session.PlayToEnd(c_MaxFrames));
        session.Step(45);
        var hash = new HashCode();
        var ball = session.Ball;
        Add(ref hash, ball.Body!.Position);
        Add(ref hash, ball.Transform.LocalScale);
        hash.Add(ball.CurrentColorCode);
        hash.Add(ball.ColorCollected.Value);
        hash.Add(session.Results[0].Frame);
        hash.Add(session.Bot.Taps);
        int released = 0;
        foreach (var chunk in session.Level!.SceneObject.GetComponentsInChildren<CPhysicsChunk>())
        {
            Add(ref hash, chunk.Body!.Position);
            var q = chunk.Body.Rotation;
            Add(ref hash, new Vector3(q.X, q.Y, q.Z));
            released += chunk.ObstacleSpawned ? 1 : 0;
        }

        Assert.True(released > 0, "The ball broke nothing loose.");
        return $"{hash.ToHashCode():X8} after frame {session.Results[0].Frame}, {released} chunks loose";
    }

    private static void Add(ref HashCode hash, Vector3 v)
    {
        hash.Add(BitConverter.SingleToInt32Bits(v.X));
        hash.Add(BitConverter.SingleToInt32Bits(v.Y));
        hash.Add(BitConverter.SingleToInt32Bits(v.Z));
    }
}
