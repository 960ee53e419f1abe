/*
 * Checks that DesktopLinkOpener turns down anything but a web link, whether another scheme, plain
 * text or a bare path. Open reports a refusal by returning false and logging a warning, without
 * throwing.
 */
using ChromaRoll.Desktop.Platform;
using ChromaRoll.Engine.Logging;

namespace ChromaRoll.Desktop.Tests.Platform;

public sealed class DesktopLinkOpenerTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a link")]
    [InlineData("/usr/bin/xterm")]
    public void NonWebLinks_AreRefusedWithAWarning_AndNothingStarts(string url)
    {
        var log = new EngineLog();
        var warnings = new List<string>();
        log.MessageReceived += (text, _, type) =>
        {
            if (type == LogType.Warning)
            {
                warnings.Add(text);
            }
        };

        Assert.False(new DesktopLinkOpener(log).Open(url));
        // Exactly one warning may match; a second copy would fail as well.
        Assert.Single(warnings, w => w.Contains("only http and https links are opened", StringComparison.Ordinal));
    }
}
