/*
 * Checks how command-line arguments become the options of the desktop host. Each test hands an
 * argument array to DesktopOptions.Parse and reads the result, or expects an OptionsException
 * whose message names the option at fault. Beyond the single values, the tests pin the rules
 * between options: which need a partner, which exclude each other, and which defaults depend on
 * another option. No window is opened and no file is written, so the paths here need not exist.
 */
using ChromaRoll.Desktop.Host;

namespace ChromaRoll.Desktop.Tests.Host;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void NoArguments_GiveAPortraitWindowThatRunsUntilClosed()
    {
        var options = DesktopOptions.Parse([]);

        Assert.Equal((540, 960), (options.Width, options.Height));
        Assert.False(options.Fullscreen || options.Notch || options.ShowHelp || options.Dev || options.Verbose);
        Assert.Null(options.Frames);
        Assert.Null(options.ScreenshotPath);
        Assert.Null(options.Seed);
        Assert.Null(options.PreferencesPath);
    }

    [Fact]
    public void EveryOption_IsRead_InBothSpellings()
    {
        // Values come both as the next argument and after an equals sign. Two cases are easy to
        // break: the capital X in the size counts as the separator, and "-3" is the seed's value
        // although it starts with a dash.
        var options = DesktopOptions.Parse(["--size", "720X1280", "--fullscreen", "--prefs=/tmp/p.json", "--frames", "5", "--screenshot=/tmp/s.png", "--seed", "-3", "--notch", "--dev", "--autoplay", "--test-scene", "window-check", "--verbose", "--fixed-step", "--capture-screens=/tmp/tour"]);

        Assert.Equal((720, 1280), (options.Width, options.Height));
        Assert.True(options.Fullscreen);
        Assert.Equal("/tmp/p.json", options.PreferencesPath);
        Assert.Equal(5, options.Frames);
        Assert.Equal("/tmp/s.png", options.ScreenshotPath);
        Assert.Equal(-3, options.Seed);
        Assert.True(options.Notch);
        Assert.True(options.Dev);
        Assert.True(options.Autoplay);
        Assert.Equal("window-check", options.TestScene);
        Assert.True(options.Verbose);
        Assert.True(options.FixedStep);
        Assert.Equal("/tmp/tour", options.CaptureScreensDirectory);
    }

    /// <summary>
    /// Autoplay alone gives the "fast" profile at 15 taps, and "human" brings 6.5 unless a rate is
    /// given. In the last row the rate 3 comes before the profile, so choosing the profile must not
    /// put it back to 6.5.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, "fast", 15f, false)]
    [InlineData(new[] { "--autoplay", "--bot", "human" }, "human", 6.5f, false)]
    [InlineData(new[] { "--autoplay", "--bot=human", "--bot-taps", "3.5", "--bot-upgrades" }, "human", 3.5f, true)]
    [InlineData(new[] { "--bot-taps=3", "--bot-upgrades", "--bot", "human", "--autoplay" }, "human", 3f, true)]
    public void BotOptions_ChooseTheProfile_AndTheRateHoldsWhereverItStands(string[] args, string profile, float taps, bool buys)
    {
        var bot = DesktopOptions.Parse(args).BotProfile;

        Assert.Equal((profile, taps, buys), (bot.Name, bot.TapRate, bot.BuysUpgrades));
    }

    [Fact]
    public void RelativePaths_BecomeAbsolute()
    {
        var options = DesktopOptions.Parse(["--screenshot", "out/shot.png", "--prefs", "p.json"]);

        // Both sides resolve against the current directory, so the test holds wherever it is run
        // from.
        Assert.Equal(Path.GetFullPath("out/shot.png"), options.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("p.json"), options.PreferencesPath);
    }

    /// <summary>
    /// The frame count depends on the screenshot: without one it stays null and the window runs on,
    /// with one it defaults to c_PictureFrames, and an explicit count such as 4 wins over that
    /// default. The view is Start when "--at" is absent.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--render-level", "3" }, 3, PictureView.Start, null)]
    [InlineData(new[] { "--render-level=12", "--at", "building", "--screenshot", "/tmp/l.png" }, 12, PictureView.Building, DesktopOptions.c_PictureFrames)]
    [InlineData(new[] { "--at=start", "--render-level", "1", "--screenshot", "/tmp/l.png", "--frames", "4" }, 1, PictureView.Start, 4)]
    public void RenderLevel_ReadsTheLevelAndView_AndAPictureWaitsForTheSceneToSettle(string[] args, int level, PictureView view, int? frames)
    {
        var options = DesktopOptions.Parse(args);

        Assert.Equal(level, options.RenderLevel);
        Assert.Equal(view, options.View);
        Assert.Equal(frames, options.Frames);
    }

    /// <summary>
    /// "rate" is a value of "--quality" but not a quality: it sets RatePicture and leaves
    /// PictureQuality null. The enum values are compared by name, and an option that was not given
    /// stays null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--render-level", "1", "--quality", "High" }, "High", null, false)]
    [InlineData(new[] { "--render-level", "1", "--downsample=Downsample4x4" }, null, "Downsample4x4", false)]
    [InlineData(new[] { "--quality", "rate", "--render-level", "2" }, null, null, true)]
    public void RenderLevel_TakesAQualityADownsamplingOrARating(string[] args, string? quality, string? downsample, bool rate)
    {
        var options = DesktopOptions.Parse(args);

        Assert.Equal(quality, options.PictureQuality?.ToString());
        Assert.Equal(downsample, options.PictureDownsample?.ToString());
        Assert.Equal(rate, options.RatePicture);
    }

    /// <summary>
    /// The rows cover four kinds of misuse: a value outside the accepted ones, a value given to a
    /// plain switch, an option without its partner, and two options that exclude each other.
    /// Quality names are case-sensitive ("High" is accepted, "high" is not), and a number is
    /// refused in place of a name. For a missing partner the message must name the option to add,
    /// so "--bot" alone has to mention "--autoplay".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--render-level", "1", "--quality", "high" }, "--quality")]
    [InlineData(new[] { "--render-level", "1", "--quality", "4" }, "--quality")]
    [InlineData(new[] { "--render-level", "1", "--downsample", "Half" }, "--downsample")]
    [InlineData(new[] { "--quality", "Low" }, "--render-level N")]
    [InlineData(new[] { "--dev=yes" }, "--dev")]
    [InlineData(new[] { "--autoplay=1" }, "--autoplay")]
    [InlineData(new[] { "--fixed-step=1" }, "--fixed-step")]
    [InlineData(new[] { "--autoplay", "--bot", "slow" }, "--bot")]
    [InlineData(new[] { "--autoplay", "--bot-taps", "0.1" }, "--bot-taps")]
    [InlineData(new[] { "--autoplay", "--bot-taps", "fast" }, "--bot-taps")]
    [InlineData(new[] { "--bot", "human" }, "--autoplay")]
    [InlineData(new[] { "--capture-screens" }, "--capture-screens")]
    [InlineData(new[] { "--fixed-step", "--frame-times" }, "give one")]
    [InlineData(new[] { "--render-level", "0" }, "--render-level")]
    [InlineData(new[] { "--render-level", "two" }, "--render-level")]
    [InlineData(new[] { "--render-level", "1", "--at", "top" }, "--at")]
    [InlineData(new[] { "--at", "building" }, "--render-level N")]
    [InlineData(new[] { "--render-level", "1", "--test-scene", "window-check" }, "give one")]
    public void RenderLevel_BadUse_IsRejected(string[] args, string mentions)
    {
        var e = Assert.Throws<OptionsException>(() => DesktopOptions.Parse(args));

        Assert.Contains(mentions, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Parsing ends at the help switch: "--frames 3" before it is read normally, while the unknown
    /// "--bogus" after it must not raise an error.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_WinsOverEverythingAfterIt(string help) =>
        Assert.True(DesktopOptions.Parse(["--frames", "3", help, "--bogus"]).ShowHelp);

    /// <summary>
    /// A window side of 63 or 8193 is out of range. In the last row the argument after "--frames"
    /// is itself an option, which must be reported as a bad value for "--frames" and not silently
    /// consumed.
    /// </summary>
    [Theory]
    [InlineData("--size", "540")]
    [InlineData("--size", "x960")]
    [InlineData("--size", "540x")]
    [InlineData("--size", "63x960")]
    [InlineData("--size", "540x8193")]
    [InlineData("--size", "-540x960")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-1")]
    [InlineData("--seed", "1.5")]
    [InlineData("--prefs", " ")]
    [InlineData("--screenshot", "shot")]
    [InlineData("--notch=yes", null)]
    [InlineData("--frames", "--notch")]
    public void BadValues_AreRejectedWithTheOptionsName(string name, string? value)
    {
        // A null value means the name stands alone as a single argument.
        string[] args = value == null ? [name] : [name, value];

        var e = Assert.Throws<OptionsException>(() => DesktopOptions.Parse(args));

        // The part before the equals sign is the option's name, so "--notch=yes" looks for
        // "--notch" in the message.
        Assert.Contains(name.Split('=')[0], e.Message, StringComparison.Ordinal);
    }
}
