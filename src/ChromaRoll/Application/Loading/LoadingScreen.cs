using System.Collections;
using ChromaRoll.Application.Tasks;
using ChromaRoll.Common.Events;
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Routines;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui;
using R3;

namespace ChromaRoll.Application.Loading;

/// <summary>
/// The loading scene's screen: loads the production scene, then waits for every manager to
/// register, showing the progress on a bar and a localised text. When the bar is full it fades the
/// picture to opaque through <see cref="CGUI"/>, broadcasts <see cref="BroadcasterEventCodes.LoadingQueueFinished"/>
/// and unloads the loading scene, itself included.
/// </summary>
/// <remarks>
/// The bar runs from 0 to 0.5 with the scene load, then to 1 in equal steps as the contracts
/// arrive; the frame after the queue has run dry it shows 1, and the frame after that loading finishes.
/// </remarks>
public sealed class LoadingScreen : Behaviour
{
    public const string c_LoadingTextDefault = "STR_LOADING_DEFAULT";

    /// <summary>Seconds of the fade to opaque before the loading scene goes.</summary>
    public const float c_FadeDuration = 1f;

    public const int c_LoadingSceneBuildIndex = 0;

    private readonly Action<ILoadingTask> _queueOnTaskDone;
    private readonly Action<ILoadingTask?> _onQueueComplete;
    private readonly Action<ILoadingTask> _onQueueError;
    private readonly Action _onFadedIn;

    private string? _prodSceneName;
    private RectTransform? _background;
    private Image? _progressValue;
    private TextLabel? _loadingText;
    private float _fakeProgressAnimationTotalTime = 40f;
    private LoadingQueue? _queue;
    private int _maxTaskWeight;
    private float _startAt;
    private float _queueProgress;
    private float _queueProgressNormalized;
    private float _progressCurrent = -1f;
    private float _progressNext;
    private string _loadingTextDefaultLocale = c_LoadingTextDefault;
    private bool _isLoadingComplete;
    private Routine? _fakeProgressAnimation;
    private IDisposable? _guiWait;
    private bool _finishBroadcast;

    public LoadingScreen()
    {
        _queueOnTaskDone = QueueOnTaskDone;
        _onQueueComplete = OnQueueComplete;
        _onQueueError = OnQueueError;
        _onFadedIn = OnFadedIn;
    }

    /// <summary>Name of the production scene to load (authored).</summary>
    public string? ProdSceneName
    {
        get => _prodSceneName;
        set => _prodSceneName = value;
    }

    /// <summary>The background picture; its image's sprite gives the texture size (authored).</summary>
    public RectTransform? Background
    {
        get => _background;
        set => _background = value;
    }

    /// <summary>The progress bar: an image whose fill amount runs from 0 to 1 (authored).</summary>
    public Image? ProgressValue
    {
        get => _progressValue;
        set => _progressValue = value;
    }

    /// <summary>The label that shows the localised loading text (authored).</summary>
    public TextLabel? LoadingTextLabel
    {
        get => _loadingText;
        set => _loadingText = value;
    }

    /// <summary>Seconds a simulated fill over the whole bar takes.</summary>
    public float FakeProgressAnimationTotalTime
    {
        get => _fakeProgressAnimationTotalTime;
        set => _fakeProgressAnimationTotalTime = value;
    }

    /// <summary>1 once loading is complete; otherwise the running tasks' progress, at least 0; 0 without a queue.</summary>
    public float LoadingProgress => _isLoadingComplete ? 1f : _queue == null ? 0f : Math.Max(0f, _queue.ProgressCurrentTasks);

    /// <summary>The running tasks' term key (null when none has one); empty without a queue.</summary>
    public string? LoadingText => _queue == null ? string.Empty : _queue.LoadingText;

    public bool IsLoadingComplete => _isLoadingComplete;

    /// <summary>The last finished-weight fraction computed by <see cref="GetProgress"/>.</summary>
    public float QueueProgress => _queueProgress;

    /// <summary>The same fraction scaled into the bar's range above its start.</summary>
    public float QueueProgressNormalized => _queueProgressNormalized;

    /// <summary>Stops and empties the queue and finishes loading at once. Nothing in the game calls it.</summary>
    public void StopQueue()
    {
        _isLoadingComplete = false;
        if (_queue != null)
        {
            _queue.StopImmediately();
            _queue.Clear();
            QueueComplete();
        }
    }

    /// <summary>The bar position once all but <paramref name="weight"/> of the tasks' weight has finished.</summary>
    public float GetProgress(int weight)
    {
        _queueProgress = _maxTaskWeight > 0 ? (_maxTaskWeight - weight) / (float)_maxTaskWeight : 1f;
        _queueProgressNormalized = (1f - _startAt) * _queueProgress;
        return _startAt + _queueProgressNormalized;
    }

    /// <summary>Moves the bar from <paramref name="from"/> to <paramref name="to"/> over <paramref name="time"/> seconds, replacing any simulated fill.</summary>
    public void FakeProgressAnimate(float from, float to, float time)
    {
        StopFakeProgressAnimate();
        _fakeProgressAnimation = StartRoutine(FakeProgress(from, to, time));
    }

    public void StopFakeProgressAnimate()
    {
        StopRoutine(_fakeProgressAnimation);
        _fakeProgressAnimation = null;
    }

    protected override void OnStarted()
    {
        if (string.IsNullOrEmpty(_prodSceneName) || _background == null || _progressValue == null || _loadingText == null)
        {
            throw new InvalidOperationException(
                $"LoadingScreen on '{Name}' needs its production scene name, background, progress bar and label; missing: {MissingFields()}.");
        }

        SizeBackground(_background);
        _loadingTextDefaultLocale = c_LoadingTextDefault;
        var queue = new LoadingQueue(1, TaskQueueMode.StopOnError);
        _queue = queue;
        queue.TaskDone += _queueOnTaskDone;
        queue.Add(new SceneLoadingTask(_prodSceneName));
        queue.Add(new RegisterManagersTask());
        queue.Complete += _onQueueComplete;
        queue.Error += _onQueueError;
        _startAt = 0f;
        _maxTaskWeight = queue.WeightRunning + queue.WeightQueued;
        _progressValue.FillAmount = _startAt;
        queue.Start();
    }

    protected override void OnFrame()
    {
        if (_queue == null || _progressValue == null)
        {
            return;
        }

        if (_progressValue.FillAmount != 1f)
        {
            StepProgress(_queue, _progressValue);
        }
        else if (!_isLoadingComplete)
        {
            QueueComplete();
        }
    }

    // The scene may go while loading is still under way: the tasks stop with it.
    protected override void OnDestroyed()
    {
        if (_queue != null)
        {
            var queue = _queue;
            Detach(queue);
            _queue = null;
            queue.StopImmediately();
            queue.Clear();
        }

        _guiWait?.Dispose();
        _guiWait = null;
    }

    private void StepProgress(LoadingQueue queue, Image bar)
    {
        float cur = queue.ProgressCurrentTasks;
        float done = GetProgress(queue.WeightRunning + queue.WeightQueued);
        bool stepped = false;
        if (done > _progressCurrent)
        {
            stepped = true;
            _progressCurrent = done;
            _progressNext = GetProgress(queue.WeightQueued);
            if (cur < 0f)
            {
                FakeProgressAnimate(_progressCurrent, _progressNext, _fakeProgressAnimationTotalTime * queue.WeightRunning / _maxTaskWeight);
            }
        }

        if (cur >= 0f)
        {
            bar.FillAmount = _progressCurrent + (cur * (_progressNext - _progressCurrent));
        }
        else if (stepped)
        {
            bar.FillAmount = _progressCurrent;
        }

        if (_loadingText != null)
        {
            _loadingText.Text = SceneObject.Runtime.Localization.Get(queue.LoadingText ?? _loadingTextDefaultLocale);
        }
    }

    private IEnumerator FakeProgress(float from, float to, float time)
    {
        var clock = SceneObject.Runtime.Clock;
        float t = 0f;
        while (t < time)
        {
            SetFill(float.Lerp(from, to, t / time));
            yield return null;
            t += clock.DeltaTime;
        }

        SetFill(to);
    }

    private void SetFill(float value)
    {
        if (_progressValue != null)
        {
            _progressValue.FillAmount = value;
        }
    }

    // The picture covers the screen's height and keeps its aspect; the width is in canvas units.
    private void SizeBackground(RectTransform background)
    {
        var sprite = background.GetComponent<Image>()?.Sprite;
        if (sprite == null)
        {
            TarveloLog.LogWarning($"[LoadingScreen]: The background '{background.Name}' has no sprite to size it by.");
            return;
        }

        var screen = SceneObject.Runtime.Screen;
        var scaler = background.GetComponentInParent<Canvas>()?.RootCanvas.GetComponent<CanvasScaler>();
        float scale = scaler is { Enabled: true } ? scaler.ComputeScaleFactor(screen.Size) : 1f;
        if (!(scale > 0f) || !float.IsFinite(scale))
        {
            scale = 1f;
        }

        float width = screen.Height / (float)sprite.Texture.Height * sprite.Texture.Width / scale;
        background.SetSizeWithCurrentAnchors(RectTransformAxis.Horizontal, width);
    }

    private void QueueComplete()
    {
        _isLoadingComplete = true;
        if (_queue != null)
        {
            Detach(_queue);
            _queue = null;
        }

        var gui = Modules.All.Resolve<CGUI>();
        if (gui != null)
        {
            FadeIn(gui);
            return;
        }

        // Only the GUI manager can fade the picture; until it registers, the loading screen stays.
        TarveloLog.LogError("[LoadingScreen]: Loading has finished but CGUI is not registered; waiting for it before the fade.");
        _guiWait?.Dispose();
        _guiWait = Modules.All.ResolveAsync<CGUI>().Subscribe(this, static (contract, self) => self.FadeIn(contract));
    }

    private void FadeIn(CGUI gui) => gui.DoFadeIn.Execute((c_FadeDuration, _onFadedIn));

    private void OnFadedIn()
    {
        if (_finishBroadcast)
        {
            return;
        }

        _finishBroadcast = true;
        Broadcaster.Instance.Invoke(BroadcasterEventCodes.LoadingQueueFinished);
        SceneObject.Runtime.Scenes.UnloadScene(c_LoadingSceneBuildIndex);
    }

    private void Detach(LoadingQueue queue)
    {
        queue.Complete -= _onQueueComplete;
        queue.Error -= _onQueueError;
        queue.TaskDone -= _queueOnTaskDone;
    }

    private void QueueOnTaskDone(ILoadingTask loadingTask) => TarveloLog.Log("QueueOnTaskDone " + loadingTask.GetType().Name);

    private void OnQueueComplete(ILoadingTask? task) => TarveloLog.Log("OnQueueComplete");

    private void OnQueueError(ILoadingTask failedTask) => QueueComplete();

    private string MissingFields()
    {
        var missing = new List<string>();
        if (string.IsNullOrEmpty(_prodSceneName))
        {
            missing.Add(nameof(ProdSceneName));
        }

        if (_background == null)
        {
            missing.Add(nameof(Background));
        }

        if (_progressValue == null)
        {
            missing.Add(nameof(ProgressValue));
        }

        if (_loadingText == null)
        {
            missing.Add(nameof(LoadingTextLabel));
        }

        return string.Join(", ", missing);
    }
}
