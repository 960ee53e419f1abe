using System.Collections;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Scenes;
using R3;

namespace ChromaRoll.Application.Loading;

/// <summary>
/// Loads a scene additively. A frame-stepped loader starts the load with activation held, lets it
/// activate once it waits at the 0.9 gate, and ends when the scene has been activated.
/// </summary>
public sealed class SceneLoadingTask : ILoadingTask
{
    public const string c_ErrorCode = "SLT";
    public const string c_LoadingText = "STR_LOADING_SCENE";

    private readonly string _loadingSceneName;
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private readonly Action<SceneLoadOperation> _onSceneLoaded;
    private SceneLoadOperation? _asyncLoader;

    public SceneLoadingTask(string loadingSceneName)
    {
        ArgumentException.ThrowIfNullOrEmpty(loadingSceneName);
        _loadingSceneName = loadingSceneName;
        _onSceneLoaded = OnSceneLoaded;
    }

    public Action<ILoadingTask>? Complete { get; set; }

    public Action<ILoadingTask>? Error { get; set; }

    public bool SendLoadingEvent { get; set; }

    public string? ErrorMsg { get; private set; }

    public int Weight => 1;

    public string ErrorCode => c_ErrorCode;

    public string? LoadingText => c_LoadingText;

    /// <summary>The load's progress, 0 before it has begun.</summary>
    public float Progress => _asyncLoader?.Progress ?? 0f;

    public string SceneName => _loadingSceneName;

    public void Start()
    {
        var routine = EngineRuntime.Current.Routines.Start(Loader());
        _lifetimeDisposables.Add(Disposable.Create(routine, static r => r.Stop()));
    }

    /// <summary>Ends the loader; a load already under way is not cancelled, but it no longer reports.</summary>
    public void Stop()
    {
        if (_asyncLoader != null)
        {
            _asyncLoader.Completed -= _onSceneLoaded;
        }

        _lifetimeDisposables.Clear();
    }

    private IEnumerator Loader()
    {
        var operation = BeginLoad();
        if (operation == null)
        {
            yield break;
        }

        while (!operation.IsDone)
        {
            // The platform holds a load at exactly this value until activation is allowed.
            if (operation.Progress == SceneLoadOperation.c_ActivationGate)
            {
                operation.AllowSceneActivation = true;
            }

            yield return null;
        }
    }

    private SceneLoadOperation? BeginLoad()
    {
        SceneLoadOperation operation;
        try
        {
            operation = EngineRuntime.Current.Scenes.LoadSceneAsync(_loadingSceneName, LoadSceneMode.Additive);
        }
        catch (ArgumentException)
        {
            // A scene that is not in the build fails the task instead of breaking the queue.
            Fail();
            return null;
        }

        operation.AllowSceneActivation = false;
        operation.Completed += _onSceneLoaded;
        _asyncLoader = operation;
        return operation;
    }

    private void OnSceneLoaded(SceneLoadOperation operation)
    {
        operation.Completed -= _onSceneLoaded;
        if (operation.IsDone)
        {
            Complete?.Invoke(this);
        }
        else
        {
            Fail();
        }

        _lifetimeDisposables.Clear();
    }

    private void Fail()
    {
        ErrorMsg = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Can't load scene: {0}", _loadingSceneName);
        Error?.Invoke(this);
    }
}
