using R3;

namespace ChromaRoll.Application.Contracts;

/// <summary>
/// The meeting point of managers and their users: one registered contract per contract type.
/// Registration serves waiting resolvers synchronously, inside the <see cref="Register"/> call.
/// </summary>
public sealed class Container : IDisposable
{
    private readonly Dictionary<Type, Contract> _contracts = new();
    private readonly Subject<Contract> _newContract = new();

    /// <summary>Registers <paramref name="contract"/> under its run-time type; disposing the handle unregisters it.</summary>
    public IDisposable Register(Contract contract)
    {
        ArgumentNullException.ThrowIfNull(contract);
        return Register(contract, contract.GetType());
    }

    /// <summary>
    /// Registers <paramref name="contract"/> and keeps the handle in <paramref name="registration"/>,
    /// unless that already holds one or the contract is registered already: for a manager that registers
    /// when first enabled and stays registered while disabled, until it is destroyed.
    /// </summary>
    public void RegisterOnce(Contract contract, ref IDisposable? registration)
    {
        ArgumentNullException.ThrowIfNull(contract);
        if (registration == null && !(_contracts.TryGetValue(contract.GetType(), out var present) && ReferenceEquals(present, contract)))
        {
            registration = Register(contract);
        }
    }

    /// <summary>The contract registered under exactly <typeparamref name="T"/>, or null.</summary>
    public T? Resolve<T>() where T : Contract =>
        _contracts.TryGetValue(typeof(T), out var contract) ? (T)contract : null;

    /// <summary>
    /// Emits one contract of <typeparamref name="T"/> and completes: the registered one at once, or
    /// the next one registered. Cold: every subscriber looks anew when it subscribes.
    /// </summary>
    public Observable<T> ResolveAsync<T>() where T : Contract =>
        Observable.Create<T, Container>(this, static (observer, container) =>
        {
            if (container._contracts.TryGetValue(typeof(T), out var present))
            {
                observer.OnNext((T)present);
                observer.OnCompleted();
                return Disposable.Empty;
            }

            return container._newContract.OfType<Contract, T>().Take(1).Subscribe(observer);
        });

    /// <summary>Emits the registered contract of <typeparamref name="T"/>, if any, then every later registration; never completes.</summary>
    public Observable<T> ResolveStream<T>() where T : Contract =>
        Observable.Create<T, Container>(this, static (observer, container) =>
        {
            if (container._contracts.TryGetValue(typeof(T), out var present))
            {
                observer.OnNext((T)present);
            }

            return container._newContract.OfType<Contract, T>().Subscribe(observer);
        });

    /// <summary>Empties the map. Waiting resolvers keep waiting and are still served by later registrations.</summary>
    public void Dispose() => _contracts.Clear();

    private CompositeDisposable Register(Contract contract, Type type) => new(RegisterLocal(contract, type));

    private IDisposable RegisterLocal(Contract contract, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (_contracts.ContainsKey(type) || _contracts.ContainsValue(contract))
        {
            throw new InvalidOperationException(string.Format("Current type {0} of contract is exists in container", type));
        }

        _contracts.Add(type, contract);
        _newContract.OnNext(contract);
        return Disposable.Create((Container: this, Type: type, Contract: contract), static state => state.Container.Unregister(state.Type, state.Contract));
    }

    // Only the registration that a handle made is removed: a stale handle never drops a newer one.
    private void Unregister(Type type, Contract contract)
    {
        if (_contracts.TryGetValue(type, out var current) && ReferenceEquals(current, contract))
        {
            _contracts.Remove(type);
        }
    }
}
