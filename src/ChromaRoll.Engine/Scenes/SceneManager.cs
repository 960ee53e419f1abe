using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Scenes;

/// <summary>
/// The build's scenes, what is loaded, and the persistent scene that keeps objects across loads.
/// Loads are asynchronous and stepped by the loop; unloads happen at the end of the frame.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineRuntime _runtime;
    private readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SceneDefinition> _byIndex = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _loading = new();
    private readonly List<Scene> _unloadQueue = new();
    private Scene? _building;

    internal SceneManager(EngineRuntime runtime)
    {
        _runtime = runtime;
        PersistentScene = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        ActiveScene = new Scene("Untitled", -1) { IsLoaded = true };
        _loaded.Add(ActiveScene);
    }

    public Scene PersistentScene { get; }

    /// <summary>Where new root objects go, unless a scene is being built.</summary>
    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>Raised after a scene has been built and its objects enabled.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects have been destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    public void Register(SceneDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (_byName.ContainsKey(definition.Name) || _byIndex.ContainsKey(definition.BuildIndex))
        {
            throw new InvalidOperationException($"Scene '{definition.Name}' ({definition.BuildIndex}) is already in the build.");
        }

        _byName.Add(definition.Name, definition);
        _byIndex.Add(definition.BuildIndex, definition);
    }

    public bool HasScene(string name) => _byName.ContainsKey(name);

    public Scene? GetSceneByBuildIndex(int buildIndex) => _loaded.Find(s => s.BuildIndex == buildIndex && buildIndex >= 0);

    public Scene? GetSceneByName(string name) => _loaded.Find(s => s.Name == name);

    public void SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || scene == PersistentScene)
        {
            throw new InvalidOperationException($"Scene '{scene.Name}' cannot be made active.");
        }

        ActiveScene = scene;
    }

    /// <summary>Starts loading a scene of the build; an unknown name throws.</summary>
    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_byName.TryGetValue(name, out var definition))
        {
            throw new ArgumentException($"Scene '{name}' is not in the build.", nameof(name));
        }

        var operation = new SceneLoadOperation(definition, mode);
        _loading.Add(operation);
        return operation;
    }

    public SceneLoadOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_byIndex.TryGetValue(buildIndex, out var definition))
        {
            throw new ArgumentException($"No scene with build index {buildIndex}.", nameof(buildIndex));
        }

        return LoadSceneAsync(definition.Name, mode);
    }

    /// <summary>Loads and activates a scene at once (start-up and tests).</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var operation = LoadSceneAsync(name, mode);
        _loading.Remove(operation);
        return Activate(operation);
    }

    /// <summary>Unloads the loaded scene with this build index at the end of the frame; false if none.</summary>
    public bool UnloadScene(int buildIndex)
    {
        var scene = GetSceneByBuildIndex(buildIndex);
        if (scene == null)
        {
            return false;
        }

        if (!_unloadQueue.Contains(scene))
        {
            _unloadQueue.Add(scene);
        }

        return true;
    }

    public bool UnloadScene(string name)
    {
        var scene = GetSceneByName(name);
        return scene != null && scene.BuildIndex >= 0 && UnloadScene(scene.BuildIndex);
    }

    internal void MoveToScene(SceneObject root, Scene scene)
    {
        if (root.Transform.Parent != null)
        {
            throw new InvalidOperationException($"Only root objects move between scenes; '{root.Name}' has a parent.");
        }

        root.Scene.RemoveRoot(root);
        root.SetSceneRecursive(scene);
        scene.AddRoot(root);
    }

    /// <summary>Frame step: advances pending loads.</summary>
    internal void Update()
    {
        for (int i = 0; i < _loading.Count; i++)
        {
            var operation = _loading[i];
            if (operation.Step(this))
            {
                _loading.RemoveAt(i--);
            }
        }
    }

    /// <summary>End of frame: unloads what was asked.</summary>
    internal void FlushUnloads()
    {
        while (_unloadQueue.Count > 0)
        {
            var scene = _unloadQueue[0];
            _unloadQueue.RemoveAt(0);
            UnloadNow(scene);
        }
    }

    internal Scene Activate(SceneLoadOperation operation)
    {
        var loaded = new Scene(operation.Definition.Name, operation.Definition.BuildIndex);
        if (operation.Mode == LoadSceneMode.Single)
        {
            // The new scene is active before the old ones go, so unloading never leaves a stray empty scene behind.
            var old = _loaded.ToArray();
            _loaded.Add(loaded);
            ActiveScene = loaded;
            foreach (var scene in old)
            {
                UnloadNow(scene);
            }
        }
        else
        {
            _loaded.Add(loaded);
            if (ActiveScene.BuildIndex < 0)
            {
                ActiveScene = loaded;
            }
        }

        var lifecycle = _runtime.Lifecycle;
        var previous = _building;
        _building = loaded;
        lifecycle.BeginHold();
        try
        {
            operation.Definition.Build(loaded);
        }
        catch (Exception e)
        {
            _runtime.Log.LogException(e);
        }
        finally
        {
            _building = previous;
            foreach (var root in loaded.RootObjects.ToArray())
            {
                lifecycle.EndHoldRoot(root);
            }

            lifecycle.EndHold(null);
        }

        loaded.IsLoaded = true;
        Raise(SceneLoaded, loaded);
        return loaded;
    }

    private void UnloadNow(Scene scene)
    {
        if (!_loaded.Remove(scene))
        {
            return;
        }

        foreach (var root in scene.RootObjects.ToArray())
        {
            _runtime.Lifecycle.DestroyNow(root);
        }

        scene.IsLoaded = false;
        if (ActiveScene == scene)
        {
            ActiveScene = _loaded.Count > 0 ? _loaded[^1] : CreateEmptyActive();
        }

        Raise(SceneUnloaded, scene);
    }

    /// <summary>Runs a load or unload handler; one that throws is logged and the loop goes on.</summary>
    internal void Raise<T>(Action<T>? handler, T argument)
    {
        try
        {
            handler?.Invoke(argument);
        }
        catch (Exception e)
        {
            _runtime.Log.LogException(e);
        }
    }

    private Scene CreateEmptyActive()
    {
        var scene = new Scene("Untitled", -1) { IsLoaded = true };
        _loaded.Add(scene);
        return scene;
    }
}
