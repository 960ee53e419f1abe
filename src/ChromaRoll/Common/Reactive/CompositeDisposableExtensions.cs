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
}
