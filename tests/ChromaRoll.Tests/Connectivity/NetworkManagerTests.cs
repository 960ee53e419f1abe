/*
 * Exercises NetworkManager through its CNetworkManager contract: when a connection check starts,
 * how long it runs, when it repeats and which statuses it publishes. Each test calls Build,
 * triggers UpdateConnectionStatus and steps game time, while ScriptedProbe supplies answers and
 * records requests. Published statuses collect in _statuses, so the order of changes can be
 * asserted as well as the final value. The last test swaps in the real probe against a
 * LoopbackServer.
 */
using ChromaRoll.Application;
using ChromaRoll.Connectivity;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Platform;
using ChromaRoll.Tests.Ecs;
using R3;


namespace ChromaRoll.Tests.Connectivity;

public sealed class NetworkManagerTests : IDisposable
{
    /// <summary>
    /// Timing assertions allow a tolerance of a few frames of this length, since a status can only
    /// change on a frame step.
    /// </summary>
    private const float c_FrameTime = 1f / 60f;
    private readonly EngineScope _scope = new();
    private readonly ScriptedProbe _probe = new();
    /// <summary>
    /// Filled by the subscription made in Build. The current value arrives on subscribing, so the
    /// list starts with None.
    /// </summary>
    private readonly List<InternetStatus> _statuses = new();
    private readonly CompositeDisposable _subscriptions = new();

    public NetworkManagerTests()
    {
        _scope.Runtime.Platform.Http = _probe;
    }

    public void Dispose()
    {
        // The subscriptions go first, so nothing published while the scope is torn down reaches
        // _statuses.
        _subscriptions.Dispose();
        _scope.Dispose();
        _probe.Dispose();
    }

    private (NetworkManager Manager, CNetworkManager Contract) Build(Action<NetworkManager>? configure = null)
    {
        var owner = _scope.Object("NetworkManager");
        // The object stays inactive while the component is added and configured, so enabling
        // happens once, at SetActive(true), with the final values in place. Registration follows
        // from enabling, which is why the contract is resolved only afterwards.
        owner.SetActive(false);
        var manager = owner.AddComponent<NetworkManager>();
        manager.Timeout = 5f;
        manager.DefaultEndpoint = new Uri("https://default.example/");
        manager.ChineseEndpoint = new Uri("https://china.example/");
        configure?.Invoke(manager);
        owner.SetActive(true);
        var contract = Modules.All.Resolve<CNetworkManager>() ?? throw new InvalidOperationException("No CNetworkManager registered.");
        _subscriptions.Add(contract.InternetStatus.Subscribe(_statuses.Add));
        return (manager, contract);
    }

    private double Now => _scope.Runtime.Clock.FrameTime;

    /// <summary>
    /// Steps game time until the latest status matches and returns the game seconds that took.
    /// Build must have run first, or _statuses is empty and the index fails.
    /// </summary>
    private double StepUntilStatus(InternetStatus status, double maxSeconds)
    {
        double start = Now;
        // The condition also ends the stepping once maxSeconds have passed, so the equality check
        // after it is what tells a match from running out of time.
        Assert.True(_scope.Host.StepUntil(() => _statuses[^1] == status || Now - start > maxSeconds), $"no {status} within {maxSeconds} s");
        Assert.Equal(status, _statuses[^1]);
        return Now - start;
    }

    [Fact]
    public void Enabled_RegistersWithStatusNone_AndChecksNothingByItself()
    {
        var (_, contract) = Build();
        _scope.Host.StepFor(30);
        Assert.Equal(InternetStatus.None, contract.InternetStatus.CurrentValue);
        Assert.Empty(_probe.Requests);
    }

    [Fact]
    public void NoAnswer_GivesNotReachableAfterTheTimeout_RetryingFailedRequests_ThenRechecksTenSecondsLater()
    {
        var (manager, contract) = Build();
        _probe.Behaviour = ScriptedProbe.Reply.FailAtOnce;
        contract.UpdateConnectionStatus.Execute(Unit.Default);

        // With one failing request per frame, the 5 s check makes about 5 * 60 = 300 requests; the
        // range asserted below leaves room for a few frames either way.
        double took = StepUntilStatus(InternetStatus.NotReachable, 20);
        Assert.InRange(took, 5 - c_FrameTime, 5 + (2 * c_FrameTime));
        Assert.Equal([InternetStatus.None, InternetStatus.NotReachable], _statuses);

        // A failed request is tried again every frame while the check lasts.
        Assert.InRange(_probe.Requests.Count, 280, 302);
        Assert.All(_probe.Requests, r => Assert.Equal(new Uri("https://default.example/"), r.Address));
        Assert.All(_probe.Requests, r => Assert.Equal(TimeSpan.FromSeconds(5), r.Timeout));

        int before = _probe.Requests.Count;
        // Stops two frames short of the 10 s delay, where nothing may have been sent yet; the next
        // three frames cross the mark.
        _scope.Host.StepFor(10 - (2 * c_FrameTime));
        Assert.Equal(before, _probe.Requests.Count);
        _scope.Host.StepFor(3 * c_FrameTime);
        Assert.True(_probe.Requests.Count > before, "the re-check did not start 10 s after the failed check");
        Assert.Equal(ConnectionAttemptState.Error, manager.LastAttemptState);

        // Failed checks repeat every delay plus the check's own time, until one succeeds; then they stop.
        before = _probe.Requests.Count;
        // A full cycle is the 5 s check plus the 10 s delay; the extra 0.1 s covers frame
        // rounding.
        _scope.Host.StepFor(15.1);
        Assert.True(_probe.Requests.Count > before, "no second re-check");
        _probe.Behaviour = ScriptedProbe.Reply.Status;
        StepUntilStatus(InternetStatus.Connected, 16);
        int settled = _probe.Requests.Count;
        // Sixty seconds would hold several 15 s cycles, so an unchanged count shows that success
        // ended the repeating.
        _scope.Host.StepFor(60);
        Assert.Equal(settled, _probe.Requests.Count);
        Assert.Equal([InternetStatus.None, InternetStatus.NotReachable, InternetStatus.Connected], _statuses);
    }

    [Fact]
    public void HangingRequest_IsCancelledWhenTheCheckTimesOut_AndOnlyOneRunsAtATime()
    {
        var (_, contract) = Build();
        _probe.Behaviour = ScriptedProbe.Reply.Hang;
        contract.UpdateConnectionStatus.Execute(Unit.Default);
        _scope.Host.StepFor(2);
        // Two seconds are some 120 frames, yet there is one request: while it is unanswered, no
        // other is sent.
        Assert.Single(_probe.Requests);

        // Asking again restarts the check: the running request is dropped first.
        contract.UpdateConnectionStatus.Execute(Unit.Default);
        // No frame was stepped since the call, so the new request goes out within Execute itself.
        Assert.Equal(2, _probe.Requests.Count);
        Assert.True(_probe.Requests[0].Cancellation.IsCancellationRequested);

        double took = StepUntilStatus(InternetStatus.NotReachable, 20);
        // The limit counts from the second call. Had the first check's clock kept running, only
        // about 3 s would have been left.
        Assert.InRange(took, 5 - c_FrameTime, 5 + (2 * c_FrameTime));
        Assert.True(_probe.Requests[1].Cancellation.IsCancellationRequested);
        Assert.Equal(2, _probe.Requests.Count);
    }

    /// <summary>
    /// A redirect counts as connected, since the server did answer, while 404 and 503 do not.
    /// </summary>
    [Theory]
    [InlineData(200, InternetStatus.Connected)]
    [InlineData(302, InternetStatus.Connected)]
    [InlineData(404, InternetStatus.NotReachable)]
    [InlineData(503, InternetStatus.NotReachable)]
    public void Status_DecidesSuccess(int status, InternetStatus expected)
    {
        var (_, contract) = Build();
        _probe.Behaviour = ScriptedProbe.Reply.Status;
        _probe.StatusCode = status;
        contract.UpdateConnectionStatus.Execute(Unit.Default);
        // Ten seconds leave room for the 5 s check to run out in the failing cases.
        StepUntilStatus(expected, 10);
    }

    [Fact]
    public void Success_IsPublishedOnTheNextFrame_AndNothingRechecksAfterIt()
    {
        // With WwwForChinese set, the request must go to ChineseEndpoint instead of
        // DefaultEndpoint.
        var (_, contract) = Build(m => m.WwwForChinese = true);
        _probe.Behaviour = ScriptedProbe.Reply.Status;
        contract.UpdateConnectionStatus.Execute(Unit.Default);
        double took = StepUntilStatus(InternetStatus.Connected, 10);
        // The answer is ready at once, yet the lower bound of half a frame demands that the status
        // is not published inside Execute; it must follow within two frames.
        Assert.InRange(took, c_FrameTime / 2, (2 * c_FrameTime) + 1e-6);
        Assert.Equal(new Uri("https://china.example/"), Assert.Single(_probe.Requests).Address);

        _scope.Host.StepFor(60);
        Assert.Single(_probe.Requests);
        Assert.Equal([InternetStatus.None, InternetStatus.Connected], _statuses);
    }

    [Fact]
    public void AlwaysConnected_IsConnectedAtOnce_WithTheWarningEveryTime()
    {
        var (_, contract) = Build(m => m.StateAlwaysConnected = true);
        contract.UpdateConnectionStatus.Execute(Unit.Default);
        Assert.Equal(InternetStatus.Connected, contract.InternetStatus.CurrentValue);
        contract.UpdateConnectionStatus.Execute(Unit.Default);
        contract.UpdateConnectionStatus.Execute(Unit.Default);
        // Each of the three calls logs the warning, but the status is published once because its
        // value no longer changes.
        Assert.Equal(3, _scope.Warnings.Count(w => w == NetworkManager.c_AlwaysConnectedWarning));
        Assert.Empty(_probe.Requests);
        Assert.Equal([InternetStatus.None, InternetStatus.Connected], _statuses);
    }

    [Fact]
    public void Disabling_StopsTheCheckAndTheRecheck_AndWithdrawsTheContract()
    {
        var (manager, contract) = Build();
        _probe.Behaviour = ScriptedProbe.Reply.Hang;
        contract.UpdateConnectionStatus.Execute(Unit.Default);
        _scope.Step();
        // A request is pending at this point, so disabling has to cancel it as well as withdraw
        // the contract.
        manager.SceneObject.SetActive(false);
        Assert.Null(Modules.All.Resolve<CNetworkManager>());
        Assert.True(_probe.Requests[0].Cancellation.IsCancellationRequested);
        // Thirty seconds exceed the 5 s check plus the 10 s delay, so a surviving timer would have
        // sent a second request or changed the status.
        _scope.Host.StepFor(30);
        Assert.Single(_probe.Requests);
        Assert.Equal(InternetStatus.None, contract.InternetStatus.CurrentValue);
    }

    [Theory]
    [InlineData("ftp://example.com/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    public void OnlyHttpAddresses_AreAccepted(string address)
    {
        var (manager, _) = Build();
        Assert.False(NetworkManager.IsProbeAddress(address));
        Assert.Throws<ArgumentException>(() => manager.DefaultEndpoint = new Uri(address));
        // The refused assignment must leave the earlier endpoint in place.
        Assert.Equal(new Uri("https://default.example/"), manager.DefaultEndpoint);
    }

    [Fact]
    public void WithoutAnHttpClient_TheGameGoesOn_AndTheCheckFails()
    {
        // Cleared before Build, so the manager never has a client. The check must end as
        // NotReachable without logging an error or exception.
        _scope.Runtime.Platform.Http = null;
        var (_, contract) = Build();
        contract.UpdateConnectionStatus.Execute(Unit.Default);
        StepUntilStatus(InternetStatus.NotReachable, 10);
        Assert.Empty(_scope.Errors);
        Assert.Empty(_scope.Exceptions);
    }

    public static TheoryData<ServerMode?, InternetStatus> LoopbackCases => new()
    {
        { ServerMode.Answer, InternetStatus.Connected },
        { ServerMode.Silent, InternetStatus.NotReachable },
        { ServerMode.CloseMidAnswer, InternetStatus.NotReachable },
        { null, InternetStatus.NotReachable },
    };

    /// <summary>The real probe against a server on 127.0.0.1 (null: nothing listens); the check's time limit is game time.</summary>
    [Theory]
    [MemberData(nameof(LoopbackCases))]
    public async Task RealProbe_AgainstALoopbackServer(ServerMode? mode, InternetStatus expected)
    {
        // For the null case no server is created; a using declaration accepts null and then
        // disposes nothing.
        using var server = mode is { } m ? new LoopbackServer(m) : null;
        using var real = new HttpClientProbe();
        var probe = new ObservedProbe(real);
        _scope.Runtime.Platform.Http = probe;
        // The server's port is chosen at run time, so the endpoint is set through the configure
        // callback, after Build's default and before the manager is enabled.
        var (_, contract) = Build(manager => manager.DefaultEndpoint = server?.Address ?? LoopbackServer.RefusingAddress());
        contract.UpdateConnectionStatus.Execute(Unit.Default);

        // Wait for the first request's real outcome (the silent server gives none), then let game
        // time run out the check.
        if (mode != ServerMode.Silent)
        {
            // Game time can be stepped much faster than a socket answers, so the real outcome is
            // awaited first. Calls[0] already exists, because Execute sends its first request
            // synchronously.
            await probe.Calls[0];
        }

        EngineScope.DetachContext();
        double took = StepUntilStatus(expected, 20);
        // A success was in hand before stepping, so it must show within two frames. A failure has
        // to use up nearly the whole 5 s of game time, as failed requests are retried until then.
        Assert.True(expected == InternetStatus.Connected ? took <= 2 * c_FrameTime + 1e-6 : took >= 5 - (2 * c_FrameTime), $"took {took} s");
        Assert.Empty(_scope.Errors);
    }

    /// <summary>Hands out scripted answers and records every request.</summary>
    private sealed class ScriptedProbe : IHttpProbe, IDisposable
    {
        public enum Reply
        {
            FailAtOnce,
            Hang,
            Status,
        }

        public Reply Behaviour { get; set; } = Reply.Status;

        public int StatusCode { get; set; } = 200;

        /// <summary>
        /// Keeps the token of each request, so tests can check later whether the manager cancelled
        /// it.
        /// </summary>
        public List<(Uri Address, TimeSpan Timeout, CancellationToken Cancellation)> Requests { get; } = new();

        public Task<int?> GetStatusAsync(Uri address, TimeSpan timeout, CancellationToken cancellation)
        {
            Requests.Add((address, timeout, cancellation));
            // Hang waits until its token is cancelled, and the continuation turns that into a null
            // result, matching the real probe, which returns null on cancellation instead of
            // throwing.
            return Behaviour switch
            {
                Reply.FailAtOnce => Task.FromResult<int?>(null),
                Reply.Status => Task.FromResult<int?>(StatusCode),
                _ => Task.Delay(Timeout.Infinite, cancellation).ContinueWith(static _ => (int?)null, TaskScheduler.Default),
            };
        }

        public void Dispose()
        {
        }
    }

    /// <summary>Passes requests on and keeps their tasks, so a test can wait for a real answer without sleeping.</summary>
    private sealed class ObservedProbe(IHttpProbe inner) : IHttpProbe
    {
        public List<Task<int?>> Calls { get; } = new();

        public Task<int?> GetStatusAsync(Uri address, TimeSpan timeout, CancellationToken cancellation)
        {
            var call = inner.GetStatusAsync(address, timeout, cancellation);
            // List is not thread-safe, so the lock keeps simultaneous requests from corrupting it.
            lock (Calls)
            {
                Calls.Add(call);
            }

            return call;
        }
    }
}
