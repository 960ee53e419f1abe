namespace ChromaRoll.Engine.Scenes;

/// <summary>
/// An asynchronous scene load. Progress runs to 0.9 over the following frames and holds there
/// until <see cref="AllowSceneActivation"/> is set; activation builds the scene, sets progress
/// to 1, marks it done and raises <see cref="Completed"/>.
/// </summary>
public sealed class SceneLoadOperation
{
    public const float c_ActivationGate = 0.9f;
    private const float c_ProgressPerFrame = 0.45f;

    internal SceneLoadOperation(SceneDefinition definition, LoadSceneMode mode)
    {
        Definition = definition;
        Mode = mode;
    }

    public SceneDefinition Definition { get; }

    public LoadSceneMode Mode { get; }

    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    public bool AllowSceneActivation { get; set; } = true;

    public Scene? Scene { get; private set; }

    /// <summary>Raised on the main thread once the scene has been activated.</summary>
    public event Action<SceneLoadOperation>? Completed;

    /// <summary>Advances the load; returns true once it has finished.</summary>
    internal bool Step(SceneManager manager)
    {
        if (IsDone)
        {
            return true;
        }

        if (Progress < c_ActivationGate)
        {
            Progress = Math.Min(c_ActivationGate, Progress + c_ProgressPerFrame);
            return false;
        }

        if (!AllowSceneActivation)
        {
            return false;
        }

        Scene = manager.Activate(this);
        Progress = 1f;
        IsDone = true;
        manager.Raise(Completed, this);
        return true;
    }
}
