/*
 * Checks how Runtime.Scenes loads, activates and unloads scenes, through two registered scenes
 * whose roots carry a Probe. The constructor registers Menu and Level and records load and unload
 * events in _events, while the probes write hook calls to the static Journal, so a test can
 * compare both orders. Synchronous loads are finished when the call returns; asynchronous loads
 * and unloads move only when Host steps a frame. The engine already has a scene before the first
 * load, so a test interested in later events clears _events first.
 */
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Engine.Tests.TestSupport;

namespace ChromaRoll.Engine.Tests.Scenes;

public sealed class SceneManagerTests : EngineTest
{
    private readonly List<string> _events = new();

    /// <summary>
    /// At 0.02 s a frame equals one fixed step, so a started probe journals exactly one Fixed, one
    /// Frame and one Late per Host.Step.
    /// </summary>
    public SceneManagerTests()
        : base(frameTime: 0.02f)
    {
        // The builder names no scene for its object: whatever is created during a build lands in
        // the scene being built.
        Runtime.Scenes.Register(new SceneDefinition("Menu", 0, _ => new SceneObject("MenuRoot").AddComponent<Probe>()));
        Runtime.Scenes.Register(new SceneDefinition("Level", 1, _ => new SceneObject("LevelRoot").AddComponent<Probe>()));
        Runtime.Scenes.SceneLoaded += s => _events.Add($"loaded {s.Name}");
        Runtime.Scenes.SceneUnloaded += s => _events.Add($"unloaded {s.Name}");
    }

    [Fact]
    public void LoadSceneAsync_ProgressAdvances_HoldsAtTheGateUntilActivationIsAllowed()
    {
        var operation = Runtime.Scenes.LoadSceneAsync("Level");
        // Closing the gate has to happen before the first step, since the load would otherwise
        // activate by itself on the third frame.
        operation.AllowSceneActivation = false;
        int completions = 0;
        operation.Completed += _ => completions++;

        var progress = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            Host.Step();
            progress.Add(operation.Progress);
        }

        // Progress climbs by 0.45 a frame and then parks at 0.9; only activation takes it to 1.
        // While parked, the scene cannot be found by name and its builder has not run, hence the
        // empty journal.
        Assert.Equal([0.45f, 0.9f, 0.9f, 0.9f, 0.9f], progress);
        Assert.False(operation.IsDone);
        Assert.Null(Runtime.Scenes.GetSceneByName("Level"));
        Assert.Empty(Journal.Of("LevelRoot"));

        operation.AllowSceneActivation = true;
        Host.Step();

        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.Equal(1, completions);
        Assert.Same(operation.Scene, Runtime.Scenes.ActiveScene);
        // Activation comes too late in the frame for the new objects to join it, so they are
        // created and enabled now, and Started waits for the next step.
        Assert.Equal(["Created", "Enabled"], Journal.Of("LevelRoot"));
        Host.Step();
        Assert.Equal(["Created", "Enabled", "Started", "Fixed", "Frame", "Late"], Journal.Of("LevelRoot"));
    }

    [Fact]
    public void LoadSceneAsync_UnknownScene_Throws()
    {
        Assert.Throws<ArgumentException>(() => Runtime.Scenes.LoadSceneAsync("Nowhere"));
        Assert.Throws<ArgumentException>(() => Runtime.Scenes.LoadSceneAsync(7));
        // Name and build index must each be unique: the first call reuses the name Menu with a
        // free index, the second a free name with index 1, which Level holds.
        Assert.Throws<InvalidOperationException>(() => Runtime.Scenes.Register(new SceneDefinition("Menu", 5, _ => { })));
        Assert.Throws<InvalidOperationException>(() => Runtime.Scenes.Register(new SceneDefinition("Other", 1, _ => { })));
    }

    [Fact]
    public void AdditiveLoad_KeepsTheLoadedScenes_NewObjectsGoToTheBuiltScene()
    {
        var menu = Runtime.Scenes.LoadScene("Menu");
        var level = Runtime.Scenes.LoadScene("Level", LoadSceneMode.Additive);

        Assert.Equal(["Menu", "Level"], Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        // An additive load leaves the active scene as it was. Level's root still went to Level
        // because it was made during the build, whereas an object created afterwards goes to the
        // active Menu.
        Assert.Same(menu, Runtime.Scenes.ActiveScene);
        Assert.Same(level, level.Find("LevelRoot")?.Scene);
        Assert.Same(level, Runtime.Scenes.GetSceneByBuildIndex(1));
        Assert.True(level.IsLoaded);
        Assert.Same(menu, new SceneObject("Later").Scene);
        // The filter drops "unloaded" entries, because the single load of Menu also replaces the
        // scene that was there at the start.
        Assert.Equal(["loaded Menu", "loaded Level"], _events.Where(e => e.StartsWith("loaded", StringComparison.Ordinal)));
    }

    [Fact]
    public void SingleLoad_UnloadsEveryOtherScene_PersistentObjectsSurvive()
    {
        Runtime.Scenes.LoadScene("Menu");
        var kept = new SceneObject("Kept");
        kept.AddComponent<Probe>();
        // Moves the object into PersistentScene, which a single load does not unload. Lost stays
        // in Menu and shares its fate.
        SceneObject.DontDestroyOnLoad(kept);
        var lost = new SceneObject("Lost");
        lost.AddComponent<Probe>();
        _events.Clear();

        var operation = Runtime.Scenes.LoadSceneAsync("Level");
        Host.StepUntil(() => operation.IsDone);

        Assert.Equal(["Level"], Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(["unloaded Menu", "loaded Level"], _events);
        Assert.True(lost.IsDestroyed);
        // Three frames can be read here: two while the load progresses, then a third in which the
        // swap falls between the Frame and Late hooks. That is why the last Frame is followed by
        // Disabled and Destroyed, with no Late.
        Assert.Equal(["Created", "Enabled", "Started", "Fixed", "Frame", "Late", "Fixed", "Frame", "Late", "Fixed", "Frame", "Disabled", "Destroyed"], Journal.Of("Lost"));
        Assert.False(kept.IsDestroyed);
        Assert.Same(Runtime.Scenes.PersistentScene, kept.Scene);
        Assert.DoesNotContain("Disabled", Journal.Of("Kept"));
    }

    [Fact]
    public void UnloadScene_ByBuildIndex_DisablesThenDestroysItsObjectsAtTheEndOfTheFrame()
    {
        Runtime.Scenes.LoadScene("Menu");
        var level = Runtime.Scenes.LoadScene("Level", LoadSceneMode.Additive);
        var root = level.RootObjects[0];
        // The child joins Level through its parent, although Menu is the active scene, so
        // unloading Level must take it too.
        var child = new SceneObject("LevelChild", root.Transform);
        child.AddComponent<Probe>();
        Host.Step();
        Journal.Clear();
        _events.Clear();

        var probe = root.GetComponent<Probe>()!;
        bool accepted = false;
        // Requests the unload from inside a frame hook. The call only accepts the request; the
        // objects still get their Late hook and are torn down afterwards, so hooks running in that
        // frame never lose their objects midway.
        probe.FrameAction = _ => accepted = Runtime.Scenes.UnloadScene(1);
        Host.Step();

        Assert.True(accepted);
        Assert.Equal(["Fixed", "Frame", "Late", "Disabled", "Destroyed"], Journal.Of("LevelRoot"));
        Assert.Equal(["Fixed", "Frame", "Late", "Disabled", "Destroyed"], Journal.Of("LevelChild"));
        Assert.True(child.IsDestroyed);
        Assert.False(level.IsLoaded);
        Assert.Empty(level.RootObjects);
        Assert.Equal(["unloaded Level"], _events);
        Assert.Equal(["Menu"], Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        // Once the scene is gone, a further unload returns false instead of throwing, by index and
        // by name alike.
        Assert.False(Runtime.Scenes.UnloadScene(1));
        Assert.False(Runtime.Scenes.UnloadScene("Level"));
    }

    [Fact]
    public void UnloadingTheActiveScene_MakesAnotherActive()
    {
        Runtime.Scenes.LoadScene("Menu");
        var level = Runtime.Scenes.LoadScene("Level", LoadSceneMode.Additive);
        Runtime.Scenes.SetActiveScene(level);

        Runtime.Scenes.UnloadScene("Level");
        Host.Step();

        Assert.Equal("Menu", Runtime.Scenes.ActiveScene.Name);
        // An unloaded scene cannot become active, and neither can the persistent one, although
        // that one is loaded.
        Assert.Throws<InvalidOperationException>(() => Runtime.Scenes.SetActiveScene(level));
        Assert.Throws<InvalidOperationException>(() => Runtime.Scenes.SetActiveScene(Runtime.Scenes.PersistentScene));
    }

    [Fact]
    public void PersistentObjectCreatedDuringASceneBuild_RunsItsLifecycle()
    {
        Runtime.Scenes.Register(new SceneDefinition("Boot", 2, _ =>
        {
            var service = new SceneObject("Service");
            // The object leaves the scene under construction before its component is added, so its
            // hooks must not depend on it still belonging to the scene being built.
            SceneObject.DontDestroyOnLoad(service);
            service.AddComponent<Probe>();
        }));

        Runtime.Scenes.LoadScene("Boot");
        Host.Step();

        Assert.Equal(["Created", "Enabled", "Started", "Fixed", "Frame", "Late"], Journal.Of("Service"));
        Assert.Same(Runtime.Scenes.PersistentScene, Runtime.Scenes.PersistentScene.Find("Service")?.Scene);
    }

    [Fact]
    public void HandlersThatThrow_AreLogged_AndTheLoopGoesOn()
    {
        Runtime.Scenes.SceneLoaded += _ => throw new InvalidOperationException("loaded handler");
        Runtime.Scenes.SceneUnloaded += _ => throw new InvalidOperationException("unloaded handler");
        var operation = Runtime.Scenes.LoadSceneAsync("Menu");
        operation.Completed += _ => throw new InvalidOperationException("completed handler");

        // Two frames of progress and one of activation complete the load, so the loaded and
        // completed handlers have both thrown by now.
        Host.Step(3);
        Runtime.Scenes.LoadScene("Level", LoadSceneMode.Additive);
        Runtime.Scenes.UnloadScene("Level");
        Host.Step();

        Assert.True(operation.IsDone);
        Assert.Equal(["Menu"], Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        // Two loaded events, one completion and the unload of Level make four; the fifth fits the
        // scene that Menu's single load replaced. The throwing handlers were added after the
        // recording ones, and "loaded Level" shows that recording still works.
        Assert.Equal(5, Logs.OfType(LogType.Exception).Count());
        Assert.Contains("loaded Level", _events);
    }

    [Fact]
    public void SceneBuildThatThrows_IsLogged_AndTheSceneStillLoads()
    {
        Runtime.Scenes.Register(new SceneDefinition("Broken", 3, _ =>
        {
            new SceneObject("Half").AddComponent<Probe>();
            throw new InvalidOperationException("bad level");
        }));

        var scene = Runtime.Scenes.LoadScene("Broken");

        // A failing builder does not roll the scene back: what it made before the exception stays
        // and gets its hooks, and the error goes to the log rather than to the caller.
        Assert.True(scene.IsLoaded);
        Assert.Contains(Logs.Entries, e => e.Condition.Contains("bad level", StringComparison.Ordinal));
        Assert.Equal(["Created", "Enabled"], Journal.Of("Half"));
    }
}
