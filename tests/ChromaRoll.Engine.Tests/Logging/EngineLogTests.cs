/*
 * Tests the engine log and its two outlets: sinks, which receive whole entries, and the
 * MessageReceived event, which passes condition, stack and type. Covered are the level filter and
 * stack traces of the text sink, what the event carries, and how the log copes with listeners that
 * log or throw. Each test has its own log, so no sinks or listeners carry over.
 */
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Tests.TestSupport;

namespace ChromaRoll.Engine.Tests.Logging;

public sealed class EngineLogTests
{
    private readonly EngineLog _log = new();

    /// <summary>
    /// The filter names the most verbose level that is still written. With Error as the limit both
    /// Warning and Assert are dropped, while a limit of Warning lets Error and Exception through.
    /// </summary>
    [Theory]
    [InlineData(LogType.Warning, LogType.Log, false)]
    [InlineData(LogType.Warning, LogType.Warning, true)]
    [InlineData(LogType.Warning, LogType.Error, true)]
    [InlineData(LogType.Warning, LogType.Exception, true)]
    [InlineData(LogType.Error, LogType.Warning, false)]
    [InlineData(LogType.Error, LogType.Assert, false)]
    [InlineData(LogType.Log, LogType.Log, true)]
    public void TextSink_WritesOnlyLevelsUpToItsFilter(LogType mostVerbose, LogType type, bool written)
    {
        var writer = new StringWriter();
        _log.AddSink(new TextWriterLogSink(writer, mostVerbose));

        _log.Write(type, "message");

        Assert.Equal(written, writer.ToString().Contains($"[{EngineLog.LevelName(type)}] message", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TextSink_WritesStackTracesOnlyWhenAsked(bool stackTraces)
    {
        var writer = new StringWriter();
        _log.AddSink(new TextWriterLogSink(writer, LogType.Warning, stackTraces));

        _log.LogError("bad");
        _log.LogException(Thrown());

        var lines = writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Entry lines start with a bracket and stack lines do not, so this picks out the two
        // entries in both cases. More than two lines in all means that traces were written.
        Assert.Equal(["[Error] bad", "[Exception] InvalidOperationException: boom"], lines.Where(l => l.StartsWith('[')));
        Assert.Equal(stackTraces, lines.Length > 2);
    }

    [Fact]
    public void MessageReceived_CarriesConditionStackAndType()
    {
        var received = new List<(string Condition, string Stack, LogType Type)>();
        _log.MessageReceived += (condition, stack, type) => received.Add((condition, stack, type));

        _log.Log("hello");
        // A null message is turned into the text "Null".
        _log.LogWarning(null);
        _log.LogError("bad");
        _log.LogException(Thrown());
        _log.Write(LogType.Error, "direct");

        Assert.Equal([("hello", "", LogType.Log), ("Null", "", LogType.Warning)], received.Take(2));
        Assert.Equal(("bad", LogType.Error), (received[2].Condition, received[2].Type));
        // An error carries the stack of the code that logged it, while a logged exception, checked
        // next, carries the stack from where it was thrown.
        Assert.Contains(nameof(MessageReceived_CarriesConditionStackAndType), received[2].Stack, StringComparison.Ordinal);
        Assert.Equal(("InvalidOperationException: boom", LogType.Exception), (received[3].Condition, received[3].Type));
        Assert.Contains(nameof(Thrown), received[3].Stack, StringComparison.Ordinal);
        Assert.Contains(nameof(MessageReceived_CarriesConditionStackAndType), received[4].Stack, StringComparison.Ordinal);
        // The log's own Write frame is left out, so that the trace points at the caller.
        Assert.DoesNotContain("EngineLog.Write", received[4].Stack, StringComparison.Ordinal);
    }

    [Fact]
    public void ListenerThatLogs_DoesNotRecurse_ButItsMessageStillReachesTheSinks()
    {
        var sink = new LogCapture();
        _log.AddSink(sink);
        int calls = 0;
        _log.MessageReceived += (condition, _, _) =>
        {
            calls++;
            // Logging from inside a listener would call the listener again without end. The nested
            // message therefore skips the event and goes to the sinks only, after the one that
            // caused it.
            _log.LogWarning($"heard {condition}");
        };

        _log.Log("first");

        Assert.Equal(1, calls);
        Assert.Equal(["first", "heard first"], sink.Entries.Select(e => e.Condition));
    }

    [Fact]
    public void ListenerThatThrows_DoesNotFailTheCaller_TheSinksHearOfIt()
    {
        var sink = new LogCapture();
        _log.AddSink(sink);
        _log.MessageReceived += (_, _, _) => throw new InvalidOperationException("listener broke");

        _log.LogError("original");

        // The sinks have the original entry first, then the listener's exception as an entry of
        // its own. That entry is not sent back to the listener, which would throw again.
        Assert.Equal([(LogType.Error, "original"), (LogType.Exception, "InvalidOperationException: listener broke")], sink.Entries.Select(e => (e.Type, e.Condition)));
    }

    [Fact]
    public void OutputDisabled_SilencesTheSinks_NotTheStream()
    {
        var sink = new LogCapture();
        _log.AddSink(sink);
        int heard = 0;
        _log.MessageReceived += (_, _, _) => heard++;

        _log.OutputEnabled = false;
        _log.Log("quiet");

        Assert.Empty(sink.Entries);
        Assert.Equal(1, heard);
        // Turning output off leaves the sink registered, so there is still one to remove.
        Assert.True(_log.RemoveSink(sink));
    }

    [Fact]
    public void ContextTravelsWithTheEntry()
    {
        var sink = new LogCapture();
        _log.AddSink(sink);
        var context = new object();

        _log.LogError("with context", context);

        Assert.Same(context, sink.Entries[0].Context);
    }

    /// <summary>
    /// Throws and catches the exception because a stack trace is filled in only by throwing. One
    /// that was merely constructed has none, and the tests look for this method's name in it.
    /// </summary>
    private static InvalidOperationException Thrown()
    {
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }
}
