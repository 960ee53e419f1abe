using System.Globalization;
using System.Text;
using ChromaRoll.Application;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Diagnostics;
using ChromaRoll.Managers;
using R3;

namespace ChromaRoll.Desktop.Host;

/// <summary>
/// Frame times by level and stage while a level is played (from the start of gameplay to the
/// level's end), with where the time goes: the engine's frame profile split into physics, the rest
/// of the game's step, the drawing calls, and what is left of the frame (presenting, which is where
/// the software renderer rasterises), and the managed bytes the main thread allocated from one frame
/// to the next (the report's own left out). The host runs uncapped while it records, so a frame's
/// interval is its whole cost. Logged as a table when the game stops.
/// </summary>
public sealed class FrameTimeReport : IDisposable
{
    private static readonly int s_phaseCount = Enum.GetValues<ProfilePhase>().Length;

    private readonly Dictionary<string, Stage> _stages = new();
    private readonly List<string> _order = new();
    private readonly double[] _lastPhases = new double[s_phaseCount];
    private readonly CompositeDisposable _subscriptions = new();
    private readonly EngineRuntime _runtime;
    private CGame? _game;
    private bool _playing;
    private readonly string[,] _keys = new string[64, 3];
    private long _allocatedAfterLast = GC.GetAllocatedBytesForCurrentThread();

    public FrameTimeReport(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        runtime.Profile.Enabled = true;
        _subscriptions.Add(App.Common.ResolveStream<CGame>().Subscribe(this, static (game, report) => report.Bind(game)));
    }

    /// <summary>Adds one frame that took <paramref name="intervalMs"/> from the previous frame's end to its own.</summary>
    public void Add(double intervalMs)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _allocatedAfterLast;
        try
        {
            Record(intervalMs, bytes);
        }
        finally
        {
            _allocatedAfterLast = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    private void Record(double intervalMs, long bytes)
    {
        var profile = _runtime.Profile;
        double physics = 0, step = 0, render = 0;
        for (int i = 0; i < s_phaseCount; i++)
        {
            var phase = (ProfilePhase)i;
            double now = profile.Microseconds(phase);
            double spent = (now - _lastPhases[i]) / 1000.0;
            _lastPhases[i] = now;
            if (phase is ProfilePhase.PhysicsPrepare or ProfilePhase.PhysicsJitter or ProfilePhase.PhysicsPoses or ProfilePhase.PhysicsTriggers or ProfilePhase.PhysicsEvents)
            {
                physics += spent;
            }
            else if (phase == ProfilePhase.Render)
            {
                render += spent;
            }
            else
            {
                step += spent;
            }
        }

        if (!_playing || _game == null)
        {
            return;
        }

        var stage = StageOf(_game.LvlNum.Value, (int)_game.CurrentStage);
        stage.Frames.Add(intervalMs);
        stage.Physics += physics;
        stage.Step += step;
        stage.Render += render;
        stage.Present += Math.Max(0.0, intervalMs - physics - step - render);
        stage.Bytes += bytes;
        if (bytes > 0)
        {
            stage.AllocatingFrames++;
        }
    }

    /// <summary>The table: one row per level and stage, in the order they were played.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        text.AppendLine("Frame times while levels were played (uncapped), ms:");
        text.AppendLine("| Level | Stage | Frames | Median | 99th percentile | Worst | Mean: physics / game step / draw calls / present | Bytes a frame (frames that allocated) |");
        text.AppendLine("|---|---|---|---|---|---|---|---|");
        foreach (var key in _order)
        {
            var stage = _stages[key];
            var sorted = stage.Frames.Order().ToArray();
            int n = sorted.Length;
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {key} | {n} | {sorted[n / 2]:0.0} | {sorted[Math.Min(n - 1, (int)Math.Ceiling(n * 0.99) - 1)]:0.0} | {sorted[^1]:0.0} | {stage.Physics / n:0.0} / {stage.Step / n:0.0} / {stage.Render / n:0.0} / {stage.Present / n:0.0} | {stage.Bytes / (double)n:0} ({stage.AllocatingFrames}) |"));
        }

        return text.ToString();
    }

    public void Dispose() => _subscriptions.Dispose();

    private void Bind(CGame game)
    {
        _game = game;
        _subscriptions.Add(game.StartGameplay.Subscribe(this, static (_, report) => report._playing = true));
        _subscriptions.Add(game.OnLevelCompleted.Subscribe(this, static (_, report) => report._playing = false));
    }

    private Stage StageOf(int level, int stage)
    {
        string key = level < _keys.GetLength(0) && stage < _keys.GetLength(1)
            ? _keys[level, stage] ??= Key(level, stage)
            : Key(level, stage);
        if (!_stages.TryGetValue(key, out var found))
        {
            found = new Stage();
            _stages.Add(key, found);
            _order.Add(key);
        }

        return found;
    }

    private static string Key(int level, int stage) =>
        string.Create(CultureInfo.InvariantCulture, $"{level + 1} | {(Gameplay.GameStage)stage}");

    private sealed class Stage
    {
        public List<double> Frames { get; } = new(4096);

        public double Physics { get; set; }

        public double Step { get; set; }

        public double Render { get; set; }

        public double Present { get; set; }

        public long Bytes { get; set; }

        public int AllocatingFrames { get; set; }
    }
}
