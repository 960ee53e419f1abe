/*
 * Exercises event dispatch through Broadcaster: global listeners, listeners tied to one scene
 * object, and the EventParams values passed to them. Listeners append to a shared call list and a
 * log capture collects what is logged, so tests can compare both with exact expected contents.
 * Broadcaster is one instance for the whole process, so its listeners are cleared before and after
 * each test to keep tests apart.
 */
using ChromaRoll.Common.Events;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Tests.Common.Support;

namespace ChromaRoll.Tests.Common.Events;

public sealed class BroadcasterTests : IDisposable
{
    private const int c_Code = 5;

    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log;
    private readonly List<string> _calls = new();
    private readonly Broadcaster _broadcaster = Broadcaster.Instance;

    public BroadcasterTests()
    {
        _broadcaster.ClearAndRemoveAllListeners();
        // Capture starts after the clearing, so it holds only what the test itself causes.
        _log = new LogCapture(_host.Runtime);
    }

    public void Dispose()
    {
        _broadcaster.ClearAndRemoveAllListeners();
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Instance_IsCreatedOnceForTheProcess()
    {
        Assert.Same(Broadcaster.Instance, Broadcaster.Instance);
    }

    [Fact]
    public void GlobalInvoke_WithDefaultArguments_ReachesListenersInOrder()
    {
        _broadcaster.AddListener(BroadcasterEventCodes.LoadingQueueFinished, _ => _calls.Add("first"));
        // The flag chooses the action: true adds the listener, false removes it.
        _broadcaster.SetListener(true, BroadcasterEventCodes.LoadingQueueFinished, args => _calls.Add($"second {args.Count}"));

        _broadcaster.Invoke(BroadcasterEventCodes.LoadingQueueFinished);
        // Nothing listens to code 99, and a global raise of such a code logs nothing.
        _broadcaster.Invoke(99);

        Assert.Equal(["first", "second 0"], _calls);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void RemovingAListener_TakesOutTheLastEqualOne_AndKeepsThePlaceholder()
    {
        Action<EventParams> a = _ => _calls.Add("a");
        Action<EventParams> b = _ => _calls.Add("b");
        _broadcaster.AddListener(c_Code, a);
        _broadcaster.AddListener(c_Code, b);
        _broadcaster.AddListener(c_Code, a);
        // From a, b, a the last a goes, leaving a, b; taking the first would leave b, a.
        _broadcaster.RemoveListener(c_Code, a);
        _broadcaster.Invoke(c_Code);
        Assert.Equal(["a", "b"], _calls);

        _broadcaster.SetListener(false, c_Code, a);
        _broadcaster.RemoveListener(c_Code, b);
        Assert.True(_broadcaster.DefaultEvents.TryGetEvent(c_Code, out var internalEvent));
        // Both real listeners are gone, so the count of 1 is the placeholder, which also keeps
        // IsEmpty false.
        Assert.Equal(1, internalEvent.ListenerCount);
        Assert.False(internalEvent.IsEmpty);
    }

    [Fact]
    public void ObjectInvoke_ReachesOnlyThatObjectsListeners_EachWithItsOwnCursor()
    {
        var target = new SceneObject("Target");
        var other = new SceneObject("Other");
        _broadcaster.AddListener(target, c_Code, args => _calls.Add($"target {args.Next<int>()}"));
        _broadcaster.AddListener(target, c_Code, args => _calls.Add($"again {args.Next<int>()}"));
        _broadcaster.AddListener(other, c_Code, _ => _calls.Add("other"));
        _broadcaster.AddListener(c_Code, _ => _calls.Add("global"));

        // Both listeners read 7 because each starts at the first value; with a shared cursor the
        // second would run off the end and read 0. Passing the Transform reaches the listeners of
        // its scene object.
        _broadcaster.Invoke(target.Transform, c_Code, true, new EventParams(7));

        Assert.Equal(["target 7", "again 7"], _calls);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void RequireReceiver_LogsUnregisteredObjectsAndUnknownCodes_ButNotAnEmptiedCode()
    {
        var target = new SceneObject("Target");
        Action<EventParams> listener = _ => _calls.Add("hit");

        _broadcaster.Invoke(target, c_Code, true);
        // Same unregistered target, but with the flag off the miss is not logged, so just one line
        // is expected.
        _broadcaster.Invoke(target, c_Code, false);
        Assert.Equal(["Target game object Target doesn't registered"], _log.Texts);

        _log.Clear();
        _broadcaster.AddListener(target, c_Code, listener);
        _broadcaster.Invoke(target, 6, true);
        Assert.Equal(["Unable to find any event with code 6 that is registered for game object Target"], _log.Texts);

        _log.Clear();
        // Removing the only listener leaves the object registered and the code known, so the raise
        // below finds an entry with nobody to call and logs nothing.
        _broadcaster.RemoveListener(target, c_Code, listener);
        _broadcaster.Invoke(target, c_Code, true);
        Assert.Empty(_log.Entries);
        Assert.Empty(_calls);
        Assert.Equal(1, _broadcaster.SceneObjectCollectionCount);
    }

    [Fact]
    public void MissingTargets_AreLoggedAndNothingIsAdded()
    {
        _broadcaster.AddListener((SceneObject?)null, c_Code, _ => { });
        _broadcaster.RemoveListener((SceneObject?)null, c_Code, _ => { });
        _broadcaster.Invoke((SceneObject?)null, c_Code, true);
        // The cast selects the Component overload, which logs its own message.
        _broadcaster.Invoke((Component?)null, c_Code, true);

        Assert.Equal(
            [
                "Trying to add listener, but target game object in null",
                "Trying to remove listener, but target game object in null",
                "Target game object is null",
                "Target component is null",
            ],
            _log.Texts);
        Assert.All(_log.Entries, e => Assert.Equal(LogType.Error, e.Type));
        Assert.Equal(0, _broadcaster.SceneObjectCollectionCount);
    }

    [Fact]
    public void DestroyedObject_DropsItsListeners_AndCountsAsMissing()
    {
        var target = new SceneObject("Target");
        _broadcaster.AddListener(target, c_Code, _ => _calls.Add("hit"));

        SceneObject.Destroy(target);
        _host.Step();
        // The variable still holds a reference, yet the destroyed object is treated as null, hence
        // the same message as for a null target.
        _broadcaster.Invoke(target, c_Code, true);

        Assert.Equal(0, _broadcaster.SceneObjectCollectionCount);
        Assert.Empty(_calls);
        Assert.Equal(["Target game object is null"], _log.Texts);
    }

    [Fact]
    public void ClearAndRemoveAllListeners_ForgetsGlobalAndPerObjectListeners()
    {
        var target = new SceneObject("Target");
        _broadcaster.AddListener(c_Code, _ => _calls.Add("global"));
        _broadcaster.AddListener(target, c_Code, _ => _calls.Add("object"));

        _broadcaster.ClearAndRemoveAllListeners();
        _broadcaster.Invoke(c_Code);
        _broadcaster.Invoke(target, c_Code, false);

        Assert.Empty(_calls);
        Assert.Equal(0, _broadcaster.DefaultEvents.Count);
        Assert.Equal(0, _broadcaster.SceneObjectCollectionCount);
    }

    [Fact]
    public void PrintListenersFor_LogsEachCallbackWithThePlaceholder_OrThatThereAreNone()
    {
        _broadcaster.PrintListenersFor(c_Code);
        Assert.Equal(["No listeners for event with code 5"], _log.Texts);

        _log.Clear();
        _broadcaster.AddListener(c_Code, OnCode);
        _broadcaster.PrintListenersFor(c_Code);

        // One listener gives two lines, because the placeholder comes first. The plus sign is how
        // reflection joins a nested type to its outer type.
        Assert.Equal(2, _log.Entries.Count);
        Assert.StartsWith(typeof(Broadcaster).FullName + "+", _log.Entries[0].Text);
        Assert.Equal($"{typeof(BroadcasterTests).FullName}.{nameof(OnCode)}", _log.Entries[1].Text);
    }

    [Fact]
    public void EventParams_NextSkipsPastElementsOfAnotherType_AndLogsRunningOffTheEnd()
    {
        // The cursor moves by one on each call, matching or not: 1 is read, "a" gives the default
        // 0, then 3 is read. The fourth read finds index 3 past the end, logs, returns 0 and still
        // moves the cursor to 4.
        var args = new EventParams(1, "a", 3);

        Assert.Equal(1, args.Next<int>());
        Assert.Equal(0, args.Next<int>());
        Assert.Equal(3, args.Next<int>());
        Assert.Empty(_log.Entries);
        Assert.Equal(0, args.Next<int>());

        Assert.Equal(["Index is 3 but args count is 3"], _log.Texts);
        Assert.Equal(4u, args.CurrentPosition);
    }

    [Fact]
    public void EventParams_ReadsByIndexTypeAndEnumeration()
    {
        var args = new EventParams(1, "a", 2.5f, "b");

        Assert.Equal("a", args[1]);
        Assert.Equal(2.5f, args.ElementAt<float>(2));
        // The element at 0 is an int, so asking for a string gives null and does not throw.
        Assert.Null(args.ElementAt<string>(0));
        Assert.Equal("a", args.FirstOf<string>());
        Assert.Null(args.FirstOf<SceneObject>());
        Assert.Equal([1, "a", 2.5f, "b"], args.ToArray());
        Assert.Equal(4, ((object?[])args).Length);

        // A default struct skips every constructor, so its storage is unset, yet it must act like
        // an empty list.
        var none = default(EventParams);
        Assert.Empty(none);
        Assert.Empty((object?[])none);
        Assert.Equal(0, EventParams.Empty.Count);
        Assert.Null(none.FirstOf<string>());
    }

    private void OnCode(EventParams args) => _calls.Add("code");
}
