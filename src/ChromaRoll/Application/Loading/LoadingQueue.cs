using ChromaRoll.Application.Tasks;

namespace ChromaRoll.Application.Loading;

/// <summary>The start-up task queue, with the weight, progress and text queries the loading bar reads every frame.</summary>
public sealed class LoadingQueue : TaskQueue<ILoadingTask>
{
    public LoadingQueue(int maxThreads, TaskQueueMode mode)
        : base(maxThreads, mode)
    {
    }

    /// <summary>Raised when a task completes successfully, before the queue moves on.</summary>
    public event Action<ILoadingTask>? TaskDone;

    /// <summary>Sum of the running tasks' weights.</summary>
    public int WeightRunning => SumWeights(RunningTaskList);

    /// <summary>Sum of the queued tasks' weights.</summary>
    public int WeightQueued => SumWeights(QueuedTaskList);

    public int Weight => WeightRunning + WeightQueued;

    /// <summary>Mean progress of the running tasks that know theirs; -1 when none runs or none knows.</summary>
    public float ProgressCurrentTasks
    {
        get
        {
            var running = RunningTaskList;
            float sum = 0f;
            int countWithProgress = 0;
            for (int i = 0; i < running.Count; i++)
            {
                float progress = running[i].Progress;
                if (progress >= 0f)
                {
                    sum += progress;
                    countWithProgress++;
                }
            }

            return countWithProgress == 0 ? -1f : sum / countWithProgress;
        }
    }

    /// <summary>The first term key shown by a running task, in start order; null when none has one.</summary>
    public string? LoadingText
    {
        get
        {
            var running = RunningTaskList;
            for (int i = 0; i < running.Count; i++)
            {
                if (running[i].LoadingText is { } text)
                {
                    return text;
                }
            }

            return null;
        }
    }

    protected override void OnTaskComplete(ILoadingTask task)
    {
        TaskDone?.Invoke(task);
        base.OnTaskComplete(task);
    }

    private static int SumWeights(IReadOnlyList<ILoadingTask> tasks)
    {
        int weight = 0;
        for (int i = 0; i < tasks.Count; i++)
        {
            weight += tasks[i].Weight;
        }

        return weight;
    }
}
