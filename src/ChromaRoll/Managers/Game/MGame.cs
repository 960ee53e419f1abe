using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Common.Events;
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Awaitables;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Pools;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Graphics;
using ChromaRoll.Gui;
using ChromaRoll.Managers.Data;
using R3;

namespace ChromaRoll.Managers.Game;

/// <summary>
/// Runs the game from level to level: builds the current level from its template under itself,
/// picks its colour scheme, shows the lobby, starts gameplay, shows the win or fail screen, pays
/// the reward, counts the level and, past the last authored level, draws levels at random.
/// Publishes <see cref="CGame"/> in <see cref="App.Common"/> once the first level is built.
/// </summary>
public sealed class MGame : Behaviour
{
    /// <summary>The spawn pool of pooled level objects, unless the scene names another.</summary>
    public const string c_DefaultSpawnPoolName = "LevelPool";

    /// <summary>Seconds of each fade around a level swap, and of the wait behind the opaque picture.</summary>
    public const float c_FadeDuration = 1f;

    private readonly CompositeDisposable _lifetimeDisposables = new();
    private readonly Action<EventParams> _onLoadingQueueFinished;
    private CancellationTokenSource? _enableCancellation;

    private CGame? _contract;
    private CConfig? _config;
    private CData? _data;
    private CGUI? _gui;
    private CRateUs? _rateUs;
    private CQM? _qm;
    private CCollection? _collection;
    private SpawnPool? _spawnPool;
    private int _lvlNum;
    private bool _loadingQueueFinished;
    private bool _needCheckRateUs;
    private bool _topPanelShown;

    public MGame() => _onLoadingQueueFinished = OnLoadingQueueFinished;

    /// <summary>The index of the current level in the level list.</summary>
#pragma warning disable IDE1006 // The level flow's callers know the index by this name.
    public int lvlNum => _lvlNum;
#pragma warning restore IDE1006

    /// <summary>The name under which the scene's pooled level objects are registered.</summary>
    public string SpawnPoolName { get; set; } = c_DefaultSpawnPoolName;

    /// <summary>The screens the flow shows; without them the flow runs and logs what it could not show.</summary>
    public IGameScreens? Screens { get; set; }

    /// <summary>
    /// Applies the graphics quality once the quality manager's contract is resolved. The contract
    /// does not carry its manager yet, so the scene supplies the call.
    /// </summary>
    public Action<CQM>? InitQualityManager { get; set; }

    /// <summary>The published contract, once enabled.</summary>
    public CGame? Contract => _contract;

    /// <summary>True from the start-up queue's end.</summary>
    public bool LoadingQueueFinished => _loadingQueueFinished;

    /// <summary>True between a won level's reward and the next showing of the lobby.</summary>
    public bool NeedCheckRateUs => _needCheckRateUs;

    protected override void OnEnabled()
    {
        _enableCancellation = new CancellationTokenSource();
        _ = Run(StartAsync(_enableCancellation.Token));
    }

    protected override void OnDisabled()
    {
        if (_enableCancellation != null)
        {
            _enableCancellation.Cancel();
            _enableCancellation.Dispose();
            _enableCancellation = null;
        }

        _lifetimeDisposables.Clear();
    }

    protected override void OnDestroyed() => _lifetimeDisposables.Dispose();

    private async Task StartAsync(CancellationToken cancellation)
    {
        _contract = this.Get<CGame>(string.Empty);
        _config = await App.Common.ResolveAsync<CConfig>().FirstAsync(cancellation);
        _data = await App.Common.ResolveAsync<CData>().FirstAsync(cancellation);
        _gui = await Modules.All.ResolveAsync<CGUI>().FirstAsync(cancellation);
        _rateUs = await App.Common.ResolveAsync<CRateUs>().FirstAsync(cancellation);
        _qm = await Modules.All.ResolveAsync<CQM>().FirstAsync(cancellation);

        InitQualityManager?.Invoke(_qm);
        if (!SceneObject.Runtime.Pools.TryGet(SpawnPoolName, out var pool))
        {
            // Nothing pooled has been registered yet; the pool is the scene's, so it is made now and filled later.
            pool = SceneObject.Runtime.Pools.Get(SpawnPoolName);
        }

        _spawnPool = pool;
        AnalyticsHelper.Initialize();

        var contract = _contract;
        _lifetimeDisposables.Add(contract.LoadNextLevel.Subscribe(this, static (_, game) => game.LoadNextLevel()));
        _lifetimeDisposables.Add(contract.RestartLevel.Subscribe(this, static (changeLvlNum, game) => game.StartLoadLevel(changeLvlNum)));
        _lifetimeDisposables.Add(contract.OnLevelCompleted.Subscribe(this, static (result, game) => game.OnLevelCompleted(result)));
        _lifetimeDisposables.Add(contract.StartGameplay.Subscribe(this, static (_, game) => game.StartGameplay()));

        StartLoadLevel(true);

        _collection = await App.Common.ResolveAsync<CCollection>().FirstAsync(cancellation);
        _lifetimeDisposables.Add(App.Common.Register(contract));
        Broadcaster.Instance.AddListener(BroadcasterEventCodes.LoadingQueueFinished, _onLoadingQueueFinished);
        _lifetimeDisposables.Add(Disposable.Create(this, static game =>
            Broadcaster.Instance.RemoveListener(BroadcasterEventCodes.LoadingQueueFinished, game._onLoadingQueueFinished)));
    }

    private void OnLoadingQueueFinished(EventParams obj)
    {
        _loadingQueueFinished = true;
        var screens = RequireScreens();
        if (screens != null)
        {
            screens.ShowLobby(null);
            screens.ShowTopPanel();
            _topPanelShown = true;
            screens.TopPanelLevelText(false);
            screens.InitCheats();
        }

        _gui!.DoFadeOut.Execute((c_FadeDuration, null));
    }

    private void StartGameplay()
    {
        var screens = RequireScreens();
        if (screens != null)
        {
            screens.ShowGame();
            if (_topPanelShown)
            {
                screens.TopPanelSettingsMenu(false);
                screens.TopPanelLevelText(true);
            }
        }

        AnalyticsHelper.Track.LevelStart(_data!.CurrentLevelNumber.Value);
    }

    private void StartLoadLevel(bool changeLvlNum) => _ = Run(LoadLevel(changeLvlNum, _enableCancellation?.Token ?? new CancellationToken(true)));

    private async Task LoadLevel(bool changeLvlNum, CancellationToken cancellation)
    {
        if (_loadingQueueFinished)
        {
            Screens?.CloseAllExceptPanels();
            _gui!.DoFadeIn.Execute((c_FadeDuration, null));
            await Awaitable.Delay(c_FadeDuration, cancellation);
        }

        // The level swap happens behind the opaque picture, the moment to give memory back.
        GC.Collect();

        var contract = _contract!;
        if (contract.CurrentLevel.Value is { IsAlive: true } current)
        {
            SceneObject.Destroy(current.SceneObject);
        }

        if (_config!.Core.Levels.Count == 0)
        {
            // A configuration without levels would fail on every index; say so once per load and play nothing.
            TarveloLog.LogError("[MGame]: The configuration lists no levels; there is nothing to load.");
            contract.CurrentLevel.Value = null;
            return;
        }

        if (changeLvlNum)
        {
            UpdateLvlNum();
        }

        contract.LvlNum.Value = _lvlNum;
        contract.CurrentReward.Value = 0;
        var schemes = _config!.Color.ColorSchemes;
        contract.CurrentColorScheme.Value = schemes[PositiveModulo(_data!.CurrentLevelNumber.Value, schemes.Length)];
        contract.CurrentStage = GameStage.Scale;

        var root = _config.Core.Levels[_lvlNum].Instantiate(SceneObject.Runtime, Transform);
        var level = root.GetComponent<CLevel>();
        if (level == null)
        {
            TarveloLog.LogErrorFormat("[MGame]: Level template '{0}' has no CLevel on its root; it cannot be played.", root.Name);
        }

        contract.CurrentLevel.Value = level;

        if (_loadingQueueFinished)
        {
            _gui!.DoFadeOut.Execute((c_FadeDuration, null));
            var screens = RequireScreens();
            if (screens != null)
            {
                if (_topPanelShown)
                {
                    screens.TopPanelSettingsMenu(true);
                    screens.TopPanelLevelText(false);
                }

                screens.ShowLobby(OnLobbyShown);
            }
        }
    }

    private void OnLobbyShown()
    {
        if (_needCheckRateUs)
        {
            _rateUs!.RateUsCheck.Execute(Unit.Default);
            _needCheckRateUs = false;
        }
    }

    private void UpdateLvlNum()
    {
        var core = _config!.Core;
        int n = Math.Max(0, _data!.CurrentLevelNumber.Value);
        int count = core.Levels.Count;
        _lvlNum = n < count ? n : SceneObject.Runtime.Random.Next(core.CyclingLevel, count);
    }

    private void LoadNextLevel()
    {
        var rewards = _config!.Core.LevelRewards;
        var data = _data!;
        data.AddMoney(rewards[Math.Min(rewards.Length - 1, _lvlNum)]);
        data.AddLevels(1);
        _needCheckRateUs = true;
        AnalyticsHelper.Track.PlayerLevel(data.CurrentLevelNumber.Value);
        StartLoadLevel(true);
    }

    private void OnLevelCompleted(bool result)
    {
        var pool = _spawnPool!;
        var root = pool.Root.Transform;

        // Taken out of the level first, so the level's destruction at the next load leaves them to the pool.
        foreach (var instance in pool.Spawned)
        {
            if (!instance.IsDestroyed)
            {
                instance.Transform.SetParent(root, false);
            }
        }

        pool.DespawnAll();

        RequireScreens()?.ShowResult(result);
        if (!result)
        {
            AnalyticsHelper.Track.LevelFail(_data!.CurrentLevelNumber.Value);
        }
    }

    private IGameScreens? RequireScreens()
    {
        var screens = Screens;
        if (screens == null)
        {
            TarveloLog.LogError("[MGame]: No screens are set, so the level flow cannot show any.");
        }

        return screens;
    }

    private static int PositiveModulo(int n, int k) => ((n % k) + k) % k;

    private static async Task Run(Task routine)
    {
        try
        {
            await routine;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            TarveloLog.LogException(e);
        }
    }
}
