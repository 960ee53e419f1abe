namespace ChromaRoll.Application.Tasks;

/// <summary>
/// Starts queued tasks in order, with at most a fixed number running at once. There are no threads:
/// "running" means started and not yet reported as finished, and everything happens on the main
/// thread. Every entry point is re-entrant, so a task may finish inside its own <c>Start</c> and an
/// event listener may add, remove or start tasks.
/// </summary>
public class TaskQueue<T> where T : class, ITask<T>
{
    /// <summary>
    /// Raised when the queue has run dry (with null), or in <see cref="TaskQueueMode.StopOnComplete"/>
    /// mode with the task that completed.
    /// </summary>
    public event Action<T?>? Complete;

    /// <summary>Raised in <see cref="TaskQueueMode.StopOnError"/> mode with the task that failed.</summary>
    public event Action<T>? Error;

    private readonly List<T> _queuedTasks = [];
    private readonly List<T> _runningTasks = [];

    // Parallel to _runningTasks: tick count at start, sign bit cleared.
    private readonly List<int> _runningTasksTimeStart = [];

    private bool _running;
    private readonly int _maxThreads;
    private readonly TaskQueueMode _mode;

    public TaskQueue()
        : this(1, TaskQueueMode.RunAll)
    {
    }

    public TaskQueue(int maxThreads, TaskQueueMode mode)
    {
        _maxThreads = maxThreads < 2 ? 1 : maxThreads;
        _mode = mode;
    }

    /// <summary>Running plus queued tasks.</summary>
    public int TaskCount => _runningTasks.Count + _queuedTasks.Count;

    public int RunningTasks => _runningTasks.Count;

    public int QueuedTasks => _queuedTasks.Count;

    public bool IsRunning => _running;

    /// <summary>The live list of running tasks, in start order: for derived queues that read it every frame without copying.</summary>
    protected IReadOnlyList<T> RunningTaskList => _runningTasks;

    /// <summary>The live list of queued tasks, in queue order.</summary>
    protected IReadOnlyList<T> QueuedTaskList => _queuedTasks;

    /// <summary>A new array of the running tasks, in start order.</summary>
    public T[] GetRunningTasks() => _runningTasks.ToArray();

    /// <summary>A new array of the running tasks followed by the queued tasks.</summary>
    public T[] GetAllTasks()
    {
        var all = new T[TaskCount];
        _runningTasks.CopyTo(all, 0);
        _queuedTasks.CopyTo(all, _runningTasks.Count);
        return all;
    }

    /// <summary>The live list of start times, index for index with <see cref="GetRunningTasks"/>.</summary>
    public IReadOnlyList<int> GetRunningTasksTimeStart() => _runningTasksTimeStart;

    public void Start()
    {
        if (_running)
            return;

        _running = true;
        CheckQueue();
    }

    /// <summary>Running tasks go on, but nothing new starts until <see cref="Start"/>.</summary>
    public void Stop() => _running = false;

    /// <summary>Detaches and stops every running task and stops the queue; queued tasks stay queued.</summary>
    public void StopImmediately()
    {
        StopRunningTasks();
        Stop();
    }

    /// <summary>Drops the queued tasks and detaches and stops the running ones; the started flag is kept.</summary>
    public void Clear()
    {
        _queuedTasks.Clear();
        StopRunningTasks();
    }

    public virtual T Add(T task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _queuedTasks.Add(task);
        CheckQueue();
        return task;
    }

    public virtual T AddFront(T task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _queuedTasks.Insert(0, task);
        CheckQueue();
        return task;
    }

    public void Remove(T task)
    {
        ArgumentNullException.ThrowIfNull(task);

        // A queued task has not been started, so there is nothing to stop and no place freed.
        if (_queuedTasks.Remove(task))
            return;

        var index = _runningTasks.IndexOf(task);
        if (index < 0)
            return;

        Unsubscribe(task);
        _runningTasks.RemoveAt(index);
        _runningTasksTimeStart.RemoveAt(index);
        task.Stop();
        CheckQueue();
    }

    protected virtual void OnTaskComplete(T task)
    {
        if (!ForgetRunning(task))
            return;

        if (_mode != TaskQueueMode.StopOnComplete)
        {
            CheckQueue();
            return;
        }

        StopImmediately();
        Complete?.Invoke(task);
    }

    private void OnTaskError(T task)
    {
        if (!ForgetRunning(task))
            return;

        if (_mode != TaskQueueMode.StopOnError)
        {
            CheckQueue();
            return;
        }

        StopImmediately();
        Error?.Invoke(task);
    }

    // Unsubscribes and forgets a task that reported. A handler list is invoked as it was when the
    // task began reporting, so the queue can still hear from a task that an earlier callback has
    // already removed or stopped; such a late report is ignored.
    private bool ForgetRunning(T task)
    {
        Unsubscribe(task);

        var index = _runningTasks.IndexOf(task);
        if (index < 0)
            return false;

        _runningTasks.RemoveAt(index);
        _runningTasksTimeStart.RemoveAt(index);
        return true;
    }

    private void CheckQueue()
    {
        while (_running)
        {
            if (_queuedTasks.Count > 0 && _runningTasks.Count < _maxThreads)
            {
                StartNextTask();
                continue;
            }

            if (_runningTasks.Count == 0)
            {
                _running = false;
                Complete?.Invoke(null);
            }

            return;
        }
    }

    private void StartNextTask()
    {
        if (!_running || _queuedTasks.Count == 0)
            return;

        var task = _queuedTasks[0];
        _queuedTasks.RemoveAt(0);

        task.Complete += OnTaskComplete;
        task.Error += OnTaskError;

        _runningTasks.Add(task);
        _runningTasksTimeStart.Add(Environment.TickCount & int.MaxValue);

        // The lists are consistent here, so a task that finishes inside Start is handled correctly.
        task.Start();
    }

    private void Unsubscribe(T task)
    {
        task.Complete -= OnTaskComplete;
        task.Error -= OnTaskError;
    }

    private void StopRunningTasks()
    {
        // A task's Stop may call back into the queue, so walk a snapshot.
        foreach (var task in _runningTasks.ToArray())
        {
            Unsubscribe(task);
            task.Stop();
        }

        _runningTasks.Clear();
        _runningTasksTimeStart.Clear();
    }
}
