namespace ChromaRoll.Application.Tasks;

/// <summary>How a <see cref="TaskQueue{T}"/> reacts to the end of a task.</summary>
public enum TaskQueueMode
{
    /// <summary>Run every task; a failed task is dropped and the queue goes on.</summary>
    RunAll = 0,

    /// <summary>The first task to complete stops the queue.</summary>
    StopOnComplete = 1,

    /// <summary>The first task to fail stops the queue.</summary>
    StopOnError = 2,
}
