namespace ChromaRoll.Engine.Audio;

/// <summary>
/// The runtime's audio: the backend that sources play through, updated once a frame at the end of
/// the frame. Starts with a <see cref="SilentAudioBackend"/>; the host installs a device backend.
/// </summary>
public sealed class AudioSystem
{
    private IAudioBackend _backend = new SilentAudioBackend();

    public IAudioBackend Backend => _backend;

    /// <summary>Bumped when the backend changes, so sources can tell their handles are from the old one.</summary>
    public int BackendVersion { get; private set; }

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
    }

    internal void Update(float unscaledDeltaTime) => _backend.Update(unscaledDeltaTime);
}
