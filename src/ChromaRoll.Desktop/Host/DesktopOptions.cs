/*
 * Turns the command line of the game into an immutable record of checked settings, or throws an
 * OptionsException whose message names the problem. Parse walks the arguments once, replacing the
 * record with a changed copy at each option, and hands sizes, whole numbers and paths to small
 * helpers that check ranges and make paths absolute. Rules that involve two options wait until the
 * loop has ended, so the order of the arguments does not matter to them. Private members remember
 * what the public ones cannot show, such as whether a bot option was given at all.
 */
using System.Globalization;
using ChromaRoll.Gameplay.Autoplay;
using ChromaRoll.Graphics.Quality;

namespace ChromaRoll.Desktop.Host;

/// <summary>The command line of the desktop game, parsed and checked.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// Window size in pixels when --size is absent. ParseSize checks only sizes that were typed, so
    /// keep these defaults within c_MinSide and c_MaxSide by hand.
    /// </summary>
    public const int c_DefaultWidth = 540;
    public const int c_DefaultHeight = 960;
    /// <summary>
    /// Both limits are inclusive and apply to width and height separately, so 64x8192 is accepted
    /// and 63x960 is refused.
    /// </summary>
    public const int c_MinSide = 64;
    public const int c_MaxSide = 8192;

    /// <summary>
    /// The text is a plain constant, so its numbers are typed in rather than taken from the
    /// constants: a change to the default size, the tap range or the option names must be repeated
    /// here.
    /// </summary>
    public const string Usage = """
        Usage: chromaroll [options]

        Options:
          --size WxH          window size in pixels (default 540x960, portrait)
          --fullscreen        start fullscreen (F11 toggles at any time)
          --prefs PATH        preferences file (default $XDG_CONFIG_HOME/chromaroll/prefs.json)
          --frames N          run N frames, then quit
          --screenshot PATH   write the last frame, interface included, to PATH (a .png file)
          --seed N            seed of the game's random numbers (default: a new one each run)
          --notch             simulate a notched phone: the safe area is smaller than the window
          --autoplay          a bot plays the game through its screens and the pointer: play on
                              the lobby, the level, continue or retry, level after level
          --bot human|fast    with --autoplay: the bot's pace. fast (the default) taps 15 times a
                              second and reacts at once; human taps 6.5 times a second (each
                              interval within 15 %), reacts after 250 ms and steers at a finger's pace
          --bot-upgrades      with --autoplay: the bot buys the tap upgrade on the lobby when it can
          --bot-taps RATE     with --autoplay: the bot's taps a second in the speed stage (0.5 to 30)
          --frame-times       run uncapped and log, when the game stops, the frame times of each
                              level stage played (median, 99th percentile, where the time goes)
          --fixed-step        every frame advances exactly 1/60 s of game time, as fast as the window
                              draws, so the same options and --seed give the same pictures
          --capture-screens DIR
                              write DIR/NNN-Screen.png each time a screen or dialog has opened
          --dev               developer facilities: F1 cheat menu, F2 developer panel, F3 debug
                              options, Return writes a capture, P pauses
          --render-level N    draw level N (1 is the first) from its camera mount, without the game
                              around it; with --screenshot the picture is written after a moment
          --at start|building where --render-level looks from: the ball's start (default) or in
                              front of the building
          --quality LEVEL     with --render-level: draw at quality Low, Medium, High or Ultra (the
                              quality manager, its presets and image effects) and log the frame time;
                              'rate' rates the device first when the preferences hold no level
          --downsample MODE   with --render-level: render the 3D scene at Native, Downsample2x2 or
                              Downsample4x4 resolution
          --verbose           also print plain messages and stack traces on standard error
          -h, --help          show this help and exit

        Controls: mouse or touch to play, Escape is the back button, F11 toggles fullscreen.
        Logs: standard error (warnings and errors) and $XDG_STATE_HOME/chromaroll/chromaroll.log
        (everything; ~/.local/state/chromaroll/ when XDG_STATE_HOME is unset).

        """;

    /// <summary>
    /// Width and Height are set together from one --size value, so a size never mixes a typed side
    /// with a default one.
    /// </summary>
    public int Width { get; init; } = c_DefaultWidth;

    public int Height { get; init; } = c_DefaultHeight;

    public bool Fullscreen { get; init; }

    /// <summary>Absolute path of the preferences file; null for the default.</summary>
    public string? PreferencesPath { get; init; }

    /// <summary>Frames to run before quitting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Absolute path of the PNG written from the last frame; null writes none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Null when --seed is absent, which differs from a typed 0; zero and negative seeds are valid.
    /// </summary>
    public int? Seed { get; init; }

    public bool Notch { get; init; }

    /// <summary>Turns on the developer facilities: cheat menu, developer panel, debug options and captures.</summary>
    public bool Dev { get; init; }

    /// <summary>A bot plays through the real flow: the lobby's play, the level, then continue or retry.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The autoplay bot's limits; the fast bot unless <c>--bot</c> names another.</summary>
    public AutoplayProfile BotProfile { get; init; } = AutoplayProfile.Fast;

    /// <summary>
    /// Set by --bot, --bot-taps and --bot-upgrades. BotProfile has a default, so it cannot show by
    /// itself whether the user chose anything; the check for a missing --autoplay reads this flag
    /// instead.
    /// </summary>
    private bool BotGiven { get; init; }

    /// <summary>
    /// Held apart from BotProfile until the loop ends, because --bot replaces the whole profile and
    /// would discard a rate stored there earlier. With "--bot-taps 5 --bot human" the human profile
    /// ends up with a TapRate of 5.
    /// </summary>
    private float? BotTaps { get; init; }

    /// <summary>The range <c>--bot-taps</c> takes, taps a second.</summary>
    public const float c_MinBotTaps = 0.5f;

    /// <summary>
    /// Inclusive, like the lower limit: 30 passes and 30.5 is refused.
    /// </summary>
    public const float c_MaxBotTaps = 30f;

    /// <summary>Runs uncapped and logs the frame times of each level stage played when the game stops.</summary>
    public bool FrameTimes { get; init; }

    /// <summary>Every frame is exactly <see cref="c_FixedFrameTime"/> of game time, whatever the wall clock does.</summary>
    public bool FixedStep { get; init; }

    /// <summary>The game time of one frame under <see cref="FixedStep"/>.</summary>
    public const float c_FixedFrameTime = 1f / 60f;

    /// <summary>Absolute folder that gets a picture of each screen once it has opened; null writes none.</summary>
    public string? CaptureScreensDirectory { get; init; }

    /// <summary>
    /// When this is true the other values may be incomplete, because parsing stops at the help
    /// option; test it before using them.
    /// </summary>
    public bool ShowHelp { get; init; }

    /// <summary>Standard error gets everything the log file gets, stack traces included.</summary>
    public bool Verbose { get; init; }

    /// <summary>
    /// Tells a typed "--at start" from the default view, which has the same value, so that --at
    /// without --render-level can be refused in both cases.
    /// </summary>
    private bool ViewGiven { get; init; }

    /// <summary>Frames a level picture runs before it is captured, so merged static meshes and the look have settled.</summary>
    public const int c_PictureFrames = 30;

    /// <summary>The level, numbered from 1, that <c>--render-level</c> draws instead of the game; null runs the game.</summary>
    public int? RenderLevel { get; init; }

    /// <summary>Where the level picture looks from.</summary>
    public PictureView View { get; init; } = PictureView.Start;

    /// <summary>The quality level the level picture is drawn at, through the quality manager and its image effects; null draws it without them.</summary>
    public Quality? PictureQuality { get; init; }

    /// <summary>The <c>--quality</c> value that rates the device, as a first start does, when no level is stored.</summary>
    public const string c_RateQuality = "rate";

    /// <summary>Draw the picture at the level the quality manager reads or rates itself.</summary>
    public bool RatePicture { get; init; }

    /// <summary>Overrides the downsampling of the picture's preset (with post-processing on).</summary>
    public GeneralDownsample? PictureDownsample { get; init; }

    /// <summary>A built-in scene for the window tests instead of the game (not in the help).</summary>
    public string? TestScene { get; init; }

    /// <summary>Parses the arguments; throws <see cref="OptionsException"/> naming the first problem.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        // A null list is a programming error and gets ArgumentNullException, not the
        // OptionsException meant for the user's mistakes. An empty list returns the defaults.
        ArgumentNullException.ThrowIfNull(args);
        var options = new DesktopOptions();
        // The index is shared with the local function Value, which moves it forward when an option
        // consumes the argument after it.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits the --name=value form: "--size=800x600" gives the name "--size" and the
            // inline value "800x600". The equals sign must come after at least one character of
            // name, so "--=x" stays whole and ends as an unknown option, as does "-h=1" with its
            // single dash.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                // Only the first equals sign splits, so a path may contain more of them.
                // "--prefs=" gives an empty string, not null, which still counts as a value given.
                inline = arg[(eq + 1)..];
            }

            // Returns the option's value, inline or from the next argument. The second form
            // advances the loop index, so call it just once per option; a second call would
            // swallow another argument.
            string Value()
            {
                if (inline != null)
                {
                    return inline;
                }

                // A following argument that begins with two dashes is taken as the next option, so
                // "--prefs --dev" reports a missing value. One dash is let through, which makes
                // "--seed -5" work; a value that begins with two dashes needs the equals form.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new OptionsException($"option {name} needs a value.");
                }

                return args[++i];
            }

            // Called by the switches, so that "--dev=false" is refused instead of turning the
            // option on.
            void NoValue()
            {
                if (inline != null)
                {
                    throw new OptionsException($"option {name} takes no value.");
                }
            }

            switch (name)
            {
                case "-h":
                case "--help":
                    NoValue();
                    // Returns at once: later arguments are not read and the checks after the loop
                    // are skipped, so help works beside an incomplete combination. A mistake
                    // before it is still reported first.
                    return options with { ShowHelp = true };
                case "--size":
                    var (w, h) = ParseSize(Value());
                    // Each option replaces what an earlier use of it stored, so with "--size
                    // 800x600 --size 540x960" the last one wins.
                    options = options with { Width = w, Height = h };
                    break;
                case "--fullscreen":
                    NoValue();
                    options = options with { Fullscreen = true };
                    break;
                case "--prefs":
                    options = options with { PreferencesPath = ParsePath(name, Value()) };
                    break;
                case "--frames":
                    // The minimum is 1, so zero frames is refused; running without a limit is
                    // expressed by leaving the option out.
                    options = options with { Frames = ParseInt(name, Value(), 1, int.MaxValue) };
                    break;
                case "--screenshot":
                    string shot = ParsePath(name, Value());
                    // Checked on the absolute path and without regard to case, so "shot.PNG"
                    // passes.
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        throw new OptionsException($"option --screenshot writes a PNG file; the path must end in .png (got '{shot}').");
                    }

                    options = options with { ScreenshotPath = shot };
                    break;
                case "--seed":
                    options = options with { Seed = ParseInt(name, Value(), int.MinValue, int.MaxValue) };
                    break;
                case "--notch":
                    NoValue();
                    options = options with { Notch = true };
                    break;
                case "--dev":
                    NoValue();
                    options = options with { Dev = true };
                    break;
                case "--autoplay":
                    NoValue();
                    options = options with { Autoplay = true };
                    break;
                case "--fixed-step":
                    NoValue();
                    options = options with { FixedStep = true };
                    break;
                case "--capture-screens":
                    options = options with { CaptureScreensDirectory = ParsePath(name, Value()) };
                    break;
                case "--bot":
                    string bot = Value();
                    // The named profile replaces the current one whole, so BuysUpgrades is carried
                    // over; without that, "--bot-upgrades --bot human" would lose the upgrades. An
                    // unknown name makes Parse return null, which becomes the error.
                    options = options with
                    {
                        BotProfile = (AutoplayProfile.Parse(bot) ?? throw new OptionsException($"option --bot takes {string.Join(" or ", AutoplayProfile.Names)} (got '{bot}').")) with { BuysUpgrades = options.BotProfile.BuysUpgrades },
                        BotGiven = true,
                    };
                    break;
                case "--bot-taps":
                    string taps = Value();
                    // The invariant culture makes the decimal sign a point whatever the system's
                    // language. "NaN" parses as a float but fails both range comparisons, so it is
                    // refused too.
                    options = options with
                    {
                        BotTaps = float.TryParse(taps, NumberStyles.Float, CultureInfo.InvariantCulture, out float rate) && rate >= c_MinBotTaps && rate <= c_MaxBotTaps
                            ? rate
                            : throw new OptionsException($"option --bot-taps needs taps a second from {c_MinBotTaps.ToString(CultureInfo.InvariantCulture)} to {c_MaxBotTaps.ToString(CultureInfo.InvariantCulture)} (got '{taps}')."),
                        BotGiven = true,
                    };
                    break;
                case "--bot-upgrades":
                    NoValue();
                    options = options with { BotProfile = options.BotProfile with { BuysUpgrades = true }, BotGiven = true };
                    break;
                case "--frame-times":
                    NoValue();
                    options = options with { FrameTimes = true };
                    break;
                case "--verbose":
                    NoValue();
                    options = options with { Verbose = true };
                    break;
                case "--render-level":
                    options = options with { RenderLevel = ParseInt(name, Value(), 1, int.MaxValue) };
                    break;
                case "--at":
                    string view = Value();
                    // The names are matched exactly, so "Start" is refused.
                    options = options with
                    {
                        View = view switch
                        {
                            "start" => PictureView.Start,
                            "building" => PictureView.Building,
                            _ => throw new OptionsException($"option --at takes start or building (got '{view}')."),
                        },
                        ViewGiven = true,
                    };
                    break;
                case "--quality":
                    string quality = Value();
                    // Both properties are set on each use, so a later --quality fully replaces an
                    // earlier one: "rate" clears a level, and a level clears "rate". Enum.TryParse
                    // also accepts numbers, and comparing the parsed level's name with the typed
                    // text refuses them, leaving only the exact names.
                    options = options with
                    {
                        RatePicture = quality == c_RateQuality,
                        PictureQuality = quality == c_RateQuality ? null : Enum.TryParse<Quality>(quality, ignoreCase: false, out var level) && Enum.IsDefined(level) && level.ToString() == quality
                            ? level
                            : throw new OptionsException($"option --quality takes {string.Join(", ", Enum.GetNames<Quality>())} or {c_RateQuality} (got '{quality}')."),
                    };
                    break;
                case "--downsample":
                    string downsample = Value();
                    // The same name comparison as for --quality: a number that happens to match a
                    // defined mode is refused, and so is a name in the wrong case.
                    options = options with
                    {
                        PictureDownsample = Enum.TryParse<GeneralDownsample>(downsample, ignoreCase: false, out var mode) && Enum.IsDefined(mode) && mode.ToString() == downsample
                            ? mode
                            : throw new OptionsException($"option --downsample takes {string.Join(", ", Enum.GetNames<GeneralDownsample>())} (got '{downsample}')."),
                    };
                    break;
                case "--test-scene":
                    string scene = Value();
                    if (string.IsNullOrWhiteSpace(scene))
                    {
                        throw new OptionsException("option --test-scene needs a scene name.");
                    }

                    options = options with { TestScene = scene };
                    break;
                default:
                    // Something with a leading dash is reported by its name without the inline
                    // value; anything else, such as a stray file name, is reported whole.
                    throw new OptionsException(arg.StartsWith('-') ? $"unknown option '{name}'." : $"unexpected argument '{arg}'.");
            }
        }

        // Checked after the loop, so --autoplay may come before or after the bot options.
        if (options.BotGiven && !options.Autoplay)
        {
            throw new OptionsException("options --bot, --bot-taps and --bot-upgrades choose how the autoplay bot plays; give --autoplay too.");
        }

        // The rate holds whichever profile is named, before or after it.
        if (options.BotTaps is float botTaps)
        {
            options = options with { BotProfile = options.BotProfile with { TapRate = botTaps } };
        }

        if (options.ViewGiven && options.RenderLevel == null)
        {
            throw new OptionsException("option --at chooses the view of --render-level; give --render-level N too.");
        }

        // RatePicture needs its own test, because "--quality rate" leaves PictureQuality null.
        if ((options.PictureQuality != null || options.PictureDownsample != null || options.RatePicture) && options.RenderLevel == null)
        {
            throw new OptionsException("options --quality and --downsample set up the picture of --render-level; give --render-level N too.");
        }

        if (options.FixedStep && options.FrameTimes)
        {
            throw new OptionsException("options --fixed-step and --frame-times contradict each other: one runs on a fixed clock, the other measures the real one; give one.");
        }

        if (options.RenderLevel != null && options.TestScene != null)
        {
            throw new OptionsException("options --render-level and --test-scene each choose what to show; give one.");
        }

        // A picture asked for without a frame count is taken once the scene has settled.
        if (options.RenderLevel != null && options.ScreenshotPath != null && options.Frames == null)
        {
            // The screenshot is taken from the last frame, so the run needs an end. A typed
            // --frames is kept, even when it is shorter.
            options = options with { Frames = c_PictureFrames };
        }

        return options;
    }

    /// <summary>
    /// Splits at the first x of either case: "540x960" gives 540 and 960. A missing or leading x
    /// fails the position test, and "540x" or "540x960x2" fails because the rest is not a number.
    /// NumberStyles.None refuses signs and spaces.
    /// </summary>
    private static (int Width, int Height) ParseSize(string text)
    {
        int x = text.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= c_MinSide and <= c_MaxSide && h is >= c_MinSide and <= c_MaxSide)
        {
            return (w, h);
        }

        throw new OptionsException($"option --size needs WIDTHxHEIGHT, each from {c_MinSide} to {c_MaxSide} pixels, e.g. 540x960 (got '{text}').");
    }

    /// <summary>
    /// Both bounds are inclusive. A leading sign is allowed but spaces, decimals and thousands
    /// separators are not, and a number too large for an int fails to parse, so it gets the same
    /// message.
    /// </summary>
    private static int ParseInt(string name, string text, int min, int max)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max)
        {
            return value;
        }

        // Words the two kinds of range in use: --frames, with a minimum of 1, gets "at least 1",
        // while --seed, which takes the full range, gets just "a whole number". A smaller maximum
        // would not appear in the message.
        string range = max == int.MaxValue && min > int.MinValue ? $"a whole number of at least {min}" : "a whole number";
        throw new OptionsException($"option {name} needs {range} (got '{text}').");
    }

    /// <summary>
    /// Resolves a relative path against the current directory at the time of parsing, so a later
    /// change of directory does not move it. Nothing is looked up on disk: a missing file or folder
    /// is not an error here.
    /// </summary>
    private static string ParsePath(string name, string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            throw new OptionsException($"option {name} needs a path.");
        }

        try
        {
            return Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // Turns the exceptions a malformed path can raise into the same error type as other
            // bad arguments, so the caller has one kind to report.
            throw new OptionsException($"option {name}: '{text}' is not a usable path ({e.Message}).");
        }
    }
}
