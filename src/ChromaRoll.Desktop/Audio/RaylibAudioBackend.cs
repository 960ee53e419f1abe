/*
 * Implements the engine's audio interface on raylib by handing out numbered voices, each backed by
 * a reusable slot. Play loads or finds the clip's assets, takes a slot from that clip's alias or
 * stream list, enters it in the voice table under a fresh id and starts it. The volume, stop and
 * query calls find the slot again through that table, so presence there is what counts as playing.
 * Update has to be called each frame: it feeds the streams, advances each voice's clock and drops
 * one-shots that have run their length. Dispose unloads every clip before it closes the device.
 */
using ChromaRoll.Engine.Audio;
using ChromaRoll.Engine.Logging;
using Raylib_cs;

namespace ChromaRoll.Desktop.Audio;

/// <summary>
/// Plays clips on the sound device. A clip becomes one raylib sound on its first play; one-shots
/// play on aliases of it, so the same clip can overlap itself. Looping voices are music streams
/// read from an in-memory WAV, which loop without a gap. Voices keep time with the frames.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Copies of one clip that may sound at once; the oldest is cut off beyond this.</summary>
    public const int c_MaxVoicesPerClip = 8;

    private readonly EngineLog _log;
    /// <summary>
    /// Keyed by clip id. An entry stays until Dispose, so a clip is converted and uploaded only
    /// once, however often it plays.
    /// </summary>
    private readonly Dictionary<int, ClipAssets> _clips = new();
    /// <summary>
    /// Holds only the voices that count as playing. Removing an entry is also what frees its slot
    /// for reuse, because TakeSlot looks for slots that are missing here.
    /// </summary>
    private readonly Dictionary<int, Slot> _voices = new();
    /// <summary>
    /// Scratch list for Update, kept as a field so that no new list is allocated each frame.
    /// </summary>
    private readonly List<int> _ended = new();
    /// <summary>
    /// Incremented before use, so the first voice gets 1 and the 0 in a newly created slot matches
    /// no entry.
    /// </summary>
    private int _nextVoice;
    private bool _disposed;

    /// <summary>
    /// Private so that an instance can only come from TryCreate, after the device has reported
    /// ready.
    /// </summary>
    private RaylibAudioBackend(EngineLog log) => _log = log;

    /// <summary>Opens the default sound device; null, after one log line, when there is none.</summary>
    public static RaylibAudioBackend? TryCreate(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        // Raylib's own warning about a missing device would say what the line below says.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            AlsaErrorSilencer.Run(Raylib.InitAudioDevice);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            log.LogWarning("No sound device could be opened; the game runs silent.");
            return null;
        }

        return new RaylibAudioBackend(log);
    }

    public AudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var assets = Load(clip);
        // Loops and one-shots draw on separate lists, so the limit of 8 applies to each: one clip
        // can have 8 aliases and 8 streams at once.
        var slot = loop ? TakeSlot(assets.Streams, assets, stream: true) : TakeSlot(assets.Aliases, assets, stream: false);
        if (slot == null)
        {
            // Reached when a stream could not be created; the caller gets the empty voice and
            // nothing is registered.
            return AudioVoice.None;
        }

        var voice = new AudioVoice(++_nextVoice);
        slot.Voice = voice.Id;
        slot.Time = 0;
        slot.JustStarted = true;
        slot.Loop = loop;
        _voices[voice.Id] = slot;
        slot.Start(Math.Clamp(volume, 0f, 1f));
        return voice;
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (TryGet(voice, out var slot))
        {
            slot.SetVolume(Math.Clamp(volume, 0f, 1f));
        }
    }

    public void Stop(AudioVoice voice)
    {
        if (TryGet(voice, out var slot))
        {
            slot.Halt();
            _voices.Remove(voice.Id);
        }
    }

    /// <summary>
    /// Answers from the voice table, not from the device: a one-shot stops counting as playing when
    /// its frame-time clock reaches the clip's duration.
    /// </summary>
    public bool IsPlaying(AudioVoice voice) => TryGet(voice, out _);

    public double GetTime(AudioVoice voice) => TryGet(voice, out var slot) ? slot.Time : 0d;

    public void SetPaused(bool paused)
    {
        foreach (var slot in _voices.Values)
        {
            slot.SetPaused(paused);
        }
    }

    public void Update(float unscaledDeltaTime)
    {
        if (_voices.Count == 0)
        {
            return;
        }

        _ended.Clear();
        foreach (var (id, slot) in _voices)
        {
            if (slot.IsStream)
            {
                // A music stream is played from small buffers that this call refills, so it comes
                // before the just-started check and even a new stream is fed in its first update.
                Raylib.UpdateMusicStream(slot.Music);
            }

            // The first update after Play adds no time, since that delta may cover time before the
            // sound began. With a 0.5 s one-shot and 0.25 s frames, the clock reads 0, then 0.25,
            // then 0.5, and the third update ends it.
            if (slot.JustStarted)
            {
                slot.JustStarted = false;
                continue;
            }

            slot.Time += Math.Max(0f, unscaledDeltaTime);
            double length = slot.Clip.Duration;
            if (slot.Time >= length)
            {
                if (!slot.Loop)
                {
                    _ended.Add(id);
                    continue;
                }

                // Carries the overshoot into the next round: at length 2, a clock of 2.25 becomes
                // 0.25.
                slot.Time %= length;
            }
        }

        // Only the table entry goes; the slot stays in its clip's list, ready for the next Play.
        foreach (int id in _ended)
        {
            _voices.Remove(id);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // From here Play throws, while the calls that look up a voice find an empty table and do
        // nothing.
        _disposed = true;
        _voices.Clear();
        foreach (var assets in _clips.Values)
        {
            assets.Unload();
        }

        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Ids are not handed back when a voice ends, so a handle to a stopped, finished or cut-off
    /// voice fails here even if its slot now plays something else. On false the slot is null, and
    /// callers must test the result first.
    /// </summary>
    private bool TryGet(AudioVoice voice, out Slot slot)
    {
        if (!voice.IsNone && _voices.TryGetValue(voice.Id, out var found) && found.Voice == voice.Id)
        {
            slot = found;
            return true;
        }

        slot = null!;
        return false;
    }

    private ClipAssets Load(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.Id, out var assets))
        {
            return assets;
        }

        // The samples sit in raylib's own allocation because UnloadWave frees them with raylib's
        // allocator. LoadSoundFromWave makes its own copy, so the wave can go right after. The
        // clip is mono 16-bit, two bytes a sample: 1000 samples take 2000 bytes.
        var wave = new Wave
        {
            SampleCount = (uint)clip.SampleCount,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = Raylib.MemAlloc((uint)(clip.SampleCount * sizeof(short))),
        };
        clip.CopyToPcm16(new Span<short>(wave.Data, clip.SampleCount));
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            _log.LogWarning($"Audio clip \"{clip.Name}\" could not be loaded; it plays silent.");
        }

        assets = new ClipAssets(clip, sound);
        // Cached even when the sound is invalid, so the warning appears once per clip, not at each
        // play.
        _clips[clip.Id] = assets;
        return assets;
    }

    // A free copy of the clip, a new one while there is room, or the one that has played longest.
    private Slot? TakeSlot(List<Slot> slots, ClipAssets assets, bool stream)
    {
        Slot? oldest = null;
        foreach (var slot in slots)
        {
            if (!_voices.TryGetValue(slot.Voice, out var owner) || owner != slot)
            {
                return slot;
            }

            // Ids rise with each Play, so the lowest id is the voice started first. With ids 3 to
            // 10 all playing, voice 3 is halted and its slot handed over.
            if (oldest == null || slot.Voice < oldest.Voice)
            {
                oldest = slot;
            }
        }

        if (slots.Count < c_MaxVoicesPerClip)
        {
            var created = stream ? Slot.CreateStream(assets, _log) : Slot.CreateAlias(assets);
            if (created != null)
            {
                slots.Add(created);
            }

            return created;
        }

        if (oldest != null)
        {
            oldest.Halt();
            _voices.Remove(oldest.Voice);
        }

        return oldest;
    }

    private sealed class ClipAssets(AudioClip clip, Sound sound)
    {
        public AudioClip Clip { get; } = clip;

        public Sound Sound { get; } = sound;

        public List<Slot> Aliases { get; } = new();

        public List<Slot> Streams { get; } = new();

        public void Unload()
        {
            // Aliases share the sample data of the clip's sound, so they are released before it.
            foreach (var slot in Aliases)
            {
                slot.Unload();
            }

            foreach (var slot in Streams)
            {
                slot.Unload();
            }

            Raylib.UnloadSound(Sound);
        }
    }

    /// <summary>One playable copy of a clip: a sound alias, or a music stream over the clip's WAV bytes.</summary>
    private sealed class Slot
    {
        /// <summary>
        /// Native memory owned by this slot; set only for streams and freed in Unload.
        /// </summary>
        private void* _wavData;

        private Slot(AudioClip clip) => Clip = clip;

        public AudioClip Clip { get; }

        public bool IsStream { get; private init; }

        public Sound Sound { get; private init; }

        public Music Music { get; private init; }

        public int Voice { get; set; }

        public double Time { get; set; }

        public bool Loop { get; set; }

        public bool JustStarted { get; set; }

        public static Slot CreateAlias(ClipAssets assets) => new(assets.Clip) { Sound = Raylib.LoadSoundAlias(assets.Sound) };

        public static Slot? CreateStream(ClipAssets assets, EngineLog log)
        {
            // Raylib reads the stream from this memory while it plays: it stays allocated until unload.
            var wav = assets.Clip.ToWav();
            void* data = Raylib.MemAlloc((uint)wav.Length);
            wav.CopyTo(new Span<byte>(data, wav.Length));
            Music music;
            // Raylib picks the decoder from this C string, hence the leading dot and the closing
            // zero byte.
            fixed (byte* type = ".wav\0"u8)
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data, wav.Length);
            }

            if (!Raylib.IsMusicValid(music))
            {
                // No slot will exist to own the buffer, so it is freed here.
                Raylib.MemFree(data);
                log.LogWarning($"Audio clip \"{assets.Clip.Name}\" could not be streamed; it does not loop.");
                return null;
            }

            music.Looping = true;
            return new Slot(assets.Clip) { IsStream = true, Music = music, _wavData = data };
        }

        public void Start(float volume)
        {
            if (IsStream)
            {
                // Stopping first rewinds a reused slot, so the clip starts from its beginning.
                Raylib.StopMusicStream(Music);
                Raylib.SetMusicVolume(Music, volume);
                Raylib.PlayMusicStream(Music);
            }
            else
            {
                Raylib.StopSound(Sound);
                Raylib.SetSoundVolume(Sound, volume);
                Raylib.PlaySound(Sound);
            }
        }

        public void SetVolume(float volume)
        {
            if (IsStream)
            {
                Raylib.SetMusicVolume(Music, volume);
            }
            else
            {
                Raylib.SetSoundVolume(Sound, volume);
            }
        }

        public void SetPaused(bool paused)
        {
            if (IsStream)
            {
                if (paused)
                {
                    Raylib.PauseMusicStream(Music);
                }
                else
                {
                    Raylib.ResumeMusicStream(Music);
                }
            }
            else if (paused)
            {
                Raylib.PauseSound(Sound);
            }
            else
            {
                Raylib.ResumeSound(Sound);
            }
        }

        public void Halt()
        {
            if (IsStream)
            {
                Raylib.StopMusicStream(Music);
            }
            else
            {
                Raylib.StopSound(Sound);
            }
        }

        public void Unload()
        {
            Halt();
            if (IsStream)
            {
                Raylib.UnloadMusicStream(Music);
                // Freed only after the stream is unloaded, because the decoder reads from this
                // memory.
                Raylib.MemFree(_wavData);
                _wavData = null;
            }
            else
            {
                Raylib.UnloadSoundAlias(Sound);
            }
        }
    }
}
