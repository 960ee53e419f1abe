using ChromaRoll.Engine;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Tests.Ecs;

/// <summary>
/// A headless engine for one test: the log captured, the frame phase tracked, and no
/// synchronisation context, so awaits continue inline on the test thread as they do in the game.
/// xunit installs its context after the constructor, so it is cleared again whenever the test
/// makes an object or steps the loop.
/// </summary>
public sealed class EngineScope : IDisposable
{
    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;
    private readonly PhaseTracker _phases = new();

    public EngineScope(EngineOptions? options = null)
    {
        DetachContext();
        Host = new HeadlessHost(options);
        Runtime.Log.MessageReceived += (condition, _, type) => Logs.Add((type, condition));
        foreach (var phase in new[] { EnginePhase.Input, EnginePhase.Frame, EnginePhase.AfterLateStep, EnginePhase.EndOfFrame })
        {
            Runtime.AddSystem(phase, _phases);
        }
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public List<(LogType Type, string Message)> Logs { get; } = new();

    /// <summary>Where the loop is: "frame" up to the frame systems, "late" in the late step, "after" later, "outside" between frames.</summary>
    public string Phase => _phases.Current;

    public long Frame => Runtime.Clock.FrameCount;

    public IEnumerable<string> Errors => Logs.Where(l => l.Type == LogType.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings => Logs.Where(l => l.Type == LogType.Warning).Select(l => l.Message);

    public IEnumerable<string> Exceptions => Logs.Where(l => l.Type == LogType.Exception).Select(l => l.Message);

    public void Step(int frames = 1)
    {
        DetachContext();
        Host.Step(frames);
    }

    public SceneObject Object(string name = "Object", SceneObject? parent = null)
    {
        DetachContext();
        return new SceneObject(Runtime, name, parent?.Transform);
    }

    public static void DetachContext() => SynchronizationContext.SetSynchronizationContext(null);

    public void Dispose()
    {
        Host.Dispose();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }

    private sealed class PhaseTracker : IEngineSystem
    {
        public string Current { get; private set; } = "outside";

        public void Run(EngineRuntime runtime, EnginePhase phase) => Current = phase switch
        {
            EnginePhase.Input => "frame",
            EnginePhase.Frame => "late",
            EnginePhase.AfterLateStep => "after",
            _ => "outside",
        };
    }
}
