/*
 * Pins down the static Utils helpers: number formatting and parsing, virtual screen coordinates,
 * versions, stored consent, time conversion, plane geometry and strings. Most cases are plain
 * input and output tables. The screen and consent tests first create a HeadlessHost, because those
 * helpers take no runtime argument yet must see the size or preference set on that host. Time and
 * randomness come in as arguments, so FixedClock, seeded Random objects and ScriptedRandom make
 * the results repeatable.
 */
using System.Numerics;
using ChromaRoll.Common;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Tests.Common.Support;

namespace ChromaRoll.Tests.Common;

public sealed class UtilsTests
{
    /// <summary>
    /// The rows fix the rounding rules. Below 100 one decimal is kept and a trailing zero dropped,
    /// so 99.96 gives "100". The suffix is picked before rounding, so 999.6 stays "1000" and
    /// 999,999 becomes "1000k" rather than "1m". Halves move away from zero (-1.25 gives "-1.3"),
    /// and -5000 gets no suffix. The "sp" suffix spans two steps: 1e21 and 1e24 both give "1sp",
    /// while 1e25 gives "10sp".
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(5f, "5")]
    [InlineData(5.26f, "5.3")]
    [InlineData(99.96f, "100")]
    [InlineData(100f, "100")]
    [InlineData(999f, "999")]
    [InlineData(999.6f, "1000")]
    [InlineData(1000f, "1k")]
    [InlineData(1600f, "2k")]
    [InlineData(999_999f, "1000k")]
    [InlineData(2_400_000f, "2m")]
    [InlineData(1e9f, "1b")]
    [InlineData(1e12f, "1tr")]
    [InlineData(1e15f, "1qa")]
    [InlineData(1e18f, "1qu")]
    [InlineData(1e21f, "1sp")]
    [InlineData(1e24f, "1sp")]
    [InlineData(1e25f, "10sp")]
    [InlineData(1e27f, "1ot")]
    [InlineData(1e30f, "1nn")]
    [InlineData(1e33f, "1dc")]
    [InlineData(1e36f, "1ud")]
    [InlineData(3e38f, "300ud")]
    [InlineData(-5000f, "-5000")]
    [InlineData(-1.25f, "-1.3")]
    [InlineData(float.NaN, "")]
    [InlineData(float.PositiveInfinity, "")]
    [InlineData(float.NegativeInfinity, "")]
    public void FormatFloat_ShortensBySuffix(float value, string expected)
    {
        Assert.Equal(expected, Utils.FormatFloat(value));
    }

    /// <summary>
    /// A comma is a decimal separator here and not a thousands separator, so "1,5" is 1.5 and not
    /// 15; surrounding spaces are ignored.
    /// </summary>
    [Theory]
    [InlineData("1,5", 1.5f)]
    [InlineData("1.5", 1.5f)]
    [InlineData(" -2,25 ", -2.25f)]
    [InlineData("1e3", 1000f)]
    public void StringToFloat_AcceptsCommaOrPoint(string text, float expected)
    {
        Assert.Equal(expected, Utils.StringToFloat(text));
    }

    [Fact]
    public void StringToFloat_RejectsText()
    {
        Assert.Throws<FormatException>(() => Utils.StringToFloat("abc"));
    }

    /// <summary>
    /// On the long screens the short side becomes 750 and the long side follows: 750 * 2400 / 1080
    /// = 1666.7, rounded to 1667. On the squarer ones the long side becomes 1334 instead: 1334 *
    /// 1440 / 1800 = 1067.2, rounded to 1067. The 750 x 1125 row shows that a ratio of 1.5 still
    /// falls under the first rule.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 750f, 1667f)]
    [InlineData(2400, 1080, 1667f, 750f)]
    [InlineData(1440, 1800, 1067f, 1334f)]
    [InlineData(750, 1125, 750f, 1125f)]
    [InlineData(1000, 1000, 1334f, 1334f)]
    public void UIScreenSize_FollowsTheAspectRule_InTheScreensOrientation(int width, int height, float virtualWidth, float virtualHeight)
    {
        using var host = new HeadlessHost();
        host.Runtime.Screen.Resize(width, height);

        Assert.Equal(new Vector2(virtualWidth, virtualHeight), Utils.UI.UIScreenSize);
    }

    [Fact]
    public void InputToVirtualCoords_ScalesPixelsToTheVirtualScreen()
    {
        using var host = new HeadlessHost();
        host.Runtime.Screen.Resize(1080, 2400);

        // Half of 1080 pixels maps to half of 750, and the full height maps to the rounded 1667,
        // so the scale uses the rounded virtual size.
        Assert.Equal(new Vector2(375f, 1667f), Utils.UI.InputToVirtualCoords(540f, 2400f));
        Assert.Equal(new Vector2(750f, 0f), Utils.UI.InputToVirtualCoords(new Vector2(1080f, 0f)));
    }

    /// <summary>
    /// The third part is reset to 0, so "Beta 1.2.3" becomes 1.2.0, and a missing minor also
    /// becomes 0. The explicit 0 matters, because Version treats 1.2 and 1.2.0 as different values.
    /// </summary>
    [Theory]
    [InlineData("Beta 1.2.3", 1, 2)]
    [InlineData("1.5", 1, 5)]
    [InlineData("v10.20", 10, 20)]
    [InlineData("2", 2, 0)]
    public void ParseVersion_KeepsMajorAndMinor(string text, int major, int minor)
    {
        Assert.Equal(new Version(major, minor, 0), Utils.App.ParseVersion(text));
    }

    /// <summary>
    /// Digits alone do not make the text valid: "1.x2-rc" and "-1.2" contain some and must still
    /// throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1.x2-rc")]
    [InlineData("-1.2")]
    [InlineData("beta")]
    public void ParseVersion_RejectsTextWithoutNumbers(string text)
    {
        Assert.Throws<FormatException>(() => Utils.App.ParseVersion(text));
    }

    /// <summary>
    /// A newer minor satisfies the need, but app 2.0.0 is refused for a needed 1.5.0 even though it
    /// is newer. The third part counts too: 1.5.1 is not met by 1.5.0. In the last row the parsed
    /// "1.5" has a Build of -1, which must still be met by an app Build of 0.
    /// </summary>
    [Theory]
    [InlineData("1.5.0", "2.0.0", false)]
    [InlineData("1.5.0", "1.5.0", true)]
    [InlineData("1.5.0", "1.6.0", true)]
    [InlineData("1.5.0", "1.4.0", false)]
    [InlineData("1.5.1", "1.5.0", false)]
    [InlineData("1.5", "1.5.0", true)]
    public void IsVersionPlayable_ComparesPartByPart(string needed, string app, bool expected)
    {
        Assert.Equal(expected, Utils.App.IsVersionPlayable(Version.Parse(needed), Version.Parse(app)));
    }

    [Fact]
    public void GdprConsent_ReadsTrueOnlyForAStoredOne_AndWritesOneOrZero()
    {
        using var host = new HeadlessHost();
        var preferences = host.Runtime.Preferences;
        Assert.False(Utils.App.GdprConsent);

        // A stored value other than 1 must read as no consent, which a plain non-zero test would
        // get wrong.
        preferences.SetInt("GDPRConsent", 2);
        Assert.False(Utils.App.GdprConsent);

        Utils.App.GdprConsent = true;
        Assert.Equal(1, preferences.GetInt("GDPRConsent"));
        Assert.True(Utils.App.GdprConsent);

        Utils.App.GdprConsent = false;
        // Refusing writes 0 and keeps the key, so a stored refusal can be told apart from no
        // answer at all.
        Assert.True(preferences.HasKey("GDPRConsent"));
        Assert.Equal(0, preferences.GetInt("GDPRConsent"));
        Assert.False(Utils.App.GdprConsent);
    }

    [Fact]
    public void TimeConversions_UseMillisecondsSinceTheUnixEpoch()
    {
        Assert.Equal(new DateTime(2024, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc), Utils.Time.UnixTimestampToDateTime("1704164645678"));
        // A millisecond has 10,000 ticks, so the extra 9,999 must be cut off and not rounded up to
        // 679.
        Assert.Equal(1704164645678, Utils.Time.ConvertDateTimeToUnixTimestamp(new DateTime(2024, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc).AddTicks(9999)));
        // One tick before the epoch gives -1: the conversion rounds down, where truncation toward
        // zero would give 0.
        Assert.Equal(-1, Utils.Time.ConvertDateTimeToUnixTimestamp(DateTime.UnixEpoch.AddTicks(-1)));
        Assert.Throws<FormatException>(() => Utils.Time.UnixTimestampToDateTime("soon"));
    }

    [Fact]
    public void SecondsNow_CountsFromTheEarliestDateToTheLocalTime()
    {
        // Year 1 has 365 days, so midnight on 1 January of year 2 lies exactly 365 * 86400 seconds
        // after DateTime.MinValue.
        var clock = new FixedClock(new DateTimeOffset(2, 1, 1, 0, 0, 0, TimeSpan.Zero));

        Assert.Equal(365 * 86400.0, Utils.Time.SecondsNow(clock));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 3f, 0f, 4f, 25f)]
    [InlineData(1f, 9f, 1f, 1f, -9f, 1f, 0f)]
    public void PlaneDistSquared_IgnoresHeight(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);

        Assert.Equal(expected, Utils.Math.PlaneDistSquared(a, b));
        // Both rows expect less than 26 (25 and 0), so the limit of sqrt(26) makes this true in
        // each and keeps the comparison clear of rounding at the boundary.
        Assert.Equal(expected < 26f, Utils.Math.IsPlaneDistCloser(a, b, MathF.Sqrt(26f)));
        // The points are exactly 5 apart on the plane. At a tie "closer" is false and "farther" is
        // true, so callers see one of the two hold at the limit.
        Assert.False(Utils.Math.IsPlaneDistCloser(new Vector3(0, 0, 0), new Vector3(3, 0, 4), 5f));
        Assert.True(Utils.Math.IsPlaneDistFarther(new Vector3(0, 0, 0), new Vector3(3, 0, 4), 5f));
    }

    [Fact]
    public void PlaneDistSquared_OnXY_AndProjectionOntoALine()
    {
        Assert.Equal(25f, Utils.Math.PlaneDistSquared(new Vector2(1, 1), new Vector2(4, 5)));

        Assert.Equal(new Vector3(2, 0, 0), Utils.Math.GetProjection(new Vector3(2, 3, 4), Vector3.Zero, new Vector3(10, 0, 0)));
        // Start and end of the line coincide here, so there is no direction to project on; the
        // shared point is returned instead of the NaN that dividing by a zero length would give.
        Assert.Equal(new Vector3(1, 1, 1), Utils.Math.GetProjection(new Vector3(5, 5, 5), new Vector3(1, 1, 1), new Vector3(1, 1, 1)));
    }

    [Theory]
    [InlineData("Привет", true)]
    [InlineData("ёж", true)]
    [InlineData("Ёлка", true)]
    [InlineData("Hello 123", false)]
    [InlineData("", false)]
    public void DoesContainCyrillicSymbols(string text, bool expected)
    {
        Assert.Equal(expected, Utils.String.DoesContainCyrillicSymbols(text));
    }

    [Fact]
    public void RandomString_DrawsFromLettersAndDigits_Reproducibly()
    {
        var text = Utils.String.RandomString(64, new Random(5));

        Assert.Equal(64, text.Length);
        Assert.Matches("^[A-Z0-9]+$", text);
        Assert.Equal(text, Utils.String.RandomString(64, new Random(5)));
        // The scripted draws are the first and last index of a 36-character alphabet, letters
        // before digits: 0 gives 'A' and 35 gives '9'. A third draw would fail on the empty queue.
        Assert.Equal("A9", Utils.String.RandomString(2, new ScriptedRandom(0, 35)));
        Assert.Equal(string.Empty, Utils.String.RandomString(0, new Random(5)));
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// Fixing the zone to UTC keeps local time equal to the given instant, whatever zone the
        /// test machine uses.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override DateTimeOffset GetUtcNow() => now;
    }
}
