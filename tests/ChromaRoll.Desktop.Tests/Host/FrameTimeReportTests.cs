/*
 * Feeds frame times to a FrameTimeReport while a CGame on a headless host moves through its
 * stages, then reads the table from Describe as text. Each Add is filed under the level and stage
 * the game has at that moment, so the tests set the stage first and add afterwards.
 */
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Desktop.Host;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Gameplay;
using ChromaRoll.Managers;
using R3;

namespace ChromaRoll.Desktop.Tests.Host;

public sealed class FrameTimeReportTests
{
    [Fact]
    public void OnlyPlayedFrames_AreCounted_ByLevelAndStage_InTheOrderPlayed()
    {
        using var host = new HeadlessHost();
        var game = Contract<CGame>.Get(new SceneObject(host.Runtime, "Game"), string.Empty);
        using var registration = App.Common.Register(game);
        using var report = new FrameTimeReport(host.Runtime);

        report.Add(500.0);
        // The report prints the level one higher than LvlNum: 5 here gives the rows starting with
        // "| 6 ".
        game.LvlNum.Value = 5;
        game.StartGameplay.Execute(Unit.Default);
        game.CurrentStage = GameStage.Scale;
        foreach (double ms in Enumerable.Range(1, 100).Select(i => (double)i))
        {
            host.Step();
            report.Add(ms);
        }

        game.CurrentStage = GameStage.Destruction;
        host.Step();
        report.Add(40.0);
        // The 900 ms added after completion must leave no trace: the Destruction row still expects
        // one frame, with 40.0 in all three time columns.
        game.OnLevelCompleted.Execute(true);
        report.Add(900.0);

        var rows = report.Describe().Split('\n').Where(l => l.StartsWith("| 6 ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, rows.Length);
        Assert.StartsWith("| 6 | Scale | 100 | 51.0 | 99.0 | 100.0 |", rows[0]);
        Assert.StartsWith("| 6 | Destruction | 1 | 40.0 | 40.0 | 40.0 |", rows[1]);
        Assert.True(host.Runtime.Profile.Enabled);
    }

    [Fact]
    public void BytesAFrame_CountWhatTheGameAllocatedBetweenFrames_NotTheReportsOwn()
    {
        using var host = new HeadlessHost();
        var game = Contract<CGame>.Get(new SceneObject(host.Runtime, "Game"), string.Empty);
        using var registration = App.Common.Register(game);
        using var report = new FrameTimeReport(host.Runtime);
        // Capacity for all three arrays up front, so that the list never grows and allocates
        // inside the measured frames.
        var kept = new List<byte[]>(3);
        game.StartGameplay.Execute(Unit.Default);
        game.CurrentStage = GameStage.Scale;
        report.Add(1.0);

        // The report makes the stage's row while it adds: that is not counted.
        game.CurrentStage = GameStage.Speed;
        for (int frame = 0; frame < 10; frame++)
        {
            if (frame % 4 == 0)
            {
                kept.Add(new byte[1000]);
            }

            report.Add(1.0);
        }

        var row = report.Describe().Split('\n').Single(l => l.StartsWith("| 1 | Speed ", StringComparison.Ordinal));
        Assert.Equal(3, kept.Count);
        // Frames 0, 4 and 8 each allocate one array of 1000 bytes plus a 24-byte header on 64-bit:
        // 3 × 1024 / 10 frames gives 307, with 3 frames that allocated.
        Assert.EndsWith("| 307 (3) |", row.TrimEnd());
    }
}
