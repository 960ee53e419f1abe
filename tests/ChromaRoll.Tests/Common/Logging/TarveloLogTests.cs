/*
 * Checks the static TarveloLog against a fresh headless host: which log types it keeps in its
 * history, in what order and how many, and how its messages are formatted. The host field is built
 * first, then the constructor calls Init and starts listening to the host's own log, so a test can
 * compare what reached the platform with what reached CurrentMessages. TarveloLog is static and
 * its history would outlive a test, so Dispose clears it after the host is gone.
 */
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Logging;

namespace ChromaRoll.Tests.Common.Logging;

public sealed class TarveloLogTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<LogType> _platform = new();

    public TarveloLogTests()
    {
        TarveloLog.Init();
        _host.Runtime.Log.MessageReceived += (_, _, type) => _platform.Add(type);
    }

    public void Dispose()
    {
        _host.Dispose();
        TarveloLog.Clear();
    }

    [Fact]
    public void DefaultFilter_WarningReachesPlatformOnly_ErrorAndExceptionReachHistory()
    {
        // The warning passes through to the platform log, but with the filter left as Init sets
        // it, it does not enter the history.
        TarveloLog.LogWarning("careful");
        TarveloLog.LogError("broken");
        TarveloLog.LogException(new InvalidOperationException("boom"));

        Assert.Equal([LogType.Warning, LogType.Error, LogType.Exception], _platform);
        // The history reads newest first, so the exception logged last comes before the error,
        // which sits at index 1.
        Assert.Equal([LogType.Exception, LogType.Error], TarveloLog.CurrentMessages.Select(m => m.Type));
        Assert.Equal("broken", TarveloLog.CurrentMessages.ToArray()[1].Condition);
    }

    [Fact]
    public void History_KeepsNewestHundred_NewestFirst()
    {
        // Numbers 0 to 100 make 101 errors, one more than the buffer holds, so "error 0" is pushed
        // out and "error 1" becomes the oldest entry.
        for (int i = 0; i < 101; i++)
        {
            TarveloLog.LogErrorFormat("error {0}", i);
        }

        var messages = TarveloLog.CurrentMessages.ToArray();
        Assert.Equal(TarveloLog.c_BufferSize, messages.Length);
        Assert.Equal("error 100", messages[0].Condition);
        Assert.Equal("error 1", messages[^1].Condition);
    }

    [Fact]
    public void SetHandlingEnabled_TwiceStillRecordsOnce_FalseStopsRecording()
    {
        TarveloLog.SetHandlingEnabled(true);
        // Enabling again must not attach a second handler, or the single error below would be
        // recorded twice.
        TarveloLog.SetHandlingEnabled(true);
        TarveloLog.LogError("once");
        Assert.Single(TarveloLog.CurrentMessages);

        TarveloLog.SetHandlingEnabled(false);
        TarveloLog.LogError("ignored");
        Assert.Single(TarveloLog.CurrentMessages);
        Assert.False(TarveloLog.HandlingEnabled);
    }

    [Fact]
    public void WarningFilter_AlsoKeepsAssertsButNotPlainMessages()
    {
        TarveloLog.SetLogFilter(LogType.Warning);
        _host.Runtime.Log.Write(LogType.Assert, "assert");
        TarveloLog.LogWarning("warning");
        TarveloLog.Log("plain");
        // The filter goes back to Error before the assertion, so a failed assertion cannot leave
        // it at Warning. Entries already recorded stay in the history when the filter is
        // tightened.
        TarveloLog.SetLogFilter(LogType.Error);

        Assert.Equal(["warning", "assert"], TarveloLog.CurrentMessages.Select(m => m.Condition));
    }

    [Fact]
    public void DestroyingTheLoggerObject_DetachesTheFeed()
    {
        var logger = _host.Runtime.Scenes.PersistentScene.RootObjects.Single(o => o.Name == "TarveloLog [Created in runtime]");
        Engine.Objects.SceneObject.Destroy(logger);
        // Destroy is deferred, so a frame has to pass before the logger object is gone and the
        // feed is detached.
        _host.Step();

        TarveloLog.LogError("after");
        Assert.Empty(TarveloLog.CurrentMessages);
        Assert.False(TarveloLog.HandlingEnabled);
    }

    [Fact]
    public void BadFormatString_IsLoggedRawInsteadOfThrowing()
    {
        // The second placeholder has no closing brace, which string.Format would reject with a
        // FormatException.
        TarveloLog.LogErrorFormat("{0} {1", 1);
        Assert.Equal("{0} {1", TarveloLog.CurrentMessages.Peek()!.Condition);
    }

    [Theory]
    [InlineData(LogType.Error, "red")]
    [InlineData(LogType.Assert, "gray")]
    [InlineData(LogType.Warning, "yellow")]
    [InlineData(LogType.Log, "gray")]
    [InlineData(LogType.Exception, "red")]
    [InlineData((LogType)9, "gray")]
    public void Message_ColouredByLevel(LogType type, string colour)
    {
        var message = new TarveloLog.Message(type, "text", "");
        Assert.Equal($"<color={colour}>{message}</color>", message.ToColoredString());
    }

    [Fact]
    public void Message_EmptyStackTrace_EndsWithSeparator()
    {
        // With no stack trace the text still ends in the " : " separator, trailing space included,
        // and the colour tag closes after it.
        Assert.Equal("[Warning] careful : ", new TarveloLog.Message(LogType.Warning, "careful", "").ToString());
        Assert.Equal("<color=yellow>[Warning] careful : </color>", new TarveloLog.Message(LogType.Warning, "careful", "").ToColoredString());
    }
}
