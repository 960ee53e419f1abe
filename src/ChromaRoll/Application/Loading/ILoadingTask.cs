using ChromaRoll.Application.Tasks;

namespace ChromaRoll.Application.Loading;

/// <summary>A start-up task the loading screen runs and shows on its bar.</summary>
public interface ILoadingTask : ITask<ILoadingTask>
{
    /// <summary>The task's share of the whole loading bar.</summary>
    int Weight { get; }

    /// <summary>What went wrong, once the task has failed; otherwise null.</summary>
    string? ErrorMsg { get; }

    /// <summary>A short fixed code for the kind of task.</summary>
    string ErrorCode { get; }

    /// <summary>Progress of the running task, 0 to 1; negative when the task cannot tell.</summary>
    float Progress { get; }

    /// <summary>Term key of the text to show while the task runs, or null for none.</summary>
    string? LoadingText { get; }

    /// <summary>A flag for the task's owner; nothing in the game reads it.</summary>
    bool SendLoadingEvent { get; }
}
