/*
 * Tests named events raised through the static EventManager methods, which work on a manager
 * component in the scene. Apart from the two tests without a manager, each adds that component,
 * subscribes callbacks and raises events, often comparing a shared call list in order.
 * Parameterless, untyped and typed subscriptions under one name are held apart, and the tests fix
 * which of them each kind of raise reaches. A log capture on the test's own host shows errors and
 * the optional trace lines.
 */
using ChromaRoll.Common.Events;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Tests.Common.Support;

namespace ChromaRoll.Tests.Common.Events;

public sealed class EventManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log;
    private readonly List<string> _calls = new();

    public EventManagerTests() => _log = new LogCapture(_host.Runtime);

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private EventManager AddManager(string name = "Events")
    {
        var holder = new SceneObject(name);
        return holder.AddComponent<EventManager>();
    }

    [Fact]
    public void NoManagerInScene_LogsError_AndSubscribingOrRaisingFailsClearly()
    {
        Assert.Null(EventManager.Instance);
        // Reading Instance without a manager both returns null and logs one error.
        var (type, text) = Assert.Single(_log.Entries);
        Assert.Equal(LogType.Error, type);
        Assert.Contains("EventManager", text);

        Assert.Throws<InvalidOperationException>(() => EventManager.StartListening("PlayerHit", () => { }));
        Assert.Throws<InvalidOperationException>(() => EventManager.TriggerEvent("PlayerHit"));
    }

    [Fact]
    public void Unsubscribing_WithNoManagerHeld_ReturnsAtOnceWithoutSearching()
    {
        // A search for a manager would log an error, as reading Instance does, so the empty log
        // shows that none took place.
        EventManager.StopListening("PlayerHit", () => { });
        EventManager.StopListening<float>("PlayerSpeed", _ => { });

        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void TypedRaise_CallsTypedThenUntypedListeners_NeverParameterless()
    {
        AddManager();
        EventManager.StartListening("PlayerSpeed", () => _calls.Add("none"));
        EventManager.StartListening("PlayerSpeed", (object? v) => _calls.Add($"untyped {v}"));
        EventManager.StartListening<float>("PlayerSpeed", v => _calls.Add($"typed {v}"));

        // The typed listener was added last yet runs first, so the order between kinds is fixed
        // and does not follow subscription.
        EventManager.TriggerEvent("PlayerSpeed", 2.5f);

        Assert.Equal(["typed 2.5", "untyped 2.5"], _calls);
    }

    [Fact]
    public void UntypedRaise_CallsUntypedThenParameterlessListeners()
    {
        AddManager();
        EventManager.StartListening("Stage", () => _calls.Add("none"));
        EventManager.StartListening("Stage", (object? v) => _calls.Add($"untyped {v}"));
        EventManager.StartListening<string>("Stage", v => _calls.Add("typed"));

        // The cast to object picks the untyped raise; a plain string would bind to the generic
        // form and reach the typed listener instead.
        EventManager.TriggerEvent("Stage", (object)"go");

        Assert.Equal(["untyped go", "none"], _calls);
    }

    [Fact]
    public void Unsubscribing_RemovesTheLastEqualCallback_EvenFromANewDelegateObject()
    {
        AddManager();
        var a = new Recorder("a", _calls);
        var b = new Recorder("b", _calls);
        EventManager.StartListening("PlayerHit", a.Record);
        EventManager.StartListening("PlayerHit", b.Record);
        EventManager.StartListening("PlayerHit", a.Record);

        // A fresh delegate from the same target and method is equal to the stored ones.
        EventManager.StopListening("PlayerHit", new Action(a.Record));
        EventManager.TriggerEvent("PlayerHit");

        // Taking out the first 'a' would leave b, a.
        Assert.Equal(["a", "b"], _calls);
    }

    [Fact]
    public void TypedUnsubscribe_RemovesTheLastEqualCallback()
    {
        AddManager();
        var a = new Recorder("a", _calls);
        var b = new Recorder("b", _calls);
        EventManager.StartListening<int>("Count", a.Record);
        EventManager.StartListening<int>("Count", b.Record);
        EventManager.StartListening<int>("Count", a.Record);

        EventManager.StopListening<int>("Count", a.Record);
        EventManager.TriggerEvent("Count", 1);

        Assert.Equal(["a 1", "b 1"], _calls);
    }

    [Fact]
    public void UnsubscribingTheLastCallback_LeavesAnEmptyEntry_AndANeverSubscribedOneChangesNothing()
    {
        var manager = AddManager();
        Action listener = () => _calls.Add("hit");
        EventManager.StartListening("PlayerHit", listener);

        // This lambda is a different method from the stored one, so nothing compares equal and the
        // listener stays.
        EventManager.StopListening("PlayerHit", () => _calls.Add("other"));
        EventManager.TriggerEvent("PlayerHit");
        Assert.Equal(["hit"], _calls);

        EventManager.StopListening("PlayerHit", listener);
        Assert.True(manager.ParameterlessTable.ContainsKey("PlayerHit"));
        // The key stays with a null value, so a raise must cope with both a null entry and a
        // missing one.
        Assert.Null(manager.ParameterlessTable["PlayerHit"]);

        EventManager.TriggerEvent("PlayerHit");
        EventManager.TriggerEvent("NobodyListens");
        Assert.Equal(["hit"], _calls);
    }

    [Fact]
    public void TypedSubscription_UnderANameHoldingAnotherType_FailsWithATypeCast()
    {
        var manager = AddManager();
        Action<int> counter = _ => { };
        EventManager.StartListening("Value", counter);

        // The name already holds a callback that takes an int, and callbacks of different delegate
        // types cannot be combined, so a float subscription or raise fails until the entry is
        // emptied.
        var error = Assert.Throws<InvalidCastException>(() => EventManager.StartListening<float>("Value", _ => { }));
        Assert.Contains("Value", error.Message);
        Assert.Throws<InvalidCastException>(() => EventManager.TriggerEvent("Value", 1f));

        // The failed subscription left the stored listeners alone; once emptied, the name takes any type.
        Assert.IsType<Action<int>>(manager.OneParamTable["Value"]);
        // Removing the last listener leaves a null entry, and null casts to any delegate type,
        // which is why float then fits.
        EventManager.StopListening("Value", counter);
        EventManager.StartListening<float>("Value", v => _calls.Add($"float {v}"));
        EventManager.TriggerEvent("Value", 0.5f);
        Assert.Equal(["float 0.5"], _calls);
    }

    [Fact]
    public void TwoAndThreeValueForms_KeepTheirOwnListeners()
    {
        AddManager();
        EventManager.StartListening<int, string>("Pair", (n, s) => _calls.Add($"{n}{s}"));
        EventManager.StartListening<int, int, int>("Triple", (x, y, z) => _calls.Add($"{x + y + z}"));
        Action<int, string> other = (_, _) => _calls.Add("other");
        EventManager.StartListening("Pair", other);
        EventManager.StopListening("Pair", other);

        EventManager.TriggerEvent("Pair", 1, "a");
        EventManager.TriggerEvent("Triple", 1, 2, 3);
        // Type order counts: the stored callbacks take int then string, so string then int fails
        // the cast.
        Assert.Throws<InvalidCastException>(() => EventManager.StartListening<string, int>("Pair", (_, _) => { }));

        Assert.Equal(["1a", "6"], _calls);
    }

    [Fact]
    public void Logging_WritesErrorLinesWithEachFormsPrefix_ButNotForResourceGenerated()
    {
        AddManager().EnableLogging = true;
        Action none = () => { };
        Action<object?> untyped = _ => { };
        Action<float> typed = _ => { };

        EventManager.StartListening("A", none);
        EventManager.StartListening("A", untyped);
        EventManager.StartListening("A", typed);
        EventManager.TriggerEvent("A");
        EventManager.TriggerEvent("A", (object?)null);
        EventManager.TriggerEvent("A", 1f);
        EventManager.TriggerEvent("ResourceGenerated");
        EventManager.StopListening("A", none);
        EventManager.StopListening("A", untyped);
        EventManager.StopListening("A", typed);

        // The untyped raise gives two lines, its own and one for the parameterless raise that
        // follows it. The typed raise logs only its own line, with no [P] line for the untyped
        // listeners.
        Assert.Equal(
            [
                "Subscribed to A", "[P] Subscribed to A", "[T] Subscribed to A",
                "Firing A", "[P] Firing A", "Firing A", "[T] Firing A",
                "Unsubscribed from A", "[P] Unsubscribed from A", "[T] Unsubscribed from A",
            ],
            _log.Texts);
        // Even plain trace lines are logged at error level.
        Assert.All(_log.Entries, e => Assert.Equal(LogType.Error, e.Type));
    }

    [Fact]
    public void DestroyedManager_IsReplacedByTheNextOne_WithItsOwnEmptyTables()
    {
        var first = AddManager("First");
        EventManager.StartListening("PlayerHit", () => _calls.Add("old"));
        Assert.Same(first, EventManager.Instance);

        // The second manager is added while the first is still alive and takes over once the first
        // is destroyed. The old listener stays behind with the old tables, so the raise reaches
        // nobody.
        var second = AddManager("Second");
        SceneObject.Destroy(first.SceneObject);
        _host.Step();

        Assert.Same(second, EventManager.Instance);
        EventManager.TriggerEvent("PlayerHit");
        Assert.Empty(_calls);
    }

    [Fact]
    public void Raising_WithoutUntypedListeners_AllocatesNothing()
    {
        AddManager();
        float speed = 0f;
        int hits = 0;
        Action<float> onSpeed = v => speed = v;
        Action onHit = () => hits++;
        EventManager.StartListening("PlayerSpeed", onSpeed);
        EventManager.StartListening("PlayerHit", onHit);
        // These raises come before the baseline so that one-time allocations are not measured.
        // They also explain the 1001 hits: 1 here and 1000 in the loop.
        EventManager.TriggerEvent("PlayerSpeed", 0f);
        EventManager.TriggerEvent("PlayerHit");

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // Boxing the float for untyped listeners would allocate, so it must be avoided when
            // there are none.
            EventManager.TriggerEvent("PlayerSpeed", i * 0.5f);
            EventManager.TriggerEvent("PlayerHit");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(499.5f, speed);
        Assert.Equal(1001, hits);
    }

    /// <summary>
    /// Each use of a.Record makes a new delegate object, but delegates compare equal when target
    /// and method match, so a later mention can remove an earlier subscription.
    /// </summary>
    private sealed class Recorder(string name, List<string> calls)
    {
        public void Record() => calls.Add(name);

        public void Record(int value) => calls.Add($"{name} {value}");
    }
}
