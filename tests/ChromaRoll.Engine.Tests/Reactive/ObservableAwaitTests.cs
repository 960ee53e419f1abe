/*
 * Checks that awaiting an observable gives its last value inside the call that completes it,
 * without posting to the synchronization context, and throws when no value came.
 */
using ChromaRoll.Engine.Reactive;
using ChromaRoll.Engine.Tests.TestSupport;
using R3;

namespace ChromaRoll.Engine.Tests.Reactive;

public sealed class ObservableAwaitTests
{
    [Fact]
    public void AwaitingAnObservable_YieldsItsLastValue_InsideTheCallThatCompletesIt()
    {
        using var context = new PostingSynchronizationContext();
        var subject = new Subject<int>();
        var order = new List<string>();
        // The local function runs up to its await before it returns, so the subscription exists
        // before the first OnNext.
        var waiting = Wait();

        subject.OnNext(1);
        subject.OnNext(2);
        order.Add("before completion");
        subject.OnCompleted();
        order.Add("after completion");

        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.Equal(["before completion", "got 2", "after completion"], order);
        Assert.Equal(0, context.PostedCount);

        async Task Wait() => order.Add($"got {await subject}");
    }

    [Fact]
    public async Task AwaitingAnObservableThatCompletesEmpty_Throws()
    {
        await Assert.ThrowsAsync<InvalidOperationException>(async () => await Observable.Empty<int>());
    }
}
