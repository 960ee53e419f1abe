using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Application.Contracts;

public static class IDisposableExtension
{
    /// <summary>
    /// Ties <paramref name="disposable"/> to the contract's target: disposed when that scene object is
    /// destroyed, or at once when the target is not a live scene object.
    /// </summary>
    public static IDisposable AddTo(this IDisposable disposable, Contract contract)
    {
        ArgumentNullException.ThrowIfNull(disposable);
        ArgumentNullException.ThrowIfNull(contract);
        if (contract.Target is SceneObject { IsDestroyed: false } target)
        {
            target.Destroyed += _ => disposable.Dispose();
        }
        else
        {
            disposable.Dispose();
        }

        return disposable;
    }
}
