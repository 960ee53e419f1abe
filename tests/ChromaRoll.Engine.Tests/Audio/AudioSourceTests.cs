/*
 * Tests an audio source against a silent backend that keeps voices and volumes without a sound
 * device. The constructor must set the backend before a source plays, because the tests ask that
 * same backend which voices exist and how loud they are. Sound time moves only when the host
 * steps, and the frame in which a voice starts adds nothing to it. Warnings are gathered from the
 * runtime's log, so calls that are refused can be told from calls that pass silently.
 */
using ChromaRoll.Engine.Audio;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    // 0.125 s: four frames of 1/32 s after the frame it starts in (both exact in binary).
    private static readonly AudioClip s_clip = new("Blip", 10000, new float[1250]);

    private readonly HeadlessHost _host = new(frameTime: 1f / 32f);
    private readonly SilentAudioBackend _backend = new();
    private readonly List<string> _warnings = new();
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        _host.Runtime.Audio.SetBackend(_backend);
        _host.Runtime.Log.MessageReceived += OnMessage;
        _source = new SceneObject(_host.Runtime, "Speaker").AddComponent<AudioSource>();
        _source.Clip = s_clip;
    }

    /// <summary>
    /// The host goes before the backend, so the backend outlives the runtime that plays through it.
    /// </summary>
    public void Dispose()
    {
        _host.Runtime.Log.MessageReceived -= OnMessage;
        _host.Dispose();
        _backend.Dispose();
    }

    [Fact]
    public void Play_SoundsForTheClipsLength_ThenStops()
    {
        _source.Play();
        Assert.True(_source.IsPlaying);

        _host.Step(4);
        Assert.True(_source.IsPlaying);
        // Four steps yield three frames of sound, 3/32 = 0.09375 s, because the first is the
        // starting frame. The fifth step reaches 4/32 = 0.125 s, the clip's whole length, and ends
        // the voice.
        Assert.Equal(0.09375, _source.Time, 9);

        _host.Step();
        Assert.False(_source.IsPlaying);
        Assert.Equal(0, _backend.PlayingCount);
    }

    [Fact]
    public void Loop_KeepsPlaying_AndWrapsTime()
    {
        _source.Loop = true;
        _source.Play();

        _host.Step(8);

        Assert.True(_source.IsPlaying);
        // Eight steps give 7/32 = 0.21875 s; less one pass of 0.125 s, that leaves 0.09375 s.
        Assert.Equal(0.09375, _source.Time, 9);
    }

    [Fact]
    public void Mute_SilencesWithoutStopping_AndUnmuteRestoresTheVolume()
    {
        _source.Loop = true;
        _source.Volume = 0.6f;
        _source.Play();
        _source.PlayOneShot(s_clip, 0.5f);

        _source.Mute = true;
        Assert.True(_source.IsPlaying);
        Assert.Equal(0f, _backend.GetVolume(_source.MainVoice));
        // The one-shot's voice isn't exposed, so the test finds it by id: it started right after
        // the main voice and the backend numbers voices in sequence.
        Assert.Equal(0f, _backend.GetVolume(new AudioVoice(_source.MainVoice.Id + 1)));

        _source.Mute = false;
        Assert.Equal(0.6f, _backend.GetVolume(_source.MainVoice));
        // A one-shot's own scale multiplies the source's volume: 0.5 × 0.6 = 0.3.
        Assert.Equal(0.3f, _backend.GetVolume(new AudioVoice(_source.MainVoice.Id + 1)), 5);
    }

    [Fact]
    public void PlayAgain_RestartsFromTheBeginning_OnANewVoice()
    {
        _source.Loop = true;
        _source.Play();
        var first = _source.MainVoice;
        _host.Step(3);

        _source.Play();

        // The first voice must be stopped and not left to overlap, hence a single playing voice
        // even though the clip loops.
        Assert.False(_backend.IsPlaying(first));
        Assert.Equal(0d, _source.Time);
        Assert.Equal(1, _backend.PlayingCount);
    }

    [Fact]
    public void OneShots_PlayOverTheMainVoice_AndDoNotCountAsPlaying()
    {
        _source.PlayOneShot(s_clip);
        _source.PlayOneShot(s_clip);

        // IsPlaying speaks for the main voice alone; one-shots are seen only through their count,
        // which drops as the voices run out.
        Assert.False(_source.IsPlaying);
        Assert.Equal(2, _source.OneShotCount);

        _host.Step(5);
        Assert.Equal(0, _source.OneShotCount);
    }

    [Fact]
    public void Stop_EndsTheMainVoiceAndOneShots()
    {
        _source.Play();
        _source.PlayOneShot(s_clip);

        _source.Stop();

        Assert.False(_source.IsPlaying);
        Assert.Equal(0, _source.OneShotCount);
        Assert.Equal(0, _backend.PlayingCount);
    }

    [Fact]
    public void ChangingTheClip_StopsTheMainVoice()
    {
        _source.Play();

        _source.Clip = new AudioClip("Other", 10000, new float[10]);

        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void DisabledSource_PlaysNothing_AndWarns_DisablingStops()
    {
        _source.Play();
        _source.Enabled = false;
        Assert.False(_source.IsPlaying);

        _source.Play();
        _source.PlayOneShot(s_clip);

        Assert.Equal(0, _backend.PlayingCount);
        // Two warnings, one from Play and one from PlayOneShot; the earlier Play ran while the
        // source was enabled and adds none.
        Assert.Equal(2, _warnings.Count(w => w.StartsWith("Can not play a disabled audio source", StringComparison.Ordinal)));
    }

    [Fact]
    public void PlayOnEnable_StartsWhenEnabled()
    {
        var source = new SceneObject(_host.Runtime, "Auto").AddComponent<AudioSource>();
        // Disabled first, so that the flag and the clip are in place when Enabled turns true.
        // Playback must then start at once, without a step.
        source.Enabled = false;
        source.Clip = s_clip;
        source.PlayOnEnable = true;

        source.Enabled = true;

        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void NullOneShot_Warns()
    {
        _source.PlayOneShot(null);

        Assert.Contains(_warnings, w => w.StartsWith("PlayOneShot was called with a null audio clip", StringComparison.Ordinal));
    }

    [Fact]
    public void NewBackend_ForgetsTheOldVoices()
    {
        _source.Play();
        var next = new SilentAudioBackend();

        _host.Runtime.Audio.SetBackend(next);

        // Voices belong to the backend that made them, so after the swap the source holds none
        // until Play asks the new backend for one.
        Assert.False(_source.IsPlaying);
        _source.Play();
        Assert.True(_source.IsPlaying);
        Assert.Equal(1, next.PlayingCount);
    }

    [Fact]
    public void DestroyingTheObject_StopsItsVoices()
    {
        // Looping rules out the voice ending by itself, so a count of zero can only come from the
        // destruction.
        _source.Loop = true;
        _source.Play();

        SceneObject.Destroy(_source.SceneObject);
        _host.Step();

        Assert.Equal(0, _backend.PlayingCount);
    }

    /// <summary>
    /// A named method, so that Dispose can remove the same handler that the constructor added.
    /// </summary>
    private void OnMessage(string condition, string stackTrace, LogType type)
    {
        if (type == LogType.Warning)
        {
            _warnings.Add(condition);
        }
    }
}
