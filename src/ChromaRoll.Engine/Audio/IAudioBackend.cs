namespace ChromaRoll.Engine.Audio;

/// <summary>
/// Plays clips on a device (or pretends to). Voices are started, changed and stopped by handle;
/// a handle that ended or was stopped is simply not playing. Main thread only.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts the clip from its beginning at the volume (0 to 1).</summary>
    AudioVoice Play(AudioClip clip, float volume, bool loop);

    void SetVolume(AudioVoice voice, float volume);

    void Stop(AudioVoice voice);

    bool IsPlaying(AudioVoice voice);

    /// <summary>Seconds into the clip; 0 for a voice that is not playing.</summary>
    double GetTime(AudioVoice voice);

    /// <summary>Holds every voice where it is (true) or lets them sound on from there (false).</summary>
    void SetPaused(bool paused);

    /// <summary>Once a frame with the frame's real seconds: refill streams, end finished voices.</summary>
    void Update(float unscaledDeltaTime);
}
