using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Audio;

/// <summary>
/// Plays a clip on its scene object: one main voice (<see cref="Play"/>, optionally looping) and
/// any number of one-shots on top. Mute silences every voice without stopping it; disabling the
/// source stops them all.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<OneShot> _oneShots = new();
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _mute;
    private AudioVoice _voice;
    private int _voiceBackendVersion = -1;

    /// <summary>The clip <see cref="Play"/> starts. Changing it stops the main voice.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            StopMain();
            _clip = value;
        }
    }

    /// <summary>0 to 1; applies at once to every voice of the source.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            ApplyVolumes();
        }
    }

    /// <summary>Whether <see cref="Play"/> loops the clip; takes effect at the next <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Silences every voice while true; they keep playing and keep their place.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value)
            {
                return;
            }

            _mute = value;
            ApplyVolumes();
        }
    }

    /// <summary>Starts the clip when the source becomes enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>True while the main voice plays (one-shots do not count).</summary>
    public bool IsPlaying => OwnsVoices && !_voice.IsNone && Backend.IsPlaying(_voice);

    /// <summary>Seconds into the main clip; 0 when it is not playing.</summary>
    public double Time => IsPlaying ? Backend.GetTime(_voice) : 0d;

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount
    {
        get
        {
            PruneOneShots();
            return _oneShots.Count;
        }
    }

    /// <summary>The main voice's handle, for tests that look into a backend.</summary>
    internal AudioVoice MainVoice => _voice;

    private IAudioBackend Backend => SceneObject.Runtime.Audio.Backend;

    private bool OwnsVoices => _voiceBackendVersion == SceneObject.Runtime.Audio.BackendVersion;

    /// <summary>Starts <see cref="Clip"/> from its beginning on the main voice; nothing without a clip.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            SceneObject.Runtime.Log.LogWarning($"Can not play a disabled audio source ({SceneObject.Name}).");
            return;
        }

        StopMain();
        if (_clip == null)
        {
            return;
        }

        AdoptBackend();
        _voice = Backend.Play(_clip, EffectiveVolume(1f), Loop);
    }

    /// <summary>Plays a clip once over whatever the source is playing, at <paramref name="volumeScale"/> times its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            SceneObject.Runtime.Log.LogWarning($"PlayOneShot was called with a null audio clip ({SceneObject.Name}).");
            return;
        }

        if (!IsActiveAndEnabled)
        {
            SceneObject.Runtime.Log.LogWarning($"Can not play a disabled audio source ({SceneObject.Name}).");
            return;
        }

        AdoptBackend();
        PruneOneShots();
        float scale = Math.Clamp(float.IsNaN(volumeScale) ? 0f : volumeScale, 0f, 1f);
        _oneShots.Add(new OneShot(Backend.Play(clip, EffectiveVolume(scale), false), scale));
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        if (OwnsVoices)
        {
            foreach (var shot in _oneShots)
            {
                Backend.Stop(shot.Voice);
            }
        }

        _oneShots.Clear();
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Stop();

    private float EffectiveVolume(float scale) => _mute ? 0f : _volume * scale;

    private void StopMain()
    {
        if (!_voice.IsNone && OwnsVoices)
        {
            Backend.Stop(_voice);
        }

        _voice = AudioVoice.None;
    }

    private void AdoptBackend()
    {
        int version = SceneObject.Runtime.Audio.BackendVersion;
        if (_voiceBackendVersion != version)
        {
            _voice = AudioVoice.None;
            _oneShots.Clear();
            _voiceBackendVersion = version;
        }
    }

    private void ApplyVolumes()
    {
        if (!IsAlive || !OwnsVoices)
        {
            return;
        }

        var backend = Backend;
        if (!_voice.IsNone)
        {
            backend.SetVolume(_voice, EffectiveVolume(1f));
        }

        foreach (var shot in _oneShots)
        {
            backend.SetVolume(shot.Voice, EffectiveVolume(shot.Scale));
        }
    }

    private void PruneOneShots()
    {
        if (!OwnsVoices)
        {
            _oneShots.Clear();
            return;
        }

        var backend = Backend;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!backend.IsPlaying(_oneShots[i].Voice))
            {
                _oneShots.RemoveAt(i);
            }
        }
    }

    private readonly record struct OneShot(AudioVoice Voice, float Scale);
}
