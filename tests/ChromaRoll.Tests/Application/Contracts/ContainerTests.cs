/*
 * Pins down how the container registers contracts by type and hands them to those waiting. A type
 * has at most one contract at a time, and the handle returned by Register removes it again.
 * Resolve answers at once, with null when nothing is held; ResolveAsync gives one value and
 * completes; ResolveStream stays open across registrations. Delivery is synchronous, inside the
 * Register call, and several tests depend on that order.
 */
using ChromaRoll.Application.Contracts;
using R3;

namespace ChromaRoll.Tests.Application.Contracts;

public sealed class ContainerTests
{
    private readonly Container _container = new();

    /// <summary>
    /// Contracts are looked up by target and identifier, so a new target object makes every call
    /// return a distinct contract.
    /// </summary>
    private static CTestGame NewContract() => CTestGame.Get(new object(), "");

    [Fact]
    public void ResolveAsync_BeforeRegister_CompletesInsideRegister_AfterwardsAtOnce()
    {
        var contract = NewContract();
        var early = new List<string>();
        _container.ResolveAsync<CTestGame>().Subscribe(c => early.Add(c == contract ? "value" : "other"), _ => early.Add("done"));
        Assert.Empty(early);

        // The waiting subscriber gets both its value and its completion before Register returns,
        // so the list can be checked with no waiting.
        _container.Register(contract);
        Assert.Equal(["value", "done"], early);

        var late = new List<string>();
        _container.ResolveAsync<CTestGame>().Subscribe(c => late.Add(c == contract ? "value" : "other"), _ => late.Add("done"));
        Assert.Equal(["value", "done"], late);
    }

    [Fact]
    public void RegisterOnce_RegistersOnlyWhenNeitherTheHandleNorTheContainerHoldsIt()
    {
        var contract = NewContract();
        IDisposable? registration = null;
        _container.RegisterOnce(contract, ref registration);
        var first = registration;
        // The handle is already set, so this call leaves it alone and does not reach the duplicate
        // check that makes a plain Register throw.
        _container.RegisterOnce(contract, ref registration);
        Assert.Same(first, registration);
        Assert.Same(contract, _container.Resolve<CTestGame>());

        // Registered by someone else: no second registration, and no duplicate error.
        first!.Dispose();
        using var elsewhere = _container.Register(contract);
        IDisposable? other = null;
        _container.RegisterOnce(contract, ref other);
        Assert.Null(other);

        // With the other registration gone, both conditions hold: the handle is null and the
        // container is empty, so the next call registers.
        elsewhere.Dispose();
        _container.RegisterOnce(contract, ref other);
        Assert.NotNull(other);
        Assert.Same(contract, _container.Resolve<CTestGame>());
    }

    [Fact]
    public async Task AwaitedResolve_ContinuesInsideTheRegisteringCall()
    {
        var contract = NewContract();
        var order = new List<string>();
        // An async method runs synchronously up to its first incomplete await, so the resolver is
        // already subscribed when this call returns.
        var waiting = Wait();
        order.Add("before register");
        _container.Register(contract);
        order.Add("after register");
        await waiting;

        // "resolved" stands between the other two because the continuation runs on the registering
        // call's stack. Code after an awaited resolve therefore runs before the registering
        // caller's next statement.
        Assert.Equal(["before register", "resolved", "after register"], order);

        async Task Wait()
        {
            var resolved = await _container.ResolveAsync<CTestGame>().LastAsync();
            Assert.Same(contract, resolved);
            order.Add("resolved");
        }
    }

    [Fact]
    public void RegisterUnregisterRegister_StreamSeesTwice_ResolveNullBetween()
    {
        var contract = NewContract();
        var seen = new List<CTestGame>();
        using var stream = _container.ResolveStream<CTestGame>().Subscribe(seen.Add);

        var handle = _container.Register(contract);
        handle.Dispose();
        Assert.Null(_container.Resolve<CTestGame>());
        // Disposing a handle a second time has no effect, and the type can be registered again
        // afterwards.
        handle.Dispose();

        _container.Register(contract);
        Assert.Same(contract, _container.Resolve<CTestGame>());
        // The stream reports registrations only: the removal in between adds no null, and the same
        // contract is reported twice.
        Assert.Equal([contract, contract], seen);
    }

    [Fact]
    public void SecondContractOfSameType_ThrowsAndKeepsFirst()
    {
        var first = NewContract();
        var second = NewContract();
        _container.Register(first);
        var emitted = 0;
        using var stream = _container.ResolveStream<CTestGame>().Subscribe(_ => emitted++);

        var error = Assert.Throws<InvalidOperationException>(() => _container.Register(second));
        Assert.Equal($"Current type {typeof(CTestGame)} of contract is exists in container", error.Message);
        Assert.Same(first, _container.Resolve<CTestGame>());
        // The single emission is the contract already held when the stream was subscribed; the
        // rejected registration emits nothing.
        Assert.Equal(1, emitted);
        // Even the instance already held is refused, which is why repeat callers need
        // RegisterOnce.
        Assert.Throws<InvalidOperationException>(() => _container.Register(first));
    }

    [Fact]
    public void Dispose_EmptiesMap_ButWaitingResolverIsStillServed()
    {
        var first = NewContract();
        var handle = _container.Register(first);
        CTestInput? resolved = null;
        // This resolver waits for a type not yet registered. Dispose clears the held contracts but
        // keeps such waiters, and the container still accepts registrations afterwards.
        _container.ResolveAsync<CTestInput>().Subscribe(c => resolved = c);

        _container.Dispose();
        Assert.Null(_container.Resolve<CTestGame>());

        var input = CTestInput.Get(new object(), "");
        _container.Register(input);
        Assert.Same(input, resolved);

        // A handle from before the clear must not remove a newer registration of its type.
        var second = NewContract();
        _container.Register(second);
        handle.Dispose();
        Assert.Same(second, _container.Resolve<CTestGame>());
    }

    [Fact]
    public void RegisterNull_NamesTheArgument()
    {
        var error = Assert.Throws<ArgumentNullException>(() => _container.Register(null!));
        Assert.Equal("contract", error.ParamName);
    }

    [Fact]
    public void ResolveAsync_OnlyMatchesItsType()
    {
        CTestGame? resolved = null;
        _container.ResolveAsync<CTestGame>().Subscribe(c => resolved = c);
        _container.Register(CTestInput.Get(new object(), ""));
        Assert.Null(resolved);
    }
}
