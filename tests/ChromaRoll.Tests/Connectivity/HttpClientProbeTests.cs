/*
 * Drives the real HttpClientProbe over loopback sockets and fixes its contract: a complete answer
 * gives its status code, redirects included, while failures, timeouts, cancellation and other
 * schemes give null instead of an exception. Each test picks a LoopbackServer mode to provoke one
 * of these outcomes.
 */
using ChromaRoll.Engine.Platform;


namespace ChromaRoll.Tests.Connectivity;

/// <summary>The platform's HTTP probe against a server on 127.0.0.1.</summary>
public sealed class HttpClientProbeTests : IDisposable
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(10);
    private readonly HttpClientProbe _probe = new();

    public void Dispose() => _probe.Dispose();

    [Fact]
    public async Task AnsweringServer_GivesItsStatus()
    {
        using var server = new LoopbackServer(ServerMode.Answer);
        Assert.Equal(200, await _probe.GetStatusAsync(server.Address, s_timeout, CancellationToken.None));
        // The server counts a request before it writes the reply, so the count is settled once the
        // status has arrived.
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public async Task AnswerCutOffMidway_CountsAsNoAnswer()
    {
        // The status line says 200, but only 10 of the announced 1000 body bytes follow. Null is
        // expected, so the status line alone is not enough.
        using var server = new LoopbackServer(ServerMode.CloseMidAnswer);
        Assert.Null(await _probe.GetStatusAsync(server.Address, s_timeout, CancellationToken.None));
    }

    [Fact]
    public async Task RefusedConnection_GivesNoAnswer()
    {
        Assert.Null(await _probe.GetStatusAsync(LoopbackServer.RefusingAddress(), s_timeout, CancellationToken.None));
    }

    [Fact]
    public async Task SilentServer_GivesNoAnswer_WhenTheTimeoutOrTheCallerEndsTheWait()
    {
        using var server = new LoopbackServer(ServerMode.Silent);
        Assert.Null(await _probe.GetStatusAsync(server.Address, TimeSpan.FromMilliseconds(200), CancellationToken.None));

        using var cancel = new CancellationTokenSource();
        // The timeout here is 10 s, so the cancellation is what ends the wait, and it must come
        // back as null rather than as an OperationCanceledException.
        var pending = _probe.GetStatusAsync(server.Address, s_timeout, cancel.Token);
        cancel.Cancel();
        Assert.Null(await pending);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/page")]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://127.0.0.1:{port}/elsewhere")]
    public async Task Redirects_AreAnswersThemselves_AndNeverFollowed(string target)
    {
        using var elsewhere = new LoopbackServer(ServerMode.Answer);
        // The port is known only once the second server runs, so it is filled in here; targets
        // without the placeholder stay unchanged.
        string location = target.Replace("{port}", elsewhere.Address.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        using var server = new LoopbackServer(ServerMode.Redirect, location);
        Assert.Equal(302, await _probe.GetStatusAsync(server.Address, s_timeout, CancellationToken.None));
        // Following the third target would have reached this server and raised its count.
        Assert.Equal(0, elsewhere.Requests);
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/")]
    public async Task OtherSchemes_AreNeverFetched(string address)
    {
        Assert.Null(await _probe.GetStatusAsync(new Uri(address), s_timeout, CancellationToken.None));
    }
}
