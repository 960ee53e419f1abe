/*
 * Checks that RunWhileHeld swallows a cancellation that comes from its own group and logs other
 * failures as exceptions through the host's log.
 */
using ChromaRoll.Common.Reactive;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Logging;
using R3;

namespace ChromaRoll.Tests.Common.Reactive;

public sealed class CompositeDisposableExtensionsTests
{
    [Fact]
    public void RunWhileHeld_EndsQuietlyByTheGroupsCancellation_AndLogsEveryOtherFailure()
    {
        using var host = new HeadlessHost();
        var logged = new List<(LogType Type, string Message)>();
        host.Runtime.Log.MessageReceived += (condition, _, type) => logged.Add((type, condition));
        using var group = new CompositeDisposable();
        using var foreign = new CancellationTokenSource();
        foreign.Cancel();

        // Each routine fails before its first await, so the outcome is known when the call returns.
        group.RunWhileHeld(async cancellation =>
        {
            // Clearing the group cancels the token it handed to this routine, so the next line
            // throws a cancellation that belongs to the group. The group remains usable for the
            // routines that follow.
            group.Clear();
            cancellation.ThrowIfCancellationRequested();
            await Task.CompletedTask;
        });
        Assert.Empty(logged);

        group.RunWhileHeld(async _ =>
        {
            // This is also a cancellation exception, but its token is not the group's, so it
            // counts as a failure and is logged.
            foreign.Token.ThrowIfCancellationRequested();
            await Task.CompletedTask;
        });
        group.RunWhileHeld(async _ =>
        {
            // Awaiting a completed task does not suspend, so the throw still happens within the
            // call.
            await Task.CompletedTask;
            throw new InvalidOperationException("broken start");
        });

        Assert.Equal([LogType.Exception, LogType.Exception], logged.Select(l => l.Type));
        Assert.Contains("broken start", logged[1].Message, StringComparison.Ordinal);
    }
}
