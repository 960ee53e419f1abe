using ChromaRoll.Engine.Awaitables;
using ChromaRoll.Engine.Diagnostics;
using ChromaRoll.Engine.Localization;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Pools;
using ChromaRoll.Engine.Preferences;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Routines;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Engine.Timing;
using ChromaRoll.Engine.Tweening;
using R3;

namespace ChromaRoll.Engine;

/// <summary>
/// One running engine: clocks, scenes, lifecycle, routines, awaitables, tweens, R3's providers
/// and the platform services. One runs at a time (<see cref="Current"/>); everything is main-thread.
/// </summary>
/// <remarks>
/// A frame: input, fixed steps (fixed hooks, fixed tweens, fixed systems, physics, fixed waits), starts, frame hooks,
/// scene loads, routines, R3 frame items and timers, awaitables, tweens, frame systems, late hooks,
/// after-late systems, drawing, end of frame (end-of-frame waits, destruction, unloads, preferences handed to their writer).
/// </remarks>
public sealed partial class EngineRuntime : IDisposable
{
    private static EngineRuntime? s_current;

    private readonly Dictionary<EnginePhase, List<IEngineSystem>> _systems = new();
    private readonly FrameProvider _previousFrameProvider;
    private readonly TimeProvider _previousTimeProvider;
    private readonly Action<Exception> _previousErrorHandler;
    private readonly int _maxFixedSteps;
    private PhysicsWorld? _physics;
    private bool _quit;
    private bool _paused;
    private int _vSyncCount = 1;

    private enum PhysicsPass
    {
        RestorePoses,
        Step,
        Interpolate,
    }

    public EngineRuntime(EngineOptions? options = null)
    {
        if (s_current != null)
        {
            throw new InvalidOperationException("An engine runtime is already running; dispose it first.");
        }

        options ??= new EngineOptions();
        _maxFixedSteps = Math.Max(1, options.MaxFixedStepsPerFrame);
        Log = new EngineLog();
        foreach (var sink in options.LogSinks)
        {
            Log.AddSink(sink);
        }

        Clock = new GameClock { FixedDeltaTime = options.FixedDeltaTime };
        Lifecycle = new LifecycleDispatcher(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Awaits = new AwaitScheduler(this);
        Tweens = new TweenScheduler(Log);
        Pools = new SpawnPools(this);
        Layers = new LayerNames();
        Random = new Random(options.Seed);
        Preferences = new PreferencesStore(options.PreferencesPath, Log);
        Localization = new Localizer(Log);
        CreateDeviceServices();

        // After the device services: the UI reads input once it is polled and paints into their draw list.
        UI = new UI.UISystem(this);
        AddSystem(EnginePhase.Input, UI);
        AddSystem(EnginePhase.AfterLateStep, UI);

        FrameProvider = new GameFrameProvider();
        TimeProvider = new GameTimeProvider();
        UnscaledTimeProvider = new GameTimeProvider();
        _previousFrameProvider = ObservableSystem.DefaultFrameProvider;
        _previousTimeProvider = ObservableSystem.DefaultTimeProvider;
        _previousErrorHandler = ObservableSystem.GetUnhandledExceptionHandler();
        ObservableSystem.DefaultFrameProvider = FrameProvider;
        ObservableSystem.DefaultTimeProvider = TimeProvider;
        ObservableSystem.RegisterUnhandledExceptionHandler(e => Log.LogException(e));

        // Last, so a runtime whose set-up threw does not block the next one.
        s_current = this;
    }

    /// <summary>The running engine.</summary>
    public static EngineRuntime Current => s_current ?? throw new InvalidOperationException("No engine runtime is running.");

    public static bool IsRunning => s_current != null;

    public EngineLog Log { get; }

    public GameClock Clock { get; }

    public LifecycleDispatcher Lifecycle { get; }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public AwaitScheduler Awaits { get; }

    public TweenScheduler Tweens { get; }

    public SpawnPools Pools { get; }

    public LayerNames Layers { get; }

    public PreferencesStore Preferences { get; }

    public Localizer Localization { get; }

    public Random Random { get; }

    /// <summary>Canvases, layout and the pointer event system; steps in the input phase and after the late step.</summary>
    public UI.UISystem UI { get; }

    /// <summary>The physics world, created on first use; it steps inside each fixed step.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            return _physics ??= new PhysicsWorld(this);
        }
    }

    public ScreenInfo Screen { get; } = new();

    /// <summary>Time and allocated bytes per part of the frame, for benchmarks; off unless enabled.</summary>
    public FrameProfile Profile { get; } = new();

    /// <summary>Haptics, device rating, links, uptime, HTTP and quality presets.</summary>
    public Platform.PlatformServices Platform { get; } = new();

    /// <summary>The renderers, cameras and lights to draw, and the scene's lighting and fog.</summary>
    public RenderWorld Rendering { get; } = new();

    /// <summary>R3's frame provider: EveryUpdate, frame timers and the like tick here, once a frame.</summary>
    public GameFrameProvider FrameProvider { get; }

    /// <summary>R3's default time provider, on scaled game time.</summary>
    public GameTimeProvider TimeProvider { get; }

    /// <summary>A time provider on unscaled time, for timers that run while the game is paused.</summary>
    public GameTimeProvider UnscaledTimeProvider { get; }

    /// <summary>Frames per second the host should aim for; -1 lets it choose.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Displayed frames to wait for between frames: 0 lets <see cref="TargetFrameRate"/> alone govern, 1 waits for each refresh.</summary>
    public int VSyncCount
    {
        get => _vSyncCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _vSyncCount = value;
        }
    }

    public bool IsQuitting => _quit;

    /// <summary>
    /// While set (the window is minimised or has lost focus), a frame only draws what the last one
    /// left: no input, no clocks, hooks, physics, routines, timers or tweens, and every voice holds.
    /// Clearing it resumes everything where it stood.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            _paused = value;
            Audio.Paused = value;
        }
    }

    public bool IsDisposed { get; private set; }

    /// <summary>Raised when game code asks to quit; the host ends its loop.</summary>
    public event Action? QuitRequested;

    public void AddSystem(EnginePhase phase, IEngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (!_systems.TryGetValue(phase, out var list))
        {
            list = new List<IEngineSystem>();
            _systems[phase] = list;
        }

        if (!list.Contains(system))
        {
            list.Add(system);
        }
    }

    public bool RemoveSystem(EnginePhase phase, IEngineSystem system) =>
        _systems.TryGetValue(phase, out var list) && list.Remove(system);

    /// <summary>Asks the host to quit at the end of the frame.</summary>
    public void RequestQuit() => QuitRequested?.Invoke();

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Step(float unscaledDelta)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (_paused)
        {
            RunSystems(EnginePhase.Render);
            return;
        }

        var clock = Clock;
        var profile = Profile;
        profile.BeginFrame();
        clock.BeginFrame(unscaledDelta);
        TimeProvider.SetTime(clock.FrameTime);
        UnscaledTimeProvider.SetTime(clock.UnscaledTime);
        RunSystems(EnginePhase.Input);
        profile.Mark(ProfilePhase.Input);

        // New objects start at the top of each fixed step, or after the fixed steps when there are none.
        if (clock.FixedAccumulator >= clock.FixedDeltaTime - 1e-6f)
        {
            RunPhysics(PhysicsPass.RestorePoses);
            profile.Mark(ProfilePhase.RestorePoses);
        }

        int steps = 0;
        while (clock.FixedAccumulator >= clock.FixedDeltaTime - 1e-6f)
        {
            clock.FixedAccumulator -= clock.FixedDeltaTime;
            if (steps++ >= _maxFixedSteps)
            {
                continue;
            }

            FixedStep();
        }

        RunPhysics(PhysicsPass.Interpolate);
        profile.Mark(ProfilePhase.Interpolate);
        Lifecycle.ProcessStarts();
        profile.Mark(ProfilePhase.Starts);
        Lifecycle.RunFrame();
        profile.Mark(ProfilePhase.FrameHooks);

        Scenes.Update();
        Routines.Update();
        profile.Mark(ProfilePhase.Routines);
        FrameProvider.Step();
        TimeProvider.FireDue();
        UnscaledTimeProvider.FireDue();
        Awaits.UpdateFrame();
        profile.Mark(ProfilePhase.ReactiveAndWaits);
        Tweens.UpdateFrame(clock.FrameDeltaTime, clock.UnscaledDeltaTime);
        profile.Mark(ProfilePhase.Tweens);
        RunSystems(EnginePhase.Frame);
        profile.Mark(ProfilePhase.FrameSystems);

        Lifecycle.RunLateStep();
        profile.Mark(ProfilePhase.LateHooks);
        RunSystems(EnginePhase.AfterLateStep);
        profile.Mark(ProfilePhase.AfterLateSystems);
        RunSystems(EnginePhase.Render);
        profile.Mark(ProfilePhase.Render);

        Awaits.UpdateEndOfFrame();
        Lifecycle.FlushDestroyQueue();
        Scenes.FlushUnloads();
        Lifecycle.FlushDestroyQueue();
        Preferences.SaveAtEndOfFrame();

        RunSystems(EnginePhase.EndOfFrame);
        profile.Mark(ProfilePhase.EndOfFrame);
    }

    /// <summary>Sends the quit hook to every object, destroys all scenes and saves preferences.</summary>
    public void Quit()
    {
        if (_quit)
        {
            return;
        }

        _quit = true;
        var roots = Scenes.LoadedScenes.SelectMany(s => s.RootObjects).Concat(Scenes.PersistentScene.RootObjects).ToArray();
        Lifecycle.NotifyQuit(roots);
        foreach (var root in roots)
        {
            Lifecycle.DestroyNow(root);
        }

        Preferences.Save();
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        try
        {
            Quit();
            Preferences.Dispose();
            Awaits.CancelAll();
            Tweens.KillAll();
            _physics?.Dispose();
        }
        finally
        {
            IsDisposed = true;
            ObservableSystem.DefaultFrameProvider = _previousFrameProvider;
            ObservableSystem.DefaultTimeProvider = _previousTimeProvider;
            ObservableSystem.RegisterUnhandledExceptionHandler(_previousErrorHandler);
            if (s_current == this)
            {
                s_current = null;
            }
        }
    }

    private void FixedStep()
    {
        var clock = Clock;

        // Objects enabled by the previous fixed step start before this one.
        var profile = Profile;
        Lifecycle.ProcessStarts();
        profile.Mark(ProfilePhase.Starts);
        clock.InFixedStep = true;
        try
        {
            clock.AdvanceFixed();
            Lifecycle.RunFixedStep();
            profile.Mark(ProfilePhase.FixedHooks);
            Tweens.UpdateFixed(clock.FixedDeltaTime);
            profile.Mark(ProfilePhase.FixedTweens);
            RunSystems(EnginePhase.FixedStep);
            profile.Mark(ProfilePhase.FixedSystems);
            RunPhysics(PhysicsPass.Step);
            Awaits.UpdateFixed();
            profile.Mark(ProfilePhase.FixedWaits);
        }
        finally
        {
            clock.InFixedStep = false;
        }
    }

    private void RunPhysics(PhysicsPass pass)
    {
        if (_physics == null || _physics.IsDisposed)
        {
            return;
        }

        try
        {
            switch (pass)
            {
                case PhysicsPass.RestorePoses:
                    _physics.RestorePhysicsPoses();
                    break;
                case PhysicsPass.Step:
                    _physics.Step(Clock.FixedDeltaTime);
                    break;
                default:
                    _physics.Interpolate(Clock.FixedAccumulator / Clock.FixedDeltaTime);
                    break;
            }
        }
        catch (Exception e)
        {
            Log.LogException(e);
        }
    }

    private void RunSystems(EnginePhase phase)
    {
        if (!_systems.TryGetValue(phase, out var list))
        {
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Run(this, phase);
            }
            catch (Exception e)
            {
                Log.LogException(e);
            }
        }
    }
}
