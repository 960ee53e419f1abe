using System.Runtime.CompilerServices;
using R3;

namespace ChromaRoll.Engine.Reactive;

/// <summary>
/// Lets code await an observable: the result is its last value once it completes. With no
/// synchronisation context the continuation runs inline, inside the call that completed it.
/// </summary>
public static class ObservableAwaitExtensions
{
    public static TaskAwaiter<T> GetAwaiter<T>(this Observable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return source.LastAsync().GetAwaiter();
    }
}
