/*
 * Checks which events a reactive collection sends for each kind of change, in what order and with
 * which index and values, and that disposing it completes its streams.
 */
using ChromaRoll.Engine.Reactive;
using R3;

namespace ChromaRoll.Engine.Tests.Reactive;

public sealed class ReactiveCollectionTests
{
    [Fact]
    public void Changes_AreAnnouncedWithIndexAndValues()
    {
        using var collection = new ReactiveCollection<string>(["a"]);
        var events = new List<string>();
        using var subscriptions = new CompositeDisposable
        {
            collection.ObserveAdd().Subscribe(c => events.Add($"add {c.Index} {c.NewValue}")),
            collection.ObserveRemove().Subscribe(c => events.Add($"remove {c.Index} {c.OldValue}")),
            collection.ObserveReplace().Subscribe(c => events.Add($"replace {c.Index} {c.OldValue}>{c.NewValue}")),
            collection.ObserveReset().Subscribe(_ => events.Add("reset")),
            collection.ObserveCountChanged().Subscribe(n => events.Add($"count {n}")),
        };

        collection.Add("b");
        collection.Insert(0, "z");
        // The list is now z, a, b, so index 1 replaces "a". The count stays 3, so no count event
        // follows.
        collection[1] = "A";
        Assert.True(collection.Remove("z"));
        // Removing a missing item returns false and announces nothing.
        Assert.False(collection.Remove("missing"));
        collection.Clear();
        // Clearing an empty collection still sends a reset, but no count event, because the count
        // stays 0.
        collection.Clear();

        Assert.Equal(
            ["add 1 b", "count 2", "add 0 z", "count 3", "replace 1 a>A", "remove 0 z", "count 2", "reset", "count 0", "reset"],
            events);
        Assert.Empty(collection);
    }

    [Fact]
    public void Dispose_CompletesTheStreams()
    {
        var collection = new ReactiveCollection<int>();
        bool completed = false;
        // The second callback runs on completion, not for a value.
        collection.ObserveAdd().Subscribe(_ => { }, _ => completed = true);

        collection.Dispose();

        Assert.True(completed);
    }
}
