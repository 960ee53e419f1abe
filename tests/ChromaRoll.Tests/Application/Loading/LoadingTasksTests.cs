using ChromaRoll.Application.Loading;
using ChromaRoll.Application.Tasks;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Tests.Ecs;

namespace ChromaRoll.Tests.Application.Loading;

public sealed class LoadingTasksTests : IDisposable
{
    private readonly EngineScope _scope = new();
    /// <summary>
    /// Its registrations outlive the test instance unless disposed, and a leftover contract would
    /// let a later register task resolve too early.
    /// </summary>
    private readonly ManagerStandIns _managers = new();

    public void Dispose()
    {
        _scope.Dispose();
        _managers.Dispose();
    }

    [Fact]
    public void Queue_ReportsWeightsProgressAndTextOfItsTasks_AndADoneTaskBeforeMovingOn()
    {
        var queue = new LoadingQueue(2, TaskQueueMode.RunAll);
        Assert.Equal((-1f, (string?)null), (queue.ProgressCurrentTasks, queue.LoadingText));
        // With two slots, weights 1 and 2 run (3) and weight 4 waits, 7 in total. The first stub
        // has a progress but no text and the second a text but the progress -1, so each reported
        // value can come from only one of them.
        var known = queue.Add(new StubTask(1, 0.2f, null));
        queue.Add(new StubTask(2, -1f, "Second"));
        var third = (StubTask)queue.Add(new StubTask(4, 0.9f, "Third"));
        var log = new List<string>();
        // Reads the third task's state at the moment of the report; False in the log proves the
        // report precedes the start of the next task.
        queue.TaskDone += task => log.Add($"done {task.Weight}, third started: {third.Started}");

        queue.Start();

        Assert.Equal((3, 4, 7), (queue.WeightRunning, queue.WeightQueued, queue.Weight));
        Assert.Equal(0.2f, queue.ProgressCurrentTasks);
        Assert.Equal("Second", queue.LoadingText);

        ((StubTask)known).Finish();
        Assert.Equal(["done 1, third started: False"], log);
        Assert.True(third.Started);
        Assert.Equal((6, 0), (queue.WeightRunning, queue.WeightQueued));
        // The running pair is now -1 and 0.9, and the negative value again leaves the result
        // untouched.
        Assert.Equal(0.9f, queue.ProgressCurrentTasks);
    }

    [Fact]
    public void RegisterTask_WithEveryContractRegistered_CompletesInsideItsStart_AndTheQueueRunsDry()
    {
        // With the contracts in place beforehand, the task has nothing to wait for and reports
        // from within its own Start.
        _managers.RegisterAll();
        var queue = new LoadingQueue(1, TaskQueueMode.StopOnError);
        var heard = new List<string>();
        queue.TaskDone += task => heard.Add("done " + task.ErrorCode);
        queue.Complete += _ => heard.Add("dry");
        queue.Add(new RegisterManagersTask());

        queue.Start();

        Assert.Equal(["done RMT", "dry"], heard);
        Assert.False(queue.IsRunning);
    }

    [Fact]
    public void RegisterTask_ResolvesStrictlyInOrder()
    {
        var task = new RegisterManagersTask();
        int completed = 0;
        task.Complete += _ => completed++;
        task.Start();

        // Everything but the first contract: nothing resolves while the first is missing.
        for (int i = ManagerStandIns.Count - 1; i >= 1; i--)
        {
            _managers.Register(i);
        }

        Assert.Equal((0, 0f, 0), (task.ResolvedCount, task.Progress, completed));
        // The first contract releases the whole chain inside this one call, because the other ten
        // are already there: 0 resolved becomes 11, and progress 0 becomes 1.
        _managers.Register(0);
        Assert.Equal((11, 1f, 1), (task.ResolvedCount, task.Progress, completed));
        Assert.Equal((1, "RMT", "STR_REGISTER_MANAGERS", (string?)null), (task.Weight, task.ErrorCode, task.LoadingText, task.ErrorMsg));
    }

    [Fact]
    public void StoppedRegisterTask_NoLongerWaits()
    {
        var task = new RegisterManagersTask();
        int completed = 0;
        task.Complete += _ => completed++;
        task.Start();
        _managers.RegisterNext();

        task.Stop();
        _managers.RegisterAll();

        Assert.Equal((1, 0), (task.ResolvedCount, completed));
    }

    [Fact]
    public void SceneTask_LoadsAdditively_LettingTheLoadActivateAtTheGate()
    {
        _scope.Runtime.Scenes.Register(new SceneDefinition("Production", 1, _ => { }));
        var task = new SceneLoadingTask("Production");
        int completed = 0;
        task.Complete += _ => completed++;
        Assert.Equal(0f, task.Progress);

        task.Start();
        Assert.Equal(0f, task.Progress);
        // Two frames bring the load to the 0.9 gate without completing it; the third activates the
        // scene and raises Complete.
        _scope.Step(2);
        Assert.Equal((0.9f, 0), (task.Progress, completed));
        _scope.Step();

        Assert.Equal((1f, 1), (task.Progress, completed));
        Assert.NotNull(_scope.Runtime.Scenes.GetSceneByName("Production"));
        Assert.Equal(2, _scope.Runtime.Scenes.LoadedScenes.Count);
        Assert.Equal((1, "SLT", "STR_LOADING_SCENE", (string?)null), (task.Weight, task.ErrorCode, task.LoadingText, task.ErrorMsg));
    }

    [Fact]
    public void StoppedSceneTask_LeavesTheLoadHeldAtTheGate_AndReportsNothing()
    {
        _scope.Runtime.Scenes.Register(new SceneDefinition("Production", 1, _ => { }));
        var task = new SceneLoadingTask("Production");
        int reports = 0;
        task.Complete += _ => reports++;
        task.Error += _ => reports++;
        task.Start();

        task.Stop();
        // Far more frames than the three a running task needs, so the missing completion is due to
        // Stop and not to a short wait.
        _scope.Step(10);

        Assert.Equal((0.9f, 0), (task.Progress, reports));
        Assert.Null(_scope.Runtime.Scenes.GetSceneByName("Production"));
    }

    [Fact]
    public void SceneTask_ForASceneNotInTheBuild_Fails()
    {
        var task = new SceneLoadingTask("Nowhere");
        ILoadingTask? failed = null;
        task.Error += t => failed = t;

        task.Start();

        Assert.Same(task, failed);
        Assert.Equal("Can't load scene: Nowhere", task.ErrorMsg);
        Assert.Empty(_scope.Exceptions);
    }

    /// <summary>
    /// Reports its constructor values unchanged and completes only when the test calls Finish, so
    /// the queue's sums can be worked out by hand.
    /// </summary>
    private sealed class StubTask(int weight, float progress, string? text) : ILoadingTask
    {
        public Action<ILoadingTask>? Complete { get; set; }

        public Action<ILoadingTask>? Error { get; set; }

        public int Weight => weight;

        public string? ErrorMsg => null;

        public string ErrorCode => "STUB";

        public float Progress => progress;

        public string? LoadingText => text;

        public bool SendLoadingEvent => false;

        public bool Started { get; private set; }

        public void Start() => Started = true;

        public void Stop()
        {
        }

        public void Finish() => Complete?.Invoke(this);
    }
}
