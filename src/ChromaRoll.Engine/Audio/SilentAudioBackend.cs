namespace ChromaRoll.Engine.Audio;

/// <summary>
/// A backend without a device: voices keep time with the frames and end when their clip does, so
/// playing state behaves as on a device. Used headless, and by the desktop when no device opens.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private int _nextId;

    /// <summary>Voices started since creation, ended ones included.</summary>
    public int TotalPlays { get; private set; }

    public int PlayingCount => _voices.Count;

    public bool IsPaused { get; private set; }

    public void SetPaused(bool paused) => IsPaused = paused;

    public AudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var handle = new AudioVoice(++_nextId);
        _voices[handle.Id] = new Voice(clip, Math.Clamp(volume, 0f, 1f), loop);
        TotalPlays++;
        return handle;
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
        {
            v.Volume = Math.Clamp(volume, 0f, 1f);
        }
    }

    public void Stop(AudioVoice voice) => _voices.Remove(voice.Id);

    public bool IsPlaying(AudioVoice voice) => _voices.ContainsKey(voice.Id);

    public double GetTime(AudioVoice voice) => _voices.TryGetValue(voice.Id, out var v) ? v.Time : 0d;

    /// <summary>The clip a playing voice plays, or null.</summary>
    public AudioClip? GetClip(AudioVoice voice) => _voices.TryGetValue(voice.Id, out var v) ? v.Clip : null;

    /// <summary>The volume of a playing voice, or 0.</summary>
    public float GetVolume(AudioVoice voice) => _voices.TryGetValue(voice.Id, out var v) ? v.Volume : 0f;

    public void Update(float unscaledDeltaTime)
    {
        if (_voices.Count == 0)
        {
            return;
        }

        _ended.Clear();
        foreach (var (id, voice) in _voices)
        {
            // A voice started during this frame has not sounded for a whole frame yet.
            if (voice.JustStarted)
            {
                voice.JustStarted = false;
                continue;
            }

            voice.Time += Math.Max(0f, unscaledDeltaTime);
            if (voice.Time >= voice.Clip.Duration)
            {
                if (!voice.Loop)
                {
                    _ended.Add(id);
                    continue;
                }

                voice.Time %= voice.Clip.Duration;
            }
        }

        foreach (int id in _ended)
        {
            _voices.Remove(id);
        }
    }

    public void Dispose() => _voices.Clear();

    private sealed class Voice(AudioClip clip, float volume, bool loop)
    {
        public AudioClip Clip { get; } = clip;

        public bool Loop { get; } = loop;

        public float Volume { get; set; } = volume;

        public double Time { get; set; }

        public bool JustStarted { get; set; } = true;
    }
}
