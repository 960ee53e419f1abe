using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Common.Logging;

/// <summary>
/// Developer overlay switches: the on-device log console, the frame-rate counter and a crash
/// signal shown when an exception is logged. Does nothing unless forced on.
/// </summary>
public sealed class DebugTools : Behaviour
{
    private bool _forceExecutionInNonDevEnvironment;
    private bool _console;
    private bool _fps;
    private Component? _crashSignalImage;
    private SceneObject? _consoleRootObj;
    private SceneObject? _fpsRootObj;
    private EngineLog? _attachedLog;

    public bool ForceExecutionInNonDevEnvironment { get => _forceExecutionInNonDevEnvironment; set => _forceExecutionInNonDevEnvironment = value; }

    public bool ShowConsole { get => _console; set => _console = value; }

    public bool ShowFps { get => _fps; set => _fps = value; }

    /// <summary>The image shown on an exception; without one the console is opened instead.</summary>
    public Component? CrashSignalImage { get => _crashSignalImage; set => _crashSignalImage = value; }

    public SceneObject? ConsoleRoot { get => _consoleRootObj; set => _consoleRootObj = value; }

    public SceneObject? FpsRoot { get => _fpsRootObj; set => _fpsRootObj = value; }

    protected override void OnEnabled()
    {
        if (!_forceExecutionInNonDevEnvironment)
        {
            SceneObject.SetActive(false);
            return;
        }

        if (_crashSignalImage is { IsAlive: true })
        {
            _crashSignalImage.SceneObject.SetActive(false);
        }

        // One handler for the component's whole life, however often it is enabled.
        if (_attachedLog == null)
        {
            _attachedLog = SceneObject.Runtime.Log;
            _attachedLog.MessageReceived += HandleLog;
        }

        _consoleRootObj?.SetActive(_console);
        _fpsRootObj?.SetActive(_fps);
    }

    protected override void OnDestroyed()
    {
        if (_attachedLog != null)
        {
            _attachedLog.MessageReceived -= HandleLog;
            _attachedLog = null;
        }
    }

    private void HandleLog(string condition, string stackTrace, LogType type)
    {
        if (type != LogType.Exception)
        {
            return;
        }

        if (_crashSignalImage is not { IsAlive: true })
        {
            _consoleRootObj?.SetActive(true);
        }
        else
        {
            _crashSignalImage.SceneObject.SetActive(true);
        }
    }
}
