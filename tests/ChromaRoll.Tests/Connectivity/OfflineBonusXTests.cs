/*
 * Checks how the offline bonus is worked out from device uptime, and how connectivity settings are
 * read and refused. The fixture puts a hand-driven clock into the engine scope's platform, so a
 * test sets the time instead of waiting for it. Build adds the component and resolves its contract
 * from the module registry; a test then moves the clock and runs a command that hands the bonus to
 * a callback.
 */
using ChromaRoll.Application;
using ChromaRoll.Connectivity;
using ChromaRoll.Content;
using ChromaRoll.Engine.Platform;
using ChromaRoll.Tests.Ecs;

namespace ChromaRoll.Tests.Connectivity;

public sealed class OfflineBonusXTests : IDisposable
{
    /// <summary>
    /// Seconds of uptime, not a time of day. The clock starts at the same instant, so whatever a
    /// test advances it by is the time away.
    /// </summary>
    private const float c_LastPlay = 1000f;
    private readonly EngineScope _scope = new();
    private readonly ManualUptimeClock _clock = new() { SinceBoot = TimeSpan.FromSeconds(c_LastPlay) };

    public OfflineBonusXTests() => _scope.Runtime.Platform.Uptime = _clock;

    public void Dispose() => _scope.Dispose();

    private COfflineBonusX Build(OfflineBonusConfig? config = null)
    {
        var owner = _scope.Object("OfflineBonusX");
        owner.AddComponent<OfflineBonusX>().Config = config ?? new OfflineBonusConfig();
        // Resolved straight after the component is added, without stepping the engine, so the
        // contract has to be registered by then.
        return Modules.All.Resolve<COfflineBonusX>() ?? throw new InvalidOperationException("No COfflineBonusX registered.");
    }

    /// <summary>
    /// A wait of 300 s earns nothing even at rate 10, while 400 s at 0.5 earns 200. 401 x 0.25 =
    /// 100.25 comes out as 100. Ten days are cut to 259,200 s, which is three days, and with the
    /// limit on, 5000 is cut to 1000.
    /// </summary>
    public static TheoryData<double, float, bool, float, float> Cases => new()
    {
        // seconds away, rate, limit, maximum, bonus
        { 200, 0.5f, false, 0, 0 },
        { 300, 10f, false, 0, 0 },
        { 400, 0.5f, false, 0, 200 },
        { 401, 0.25f, false, 0, 100 },
        { 10 * 24 * 3600, 1f, false, 0, 259_200 },
        { 10_000, 0.5f, true, 1000, 1000 },
        { 10_000, 0.05f, true, 1000, 500 },
        { 1000, -1f, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bonus_InFloatAndDouble(double away, float rate, bool limit, float maximum, float expected)
    {
        var contract = Build(new OfflineBonusConfig { limitMaxBonusAmount = limit, maxBonusAmount = maximum });
        _clock.Advance(TimeSpan.FromSeconds(away));
        // Both start as null, so a command that did not call back before returning would fail the
        // comparison even where 0 is expected.
        float? single = null;
        double? precise = null;
        contract.GenerateBonus.Execute((c_LastPlay, rate, b => single = b));
        contract.GenerateBonusDouble.Execute((c_LastPlay, (double)rate, b => precise = b));
        Assert.Equal(expected, single);
        Assert.Equal(expected, precise);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void NoRecordedPlayTime_EarnsNothing(float lastPlay)
    {
        var contract = Build();
        _clock.Advance(TimeSpan.FromDays(1));
        float? bonus = null;
        contract.GenerateBonus.Execute((lastPlay, 1f, b => bonus = b));
        Assert.Equal(0f, bonus);
    }

    [Fact]
    public void DeviceRestartedSinceTheLastPlay_EarnsNothing()
    {
        var contract = Build();
        // Uptime starts over at boot: 50 - 1000 gives -950 s, which must not become a negative
        // bonus.
        _clock.SinceBoot = TimeSpan.FromSeconds(50);
        double? bonus = null;
        contract.GenerateBonusDouble.Execute((c_LastPlay, 1.0, b => bonus = b));
        Assert.Equal(0.0, bonus);
    }

    [Theory]
    [InlineData(1499, 1f)]
    [InlineData(1500, 2f)]
    [InlineData(2500, 2f)]
    [InlineData(3500, 4f)]
    [InlineData(123_456, 123f)]
    public void CurrentTime_IsWholeSecondsOfUptime_HalvesToEven(long milliseconds, float seconds)
    {
        _clock.SinceBoot = TimeSpan.FromMilliseconds(milliseconds);
        Assert.Equal(seconds, OfflineBonusX.GetCurrentTime());
    }

    [Fact]
    public void ShippedConnectivitySettings_LoadAndValidate()
    {
        var settings = ConnectivitySettings.Load();
        Assert.True(NetworkManager.IsProbeAddress(settings.Network.DefaultEndpoint));
        Assert.True(NetworkManager.IsProbeAddress(settings.Network.ChineseEndpoint));
    }

    /// <summary>
    /// The first four rows spoil a single value and keep the rest valid, so the message has just
    /// that field to name; the last row leaves out the whole network section.
    /// </summary>
    [Theory]
    [InlineData("""{"network":{"timeout":5,"defaultEndpoint":"file:///etc/passwd","chineseEndpoint":"https://a.example/"}}""", "network.defaultEndpoint")]
    [InlineData("""{"network":{"timeout":0,"defaultEndpoint":"https://a.example/","chineseEndpoint":"https://a.example/"}}""", "network.timeout")]
    [InlineData("""{"network":{"timeout":5,"defaultEndpoint":"https://a.example/","chineseEndpoint":"https://a.example/"},"offlineBonus":{"maxWaitDays":-1}}""", "offlineBonus.maxWaitDays")]
    [InlineData("""{"network":{"timeout":5,"defaultEndpoint":"https://a.example/","chineseEndpoint":"https://a.example/"},"notifications":{"hour":24}}""", "notifications.hour")]
    [InlineData("""{"offlineBonus":{}}""", "network")]
    public void BadSettings_NameTheFileAndTheField(string json, string field)
    {
        var e = Assert.Throws<ContentException>(() => ContentJson.Parse<ConnectivitySettings>(json, ConnectivitySettings.c_FileName));
        Assert.Contains(ConnectivitySettings.c_FileName, e.Message, StringComparison.Ordinal);
        Assert.Contains(field, e.Message, StringComparison.Ordinal);
    }
}
