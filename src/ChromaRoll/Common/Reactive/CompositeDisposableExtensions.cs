using ChromaRoll.Common.Logging;
using R3;

namespace ChromaRoll.Common.Reactive;

public static class CompositeDisposableExtensions
{
    /// <summary>
    /// A cancellation owned by <paramref name="group"/>: clearing or disposing the group cancels it,
    /// so awaits started for one enable end with that enable.
    /// </summary>
    public static CancellationToken AddCancellation(this CompositeDisposable group)
    {
        ArgumentNullException.ThrowIfNull(group);
        var source = new CancellationTokenSource();
        group.Add(Disposable.Create(source, static s =>
        {
            s.Cancel();
            s.Dispose();
        }));
        return source.Token;
    }

    /// <summary>
    /// Starts <paramref name="routine"/>, an awaiting start-up not awaited by its caller, with a
    /// cancellation owned by <paramref name="group"/> (see <see cref="AddCancellation"/>). Its end by
    /// that cancellation is quiet; anything else it throws is logged.
    /// </summary>
    public static void RunWhileHeld(this CompositeDisposable group, Func<CancellationToken, Task> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var cancellation = group.AddCancellation();
        _ = LogFailures(routine(cancellation), cancellation);
    }

    private static async Task LogFailures(Task routine, CancellationToken cancellation)
    {
        try
        {
            await routine;
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            TarveloLog.LogException(e);
        }
    }
}
