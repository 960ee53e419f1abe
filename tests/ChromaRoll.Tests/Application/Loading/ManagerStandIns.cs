using ChromaRoll.Application.Contracts;
using ChromaRoll.Application.Loading;
using ChromaRoll.Gui;
using ChromaRoll.Tests.Ecs;
using R3;

namespace ChromaRoll.Tests.Application.Loading;

/// <summary>
/// Registers the contracts the start-up waits for, in its order, as the managers would; its
/// <see cref="CGUI"/> fades over the requested game time before it runs the callback. Disposing
/// unregisters everything, so the process-wide containers are empty for the next test.
/// </summary>
internal sealed class ManagerStandIns : IDisposable
{
    private readonly List<IDisposable> _handles = new();
    private readonly CompositeDisposable _fades = new();

    public int Registered { get; private set; }

    public List<float> FadeRequests { get; } = new();

    public bool FadeFinished { get; private set; }

    public static int Count => RegisterManagersTask.AwaitedContracts.Count;

    /// <summary>Registers the next contract in the start-up's order.</summary>
    public void RegisterNext() => Register(Registered++);

    public void RegisterAll()
    {
        while (Registered < Count)
        {
            RegisterNext();
        }
    }

    /// <summary>Registers the contract at <paramref name="index"/> of the start-up's order.</summary>
    public void Register(int index)
    {
        // Waiters continue inline only where no posting context is installed, as on the game's main thread.
        EngineScope.DetachContext();
        var (type, container) = RegisterManagersTask.AwaitedContracts[index];
        var contract = (Contract)Activator.CreateInstance(type)!;
        if (contract is CGUI gui)
        {
            _fades.Add(gui.DoFadeIn.Subscribe(FadeIn));
        }

        _handles.Add(container.Register(contract));
    }

    public void Dispose()
    {
        _fades.Dispose();
        foreach (var handle in _handles)
        {
            handle.Dispose();
        }

        _handles.Clear();
    }

    private void FadeIn((float Duration, Action? Callback) request)
    {
        FadeRequests.Add(request.Duration);
        _fades.Add(Observable.Timer(TimeSpan.FromSeconds(request.Duration)).Subscribe(_ =>
        {
            FadeFinished = true;
            request.Callback?.Invoke();
        }));
    }
}
