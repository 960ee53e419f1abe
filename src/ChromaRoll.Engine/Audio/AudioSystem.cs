namespace ChromaRoll.Engine.Audio;

/// <summary>
/// The runtime's audio: the backend that sources play through, updated once a frame at the end of
/// the frame. Starts with a <see cref="SilentAudioBackend"/>; the host installs a device backend.
/// </summary>
public sealed class AudioSystem
{
    private IAudioBackend _backend = new SilentAudioBackend();
    private bool _paused;

    public IAudioBackend Backend => _backend;

    /// <summary>Bumped when the backend changes, so sources can tell their handles are from the old one.</summary>
    public int BackendVersion { get; private set; }

    /// <summary>While set, every voice holds where it is; a new backend takes the same state.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (value != _paused)
            {
                _paused = value;
                _backend.SetPaused(value);
            }
        }
    }

    /// <summary>
    /// Switches to another backend (the host does this before anything plays). Voices of the old
    /// backend are forgotten; the caller owns both backends and disposes them.
    /// </summary>
    public void SetBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, _backend))
        {
            return;
        }

        _backend = backend;
        BackendVersion++;
        if (_paused)
        {
            backend.SetPaused(true);
        }
    }

    internal void Update(float unscaledDeltaTime) => _backend.Update(unscaledDeltaTime);
}
