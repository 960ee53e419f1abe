using System.Collections;
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Routines;
using R3;

namespace ChromaRoll.Connectivity;

/// <summary>
/// Finds out on request whether the internet can be reached by fetching a well-known page through
/// the platform's HTTP probe, and re-checks after <see cref="AutoCheckDelay"/> while it cannot.
/// Requests run off the main thread; the check polls them once per frame, so nothing ever waits
/// on the network. Timings are game time. Publishes <see cref="CNetworkManager"/> in
/// <see cref="Modules.All"/> while enabled; no check starts by itself.
/// </summary>
public sealed class NetworkManager : Behaviour
{
    public const string c_AlwaysConnectedWarning = "[MNetwork]: Connection state always is CONNECTED!!!";

    private readonly CompositeDisposable _lifeTimeDisposables = new();
    private readonly ReactiveProperty<InternetStatus> _state = new(InternetStatus.None);
    private CNetworkManager? _contract;
    private ConnectionAttemptState _lastAttemptState;
    private Routine? _checkRoutine;
    private Routine? _requestRoutine;
    private Routine? _recheckRoutine;
    private CancellationTokenSource? _www;
    private float _timeout = 5f;
    private float _autoCheckDelay = 10f;
    private Uri? _defaultEndpoint;
    private Uri? _chineseEndpoint;

    /// <summary>How long one check may take, in seconds.</summary>
    public float Timeout
    {
        get => _timeout;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _timeout = value;
        }
    }

    /// <summary>The wait before re-checking after a failed check, in seconds.</summary>
    public float AutoCheckDelay
    {
        get => _autoCheckDelay;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _autoCheckDelay = value;
        }
    }

    /// <summary>Report <see cref="InternetStatus.Connected"/> without checking (a development switch).</summary>
    public bool StateAlwaysConnected { get; set; }

    /// <summary>Probe <see cref="ChineseEndpoint"/> instead of <see cref="DefaultEndpoint"/>.</summary>
    public bool WwwForChinese { get; set; }

    /// <summary>The page probed by default; only absolute http and https addresses are accepted.</summary>
    public Uri? DefaultEndpoint
    {
        get => _defaultEndpoint;
        set => _defaultEndpoint = CheckAddress(value, nameof(DefaultEndpoint));
    }

    /// <summary>The page probed for players in China; only absolute http and https addresses are accepted.</summary>
    public Uri? ChineseEndpoint
    {
        get => _chineseEndpoint;
        set => _chineseEndpoint = CheckAddress(value, nameof(ChineseEndpoint));
    }

    public ConnectionAttemptState LastAttemptState => _lastAttemptState;

    public ReadOnlyReactiveProperty<InternetStatus> State => _state;

    /// <summary>Whether <paramref name="address"/> is an absolute http or https address, the only kind ever probed.</summary>
    public static bool IsProbeAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && IsProbeAddress(uri);

    public static bool IsProbeAddress(Uri? uri) =>
        uri is { IsAbsoluteUri: true } && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);

    /// <summary>Copies the authored settings.</summary>
    public void Assign(NetworkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Timeout = settings.Timeout;
        AutoCheckDelay = settings.AutoCheckDelay;
        StateAlwaysConnected = settings.StateAlwaysConnected;
        WwwForChinese = settings.WwwForChinese;
        DefaultEndpoint = new Uri(settings.DefaultEndpoint, UriKind.Absolute);
        ChineseEndpoint = new Uri(settings.ChineseEndpoint, UriKind.Absolute);
    }

    protected override void OnEnabled()
    {
        _contract = this.Get<CNetworkManager>(string.Empty);
        _lifeTimeDisposables.Add(_contract.UpdateConnectionStatus.Subscribe(this, static (_, self) => self.CheckConnection()));
        _contract.InternetStatus = _state;
        _state.Value = InternetStatus.None;
        _lifeTimeDisposables.Add(Modules.All.Register(_contract));
    }

    protected override void OnDisabled()
    {
        StopAll();
        _lifeTimeDisposables.Clear();
    }

    protected override void OnDestroyed()
    {
        StopAll();
        _lifeTimeDisposables.Dispose();
        _state.Dispose();
    }

    private static Uri? CheckAddress(Uri? value, string name) =>
        value == null || IsProbeAddress(value) ? value : throw new ArgumentException($"{name} must be an absolute http or https address, not \"{value}\".", name);

    private void CheckConnection()
    {
        if (StateAlwaysConnected)
        {
            TarveloLog.LogWarning(c_AlwaysConnectedWarning);
            _state.Value = InternetStatus.Connected;
            return;
        }

        StopAll();
        if (!IsActiveAndEnabled)
        {
            return;
        }

        _checkRoutine = StartRoutine(Check(Timeout));
    }

    private IEnumerator Check(float limit)
    {
        float elapsed = 0f;
        _lastAttemptState = ConnectionAttemptState.None;
        while (elapsed < limit)
        {
            if (_lastAttemptState == ConnectionAttemptState.Success)
            {
                break;
            }

            if (_lastAttemptState is ConnectionAttemptState.None or ConnectionAttemptState.Error)
            {
                _requestRoutine?.Stop();
                _requestRoutine = StartRoutine(ConnectionRequest());
            }

            yield return null;
            elapsed += SceneObject.Runtime.Clock.DeltaTime;
        }

        bool connected = _lastAttemptState == ConnectionAttemptState.Success;
        _state.Value = connected ? InternetStatus.Connected : InternetStatus.NotReachable;
        StopRequest();
        _checkRoutine = null;
        if (!connected)
        {
            _recheckRoutine = StartRoutine(Recheck());
        }
    }

    private IEnumerator Recheck()
    {
        yield return new WaitForSeconds(AutoCheckDelay);
        _recheckRoutine = null;
        CheckConnection();
    }

    // "ConnectionRequest": one fetch of the probe page, polled each frame until it completes.
    private IEnumerator ConnectionRequest()
    {
        _lastAttemptState = ConnectionAttemptState.Wait;
        var address = WwwForChinese ? ChineseEndpoint : DefaultEndpoint;
        var probe = SceneObject.Runtime.Platform.Http;
        if (probe == null || address == null)
        {
            _lastAttemptState = ConnectionAttemptState.Error;
            yield break;
        }

        _www?.Cancel();
        _www?.Dispose();
        var www = new CancellationTokenSource();
        _www = www;
        Task<int?> fetch;
        try
        {
            fetch = probe.GetStatusAsync(address, TimeSpan.FromSeconds(Timeout), www.Token);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            fetch = Task.FromResult<int?>(null);
        }

        while (!fetch.IsCompleted)
        {
            yield return null;
        }

        _lastAttemptState = IsSuccess(fetch) ? ConnectionAttemptState.Success : ConnectionAttemptState.Error;
        if (ReferenceEquals(_www, www))
        {
            _www = null;
        }

        www.Dispose();
        _requestRoutine = null;
    }

    // A page that answered counts; no answer, a broken one or an error status does not.
    private static bool IsSuccess(Task<int?> fetch) =>
        fetch.IsCompletedSuccessfully && fetch.GetAwaiter().GetResult() is { } status && status < 400;

    private void StopRequest()
    {
        _requestRoutine?.Stop();
        _requestRoutine = null;
        if (_www != null)
        {
            _www.Cancel();
            _www.Dispose();
            _www = null;
        }
    }

    private void StopAll()
    {
        _checkRoutine?.Stop();
        _checkRoutine = null;
        _recheckRoutine?.Stop();
        _recheckRoutine = null;
        StopRequest();
    }
}
