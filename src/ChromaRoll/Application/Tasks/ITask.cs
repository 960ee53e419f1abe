namespace ChromaRoll.Application.Tasks;

/// <summary>
/// A unit of work that a <see cref="TaskQueue{T}"/> runs. <typeparamref name="T"/> is the task
/// interface itself, so the handlers receive the task that reports.
/// </summary>
public interface ITask<T> where T : ITask<T>
{
    /// <summary>Invoked with the task once it has finished successfully; holds any number of callbacks.</summary>
    Action<T>? Complete { get; set; }

    /// <summary>Invoked with the task once it has failed; holds any number of callbacks.</summary>
    Action<T>? Error { get; set; }

    /// <summary>Begins the work. May invoke <see cref="Complete"/> or <see cref="Error"/> before returning.</summary>
    void Start();

    /// <summary>Abandons the work. A stopped task is not relied on to report anything.</summary>
    void Stop();
}
