/*
 * Pins down how the task queue starts, ends, drops and detaches tasks in its three modes. Fake
 * tasks either report from inside their own Start or wait until the test calls Finish or Fail, so
 * everything runs synchronously on the test's thread. Tasks and queue listeners write to one
 * shared log, and comparing it whole proves the nesting and order of calls as well as their
 * number. Many tests clear that log after Start, so that it holds only what the action under test
 * caused.
 */
using ChromaRoll.Application.Tasks;

namespace ChromaRoll.Tests.Application;

public class TaskQueueTests
{
    /// <summary>
    /// Chooses what a fake does inside Start; Pending leaves the task running until the test ends
    /// it.
    /// </summary>
    public enum Outcome
    {
        Pending,
        CompleteOnStart,
        FailOnStart,
        ThrowOnStart,
    }

    // A task that reports synchronously inside Start, or later when the test calls Finish or Fail.
    private sealed class FakeTask(string name, List<string> log, Outcome onStart = Outcome.Pending) : ITask<FakeTask>
    {
        public Action<FakeTask>? Complete { get; set; }

        public Action<FakeTask>? Error { get; set; }

        public string Name => name;

        public int Starts { get; private set; }

        public int Stops { get; private set; }

        public void Start()
        {
            Starts++;
            // Logged on both sides of the outcome, so whatever the queue does in response to a
            // synchronous report appears between the two lines. A throwing task never logs the
            // second one.
            log.Add($"{name} start");
            switch (onStart)
            {
                case Outcome.CompleteOnStart:
                    Finish();
                    break;
                case Outcome.FailOnStart:
                    Fail();
                    break;
                case Outcome.ThrowOnStart:
                    throw new InvalidOperationException(name);
            }

            log.Add($"{name} start returned");
        }

        public void Stop()
        {
            Stops++;
            log.Add($"{name} stop");
        }

        /// <summary>
        /// Does nothing once the last callback has been removed, which lets tests call it on
        /// detached tasks.
        /// </summary>
        public void Finish() => Complete?.Invoke(this);

        public void Fail() => Error?.Invoke(this);

        public override string ToString() => name;
    }

    /// <summary>
    /// Shows that a subclass sees completions through the virtual method and not through a separate
    /// subscription.
    /// </summary>
    private sealed class RecordingQueue(int maxThreads, TaskQueueMode mode) : TaskQueue<FakeTask>(maxThreads, mode)
    {
        public List<FakeTask> Completed { get; } = [];

        protected override void OnTaskComplete(FakeTask task)
        {
            // Recorded before the base call because that call may start and complete the next task
            // at once, which would put the later task first in the list.
            Completed.Add(task);
            base.OnTaskComplete(task);
        }
    }

    /// <summary>
    /// The test framework builds a new instance for each test case, so the log starts empty every
    /// time.
    /// </summary>
    private readonly List<string> _log = [];

    private FakeTask NewTask(string name, Outcome onStart = Outcome.Pending) => new(name, _log, onStart);

    private TaskQueue<FakeTask> NewQueue(int maxThreads = 1, TaskQueueMode mode = TaskQueueMode.RunAll)
    {
        var queue = new TaskQueue<FakeTask>(maxThreads, mode);
        // A null argument means the queue ran dry, while a task means that its completion stopped
        // the queue; the log keeps the two apart.
        queue.Complete += t => _log.Add($"queue complete {t?.Name ?? "null"}");
        queue.Error += t => _log.Add($"queue error {t.Name}");
        return queue;
    }

    [Fact]
    public void Start_EmptyQueue_StopsAtOnceAndRaisesCompleteWithNull()
    {
        var queue = NewQueue();

        queue.Start();

        Assert.False(queue.IsRunning);
        Assert.Equal(["queue complete null"], _log);
    }

    [Fact]
    public void Start_TasksThatCompleteInsideStart_ChainInOneCallAndCompleteOnce()
    {
        var queue = NewQueue();
        // With one slot, b can start only after a has reported, and a reports while its Start is
        // still on the stack. The calls therefore nest, and the "start returned" lines come out in
        // reverse order.
        foreach (var name in new[] { "a", "b", "c" })
            queue.Add(NewTask(name, Outcome.CompleteOnStart));

        queue.Start();

        // Each next task starts before the previous task's Start has returned.
        Assert.Equal(
            [
                "a start", "b start", "c start", "queue complete null",
                "c start returned", "b start returned", "a start returned",
            ],
            _log);
        Assert.False(queue.IsRunning);
        Assert.Equal(0, queue.TaskCount);
    }

    [Fact]
    public void Start_ThreeThreadsFiveTasks_RunsThreeAndStartsFourthInsideFirstCompletion()
    {
        var queue = NewQueue(maxThreads: 3);
        var tasks = Enumerable.Range(0, 5).Select(i => queue.Add(NewTask($"t{i}"))).ToArray();

        queue.Start();

        Assert.Equal(tasks[..3], queue.GetRunningTasks());
        Assert.Equal(2, queue.QueuedTasks);
        Assert.Equal(3, queue.GetRunningTasksTimeStart().Count);

        var startsSeenInsideCompletion = -1;
        // Added after Start, when the queue's own callback is already attached, so it runs second
        // and sees what the queue did within the same Complete invocation.
        tasks[0].Complete += _ => startsSeenInsideCompletion = tasks[3].Starts;
        tasks[0].Finish();

        Assert.Equal(1, startsSeenInsideCompletion);
        // The finished task leaves the front and t3 joins at the end, so the list keeps starting
        // order: t1, t2, t3.
        Assert.Equal([tasks[1], tasks[2], tasks[3]], queue.GetRunningTasks());
        Assert.Equal(1, queue.QueuedTasks);
        Assert.Equal(3, queue.GetRunningTasksTimeStart().Count);
    }

    [Fact]
    public void StopOnComplete_FirstCompletion_StopsOthersKeepsQueuedAndRaisesCompleteWithTask()
    {
        var queue = NewQueue(maxThreads: 2, TaskQueueMode.StopOnComplete);
        var first = queue.Add(NewTask("first"));
        var second = queue.Add(NewTask("second"));
        var queued = queue.Add(NewTask("queued"));
        queue.Start();
        // Drops the start lines, leaving only the effects of the completion.
        _log.Clear();

        first.Finish();

        // The other running task is stopped before Complete is raised, so a listener finds nothing
        // still running. The task that finished gets no Stop of its own.
        Assert.Equal(["second stop", "queue complete first"], _log);
        Assert.False(queue.IsRunning);
        Assert.Equal(0, queue.RunningTasks);
        Assert.Empty(queue.GetRunningTasksTimeStart());
        Assert.Equal([queued], queue.GetAllTasks());
        Assert.Equal(0, queued.Starts);

        // The stopped task is detached and can no longer reach the queue.
        second.Finish();
        second.Fail();
        Assert.Equal(["second stop", "queue complete first"], _log);
    }

    [Fact]
    public void StopOnError_FirstFailure_StopsOthersAndRaisesErrorOnly()
    {
        var queue = NewQueue(maxThreads: 2, TaskQueueMode.StopOnError);
        var first = queue.Add(NewTask("first"));
        var second = queue.Add(NewTask("second"));
        var queued = queue.Add(NewTask("queued"));
        queue.Start();
        _log.Clear();

        second.Fail();

        Assert.Equal(["first stop", "queue error second"], _log);
        Assert.False(queue.IsRunning);
        Assert.Equal([queued], queue.GetAllTasks());

        // The first task was detached when the queue stopped it, so its late completion adds
        // nothing to the log.
        first.Finish();
        Assert.Equal(["first stop", "queue error second"], _log);
    }

    /// <summary>
    /// Each row pairs a mode with an outcome that doesn't end it: failures under RunAll and
    /// StopOnComplete, a completion under StopOnError. The queue must then move on and finally
    /// report null, with no error raised for a dropped failure.
    /// </summary>
    [Theory]
    [InlineData(TaskQueueMode.RunAll, Outcome.FailOnStart)]
    [InlineData(TaskQueueMode.StopOnComplete, Outcome.FailOnStart)]
    [InlineData(TaskQueueMode.StopOnError, Outcome.CompleteOnStart)]
    public void OutcomeThatDoesNotStopTheMode_IsDroppedAndQueueRunsDry(TaskQueueMode mode, Outcome outcome)
    {
        var queue = NewQueue(mode: mode);
        queue.Add(NewTask("a", outcome));
        var b = queue.Add(NewTask("b"));

        queue.Start();
        Assert.Equal([b], queue.GetRunningTasks());

        // b ends the way that does not stop this mode either, so the queue runs dry.
        if (outcome == Outcome.FailOnStart)
            b.Fail();
        else
            b.Finish();

        // Task b starts inside a's report, so both of its lines come before "a start returned".
        // The final line is caused by b's later report.
        Assert.Equal(["a start", "b start", "b start returned", "a start returned", "queue complete null"], _log);
        Assert.False(queue.IsRunning);
    }

    [Fact]
    public void Add_WhileStopped_OnlyQueuesUntilStart()
    {
        var queue = NewQueue();
        var task = queue.Add(NewTask("a"));

        // Adding only fills the queue; the slot stays free until Start is called.
        Assert.Equal(0, task.Starts);
        Assert.Equal(1, queue.QueuedTasks);
        Assert.Empty(_log);

        queue.Start();

        Assert.Equal(1, task.Starts);
        Assert.Equal([task], queue.GetRunningTasks());
        Assert.True(queue.IsRunning);
    }

    [Fact]
    public void AddFront_PutsTaskAtHead()
    {
        var queue = NewQueue();
        var back = queue.Add(NewTask("back"));
        var front = queue.AddFront(NewTask("front"));

        Assert.Equal([front, back], queue.GetAllTasks());

        queue.Start();

        Assert.Equal([front], queue.GetRunningTasks());
    }

    [Fact]
    public void GetAllTasks_ListsRunningThenQueued()
    {
        var queue = NewQueue(maxThreads: 2);
        var tasks = Enumerable.Range(0, 4).Select(i => queue.Add(NewTask($"t{i}"))).ToArray();
        queue.Start();
        // Slots begin with t0 and t1. Finishing t0 starts t2, which leaves t3 as the only queued
        // task and gives the order t1, t2, t3.
        tasks[0].Finish();

        Assert.Equal([tasks[1], tasks[2], tasks[3]], queue.GetAllTasks());
        Assert.Equal(3, queue.TaskCount);
        Assert.Equal(2, queue.RunningTasks);
        Assert.Equal(1, queue.QueuedTasks);
    }

    [Fact]
    public void Remove_QueuedTask_NeitherStopsItNorChecksTheQueue()
    {
        var queue = NewQueue();
        var running = queue.Add(NewTask("running"));
        var queued = queue.Add(NewTask("queued"));
        queue.Start();
        _log.Clear();

        // A queued task was never started, so there is nothing to stop, and the occupied slot is
        // unaffected.
        queue.Remove(queued);

        Assert.Equal(0, queued.Stops);
        Assert.Equal(0, queued.Starts);
        Assert.Empty(_log);
        Assert.Equal([running], queue.GetAllTasks());
        Assert.True(queue.IsRunning);

        // The removed task must not turn up here: the queue runs dry straight after the one that
        // was running.
        running.Finish();
        Assert.Equal(["queue complete null"], _log);
    }

    [Fact]
    public void Remove_RunningTask_DetachesStopsAndStartsTheNext()
    {
        var queue = NewQueue();
        var running = queue.Add(NewTask("running"));
        var next = queue.Add(NewTask("next"));
        queue.Start();

        // Removing a running task frees its slot, so the queue goes on as it does after a
        // completion.
        queue.Remove(running);

        Assert.Equal(1, running.Stops);
        Assert.Null(running.Complete);
        Assert.Null(running.Error);
        Assert.Equal([next], queue.GetRunningTasks());
        // The list of start times must lose the removed task's entry and gain one for the new
        // task, or the two lists would drift apart.
        Assert.Single(queue.GetRunningTasksTimeStart());

        // Taking away the last task also counts as running dry, so the queue completes without any
        // task having reported.
        queue.Remove(next);
        Assert.Equal("queue complete null", _log[^1]);
        Assert.False(queue.IsRunning);
    }

    [Fact]
    public void Remove_UnknownTask_DoesNothing()
    {
        var queue = NewQueue();
        var known = queue.Add(NewTask("known"));
        var stranger = NewTask("stranger");

        queue.Remove(stranger);

        Assert.Equal(0, stranger.Stops);
        Assert.Equal([known], queue.GetAllTasks());
    }

    [Fact]
    public void Clear_EmptiesListsKeepsRunningFlagAndCutsStoppedTasksOff()
    {
        var queue = NewQueue(maxThreads: 2);
        var a = queue.Add(NewTask("a"));
        var b = queue.Add(NewTask("b"));
        var queued = queue.Add(NewTask("queued"));
        var othersHeard = 0;
        // A listener foreign to the queue, there to show that Clear detaches only the queue's own
        // callbacks.
        a.Complete += _ => othersHeard++;
        queue.Start();
        _log.Clear();

        queue.Clear();

        Assert.Equal(["a stop", "b stop"], _log);
        Assert.Equal(0, queue.TaskCount);
        Assert.Empty(queue.GetRunningTasksTimeStart());
        // Clear empties the lists but is not a stop: the flag stays set and no Complete is raised.
        Assert.True(queue.IsRunning);
        Assert.Equal(0, queued.Stops);

        // The queue's callbacks are gone; the task's other callbacks stay.
        a.Finish();
        b.Fail();
        // Only a has the extra listener, so a.Finish counts once and b.Fail reaches nobody.
        Assert.Equal(1, othersHeard);
        Assert.Equal(["a stop", "b stop"], _log);
        Assert.True(queue.IsRunning);
    }

    [Fact]
    public void StopImmediately_StopsRunningKeepsQueuedAndResumesOnStart()
    {
        var queue = NewQueue();
        var running = queue.Add(NewTask("running"));
        var queued = queue.Add(NewTask("queued"));
        queue.Start();
        _log.Clear();

        queue.StopImmediately();

        // Stopping this way raises neither Complete nor Error; the task's own stop is the only
        // entry.
        Assert.Equal(["running stop"], _log);
        Assert.False(queue.IsRunning);
        Assert.Equal([queued], queue.GetAllTasks());
        Assert.Empty(queue.GetRunningTasksTimeStart());

        running.Finish();
        Assert.Equal(["running stop"], _log);

        // The stopped task is not put back, so the restart goes on with the one that was still
        // queued.
        queue.Start();
        Assert.Equal([queued], queue.GetRunningTasks());
    }

    [Fact]
    public void Stop_LetsRunningTasksFinishWithoutStartingMoreOrRaising()
    {
        var queue = NewQueue();
        var running = queue.Add(NewTask("running"));
        var queued = queue.Add(NewTask("queued"));
        queue.Start();

        // Unlike StopImmediately, this leaves the running task attached and unstopped. Its later
        // finish empties the slot, but no new task starts and no event is raised.
        queue.Stop();
        running.Finish();

        Assert.Equal(0, running.Stops);
        Assert.Equal(0, queued.Starts);
        Assert.Equal(0, queue.RunningTasks);
        Assert.DoesNotContain(_log, line => line.StartsWith("queue", StringComparison.Ordinal));

        // The queued task survived the stop, and once it finishes after the restart the queue
        // reports running dry as usual.
        queue.Start();
        queued.Finish();
        Assert.Equal("queue complete null", _log[^1]);
    }

    /// <summary>
    /// Zero and negative limits act as one slot, so a bad limit can't leave the queue unable to
    /// start anything.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(1)]
    public void MaxThreadsBelowTwo_RunsOneTaskAtATime(int maxThreads)
    {
        var queue = NewQueue(maxThreads);
        var first = queue.Add(NewTask("first"));
        queue.Add(NewTask("second"));

        queue.Start();

        Assert.Equal([first], queue.GetRunningTasks());
        Assert.Equal(1, queue.QueuedTasks);
    }

    [Fact]
    public void DefaultQueue_RunsOneAtATimeAndDropsFailures()
    {
        var queue = new TaskQueue<FakeTask>();
        // Begins as a real task, so a null at the end proves that Complete was raised with null
        // and not merely that nothing happened.
        FakeTask? ended = NewTask("sentinel");
        var errors = 0;
        queue.Complete += t => ended = t;
        queue.Error += _ => errors++;
        queue.Add(NewTask("fails", Outcome.FailOnStart));
        var second = queue.Add(NewTask("second"));
        queue.Add(NewTask("third"));

        queue.Start();

        Assert.Equal([second], queue.GetRunningTasks());
        // Index 0 is the running task: first "second", then "third", which started when the former
        // finished. The failed task went earlier without raising Error.
        queue.GetAllTasks()[0].Finish();
        queue.GetAllTasks()[0].Finish();
        Assert.Null(ended);
        Assert.Equal(0, errors);
    }

    [Fact]
    public void NullTask_ThrowsNamingTaskAndLeavesQueueUnchanged()
    {
        var queue = NewQueue();
        var task = queue.Add(NewTask("a"));

        Assert.Equal("task", Assert.Throws<ArgumentNullException>(() => queue.Add(null!)).ParamName);
        Assert.Equal("task", Assert.Throws<ArgumentNullException>(() => queue.AddFront(null!)).ParamName);
        Assert.Equal("task", Assert.Throws<ArgumentNullException>(() => queue.Remove(null!)).ParamName);
        // All three calls must reject null before touching the lists, so the one known task is
        // still there.
        Assert.Equal([task], queue.GetAllTasks());
    }

    [Fact]
    public void DerivedQueue_ReceivesCompletionThroughItsOverrideAndDetachesCleanly()
    {
        var queue = new RecordingQueue(1, TaskQueueMode.RunAll);
        var a = queue.Add(NewTask("a"));
        var b = queue.Add(NewTask("b", Outcome.CompleteOnStart));

        queue.Start();
        // Finishing a starts b, which completes inside its own Start, so this single call passes
        // through the override twice and ends the queue.
        a.Finish();

        Assert.Equal([a, b], queue.Completed);
        Assert.Null(a.Complete);
        Assert.Null(a.Error);
        Assert.Null(b.Complete);
        Assert.False(queue.IsRunning);
    }

    [Fact]
    public void LateReport_FromTaskRemovedByEarlierCallback_IsIgnored()
    {
        var queue = NewQueue();
        var task = NewTask("a");

        // Subscribed before the queue's own callback, so it runs first and removes the task
        // while the queue's callback is still due in this invocation.
        task.Complete += t => queue.Remove(t);
        queue.Add(task);
        queue.Add(NewTask("b"));
        queue.Start();

        task.Finish();

        // The one Stop comes from Remove. The queue's callback, still due in this invocation, must
        // neither stop the task again nor free a second slot.
        Assert.Equal(1, task.Stops);
        Assert.Single(queue.GetRunningTasks(), t => t.Name == "b");
        Assert.Single(queue.GetRunningTasksTimeStart());
    }

    [Fact]
    public void LateReport_AfterClearInStopOnCompleteMode_RaisesNothing()
    {
        var queue = NewQueue(maxThreads: 1, TaskQueueMode.StopOnComplete);
        var task = NewTask("a");
        // Also subscribed ahead of the queue's callback, so the queue is already empty when its
        // own handler is reached.
        task.Complete += _ => queue.Clear();
        queue.Add(task);
        queue.Start();

        task.Finish();

        // In this mode a valid completion would raise Complete with the task; a report from a task
        // that is no longer running must not.
        Assert.DoesNotContain(_log, line => line.StartsWith("queue", StringComparison.Ordinal));
        Assert.Equal(0, queue.TaskCount);
    }

    [Fact]
    public void CompleteListener_CanAddAndRestart()
    {
        var queue = NewQueue();
        var rounds = 0;
        queue.Complete += _ =>
        {
            // Ends the recursion. Rounds one and two each add a task that completes at once and
            // raise Complete again, and the third call returns, which gives the count of 3.
            if (++rounds > 2)
                return;
            queue.Add(NewTask($"round{rounds}", Outcome.CompleteOnStart));
            queue.Start();
        };

        queue.Start();

        Assert.Equal(3, rounds);
        // Each restart happens inside the previous Complete, so round2 runs within round1's Start.
        // The queue must already count as stopped when it raises Complete, or the nested Start
        // could not run the new task to its end.
        Assert.Equal(
            [
                "queue complete null",
                "round1 start", "queue complete null",
                "round2 start", "queue complete null",
                "round2 start returned", "round1 start returned",
            ],
            _log);
        Assert.False(queue.IsRunning);
    }

    [Fact]
    public void StartTimes_AreNonNegativeLiveAndParallelToRunningTasks()
    {
        var queue = NewQueue(maxThreads: 2);
        // Fetched before anything runs, to show that the caller holds the live list and not a
        // snapshot: it grows to two entries on Start.
        var times = queue.GetRunningTasksTimeStart();
        var a = queue.Add(NewTask("a"));
        queue.Add(NewTask("b"));
        queue.Add(NewTask("c"));

        queue.Start();

        Assert.Equal(2, times.Count);
        Assert.All(times, t => Assert.True(t >= 0));

        a.Finish();
        Assert.Same(times, queue.GetRunningTasksTimeStart());
        // Task c replaced a, so one time was removed and one added, leaving two of each.
        Assert.Equal(queue.RunningTasks, times.Count);
    }

    [Fact]
    public void TaskStartThrowing_ReachesTheCaller()
    {
        var queue = NewQueue();
        queue.Add(NewTask("boom", Outcome.ThrowOnStart));

        // The queue doesn't turn an exception from a task's Start into an Error report; it passes
        // through to whoever called Start on the queue.
        var error = Assert.Throws<InvalidOperationException>(queue.Start);

        Assert.Equal("boom", error.Message);
    }
}
