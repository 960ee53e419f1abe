using ChromaRoll.Common.Logging;
using ChromaRoll.Ecs;
using R3;

namespace ChromaRoll.InfoSystems;

/// <summary>
/// The registry of infos: one live list per info class, in listing order, created on demand and
/// kept for the registry's life. Announces every listing and unlisting.
/// </summary>
public sealed class Infos : Singleton<Infos>
{
    private readonly Dictionary<Type, object> _infos = new();

    /// <summary>Log every addition and removal.</summary>
    public bool LogDebug { get; set; }

    /// <summary>Executed after an info has been listed.</summary>
    public ReactiveCommand<InfoData> NewInfoAdded { get; } = new();

    /// <summary>Executed after an info has been unlisted.</summary>
    public ReactiveCommand<InfoData> InfoRemoved { get; } = new();

    /// <summary>Appends <paramref name="newInfo"/> to the list of <typeparamref name="T"/>; false when it is listed already.</summary>
    public bool AddInfo<T>(T newInfo) where T : BaseInfoCore<T>
    {
        ArgumentNullException.ThrowIfNull(newInfo);
        if (IsDestroyed || !GetInfosOfType<T>().Add(newInfo))
        {
            return false;
        }

        NewInfoAdded.Execute(new InfoData(typeof(T), newInfo));
        if (LogDebug)
        {
            TarveloLog.LogFormat("[Infos]:\tAdded info of type #{0}#", typeof(T).Name);
        }

        return true;
    }

    /// <summary>Removes <paramref name="info"/> from the list of <typeparamref name="T"/>; false when it was not listed.</summary>
    public bool RemoveInfo<T>(T info) where T : BaseInfoCore<T>
    {
        ArgumentNullException.ThrowIfNull(info);
        if (IsDestroyed || !_infos.TryGetValue(typeof(T), out var list) || !((OrderedSet<T>)list).Remove(info))
        {
            return false;
        }

        InfoRemoved.Execute(new InfoData(typeof(T), info));
        if (LogDebug)
        {
            TarveloLog.LogFormat("[Infos]:\tRemoved info of type #{0}#", typeof(T).Name);
        }

        return true;
    }

    /// <summary>The live list of <typeparamref name="T"/>, created empty on first request.</summary>
    public OrderedSet<T> GetInfosOfType<T>() where T : BaseInfoCore<T>
    {
        if (!_infos.TryGetValue(typeof(T), out var list))
        {
            list = new OrderedSet<T>();
            _infos.Add(typeof(T), list);
        }

        return (OrderedSet<T>)list;
    }

    /// <summary>The live list of <paramref name="infoType"/>, created empty on first request.</summary>
    public IReadOnlyCollection<BaseInfoCore> GetInfosOfType(Type infoType)
    {
        ArgumentNullException.ThrowIfNull(infoType);
        if (!_infos.TryGetValue(infoType, out var list))
        {
            if (!typeof(BaseInfoCore).IsAssignableFrom(infoType) || infoType.IsGenericTypeDefinition)
            {
                throw new ArgumentException($"{infoType.Name} is not an info class.", nameof(infoType));
            }

            list = Activator.CreateInstance(typeof(OrderedSet<>).MakeGenericType(infoType))!;
            _infos.Add(infoType, list);
        }

        return (IReadOnlyCollection<BaseInfoCore>)list;
    }

    private protected override void OnSingletonDestroyed()
    {
        NewInfoAdded.Dispose();
        InfoRemoved.Dispose();
    }
}
