using ChromaRoll.Application.Contracts;
using ChromaRoll.Common.Logging;
using ChromaRoll.Graphics;
using ChromaRoll.Gui;
using ChromaRoll.Input;
using ChromaRoll.Managers;
using R3;

namespace ChromaRoll.Application.Loading;

/// <summary>
/// Waits until the eleven manager contracts the game needs are registered, strictly one after
/// another in a fixed order, and completes after the last. Contracts already registered resolve at
/// once, so the task may complete inside its own <see cref="Start"/>. It has no time-out and never fails.
/// </summary>
public sealed class RegisterManagersTask : ILoadingTask
{
    public const string c_ErrorCode = "RMT";
    public const string c_LoadingText = "STR_REGISTER_MANAGERS";

    private static readonly Step[] s_steps =
    [
        Step.Of<CInput>(Modules.All),
        Step.Of<CGUI>(Modules.All),
        Step.Of<CVibrationsManager>(Modules.All),
        Step.Of<CShadersWarmUpHelper>(Modules.All),
        Step.Of<CQM>(Modules.All),
        Step.Of<CConfig>(App.Common),
        Step.Of<CData>(App.Common),
        Step.Of<CCollection>(App.Common),
        Step.Of<CSound>(App.Common),
        Step.Of<CRateUs>(App.Common),
        Step.Of<CGame>(App.Common),
    ];

    private int _progress;
    private CancellationTokenSource? _waiting;

    /// <summary>The contracts waited for, in order, with the container each is registered in.</summary>
    public static IReadOnlyList<(Type Contract, Container Container)> AwaitedContracts { get; } =
        Array.ConvertAll(s_steps, static s => (s.Contract, s.Container));

    public Action<ILoadingTask>? Complete { get; set; }

    public Action<ILoadingTask>? Error { get; set; }

    public bool SendLoadingEvent { get; set; }

    public string? ErrorMsg => null;

    public int Weight => 1;

    public string ErrorCode => c_ErrorCode;

    public string? LoadingText => c_LoadingText;

    /// <summary>How many of the contracts have been resolved so far.</summary>
    public int ResolvedCount => _progress;

    public float Progress => _progress / (float)s_steps.Length;

    /// <summary>Begins the wait; returns at the first contract that is not registered yet.</summary>
    public void Start()
    {
        CancelWait();
        _progress = 0;
        _waiting = new CancellationTokenSource();
        _ = WaitForManagersRegistration(_waiting.Token);
    }

    /// <summary>Ends the wait, so a stopped task neither holds subscriptions on the containers nor reports later.</summary>
    public void Stop() => CancelWait();

    private async Task WaitForManagersRegistration(CancellationToken cancellation)
    {
        try
        {
            foreach (var step in s_steps)
            {
                // No context is captured: a registration serves the wait inline, inside the registering manager's enable step.
                await step.Wait(step.Container, cancellation).ConfigureAwait(false);
                _progress++;
            }
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            return;
        }

        CancelWait();
        try
        {
            Complete?.Invoke(this);
        }
        catch (Exception e)
        {
            TarveloLog.LogException(e);
        }
    }

    private void CancelWait()
    {
        var waiting = _waiting;
        _waiting = null;
        if (waiting != null)
        {
            waiting.Cancel();
            waiting.Dispose();
        }
    }

    private readonly record struct Step(Type Contract, Container Container, Func<Container, CancellationToken, Task> Wait)
    {
        public static Step Of<T>(Container container) where T : Contract =>
            new(typeof(T), container, static (c, token) => c.ResolveAsync<T>().FirstAsync(token));
    }
}
