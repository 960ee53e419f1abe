/*
 * Drives MSound through the CSound contract it registers in App.Common and reads the results from
 * its three audio sources: music, one-shot sounds and looped sounds. A test first builds the
 * manager with Make, then calls PublishData, because the contract cannot be resolved until the
 * player data is registered. After that, requests go through the contract's commands, while the
 * sound switch is flipped directly on the shared _data. Game time moves only through _scope.Step,
 * so checks made without a step in between see exact positions such as zero.
 */
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Engine.Audio;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Sound;
using ChromaRoll.Tests.Ecs;
using R3;

namespace ChromaRoll.Tests.Managers.Sound;

/// <summary>The sound manager through the engine's audio sources on the silent backend, with a stand-in player-data contract.</summary>
public sealed class MSoundTests : IDisposable
{
    /// <summary>
    /// The clips are shared by the tests and compared by reference. Two seconds of music outlasts
    /// the sixty steps taken below, so the playback position does not wrap during a test.
    /// </summary>
    private static readonly AudioClip s_music = Synth.Tone("Music", Waveform.Sine, 220f, 220f, 2f);
    private static readonly AudioClip s_click = Synth.Click();
    private static readonly AudioClip s_loop = Synth.Tone("Loop", Waveform.Triangle, 330f, 330f, 0.5f);

    private readonly EngineScope _scope = new();
    private readonly CompositeDisposable _standIns = new();
    private readonly CData _data;

    public MSoundTests()
    {
        // Turns off log output only; warnings are still collected in _scope.Warnings, which the
        // tests read.
        _scope.Runtime.Log.OutputEnabled = false;
        _data = Contract<CData>.Get(_scope.Object("Data stand-in"), string.Empty);
    }

    private SilentAudioBackend Backend => (SilentAudioBackend)_scope.Runtime.Audio.Backend;

    public void Dispose()
    {
        // Ends the player data's registration in the static App.Common, which would otherwise
        // outlive this test, before the scope holding its scene object goes.
        _standIns.Dispose();
        _scope.Dispose();
    }

    [Fact]
    public void WaitsForThePlayerData_ThenRegisters_AndStaysRegisteredUntilDestroyed()
    {
        var sound = Make();
        Assert.Null(App.Common.Resolve<CSound>());
        Assert.False(sound.MusicSource!.IsPlaying);

        PublishData(soundOn: true);
        var contract = App.Common.Resolve<CSound>();
        Assert.NotNull(contract);
        Assert.True(sound.MusicSource.IsPlaying);

        // Disabling the manager keeps its contract registered but makes it ignore requests, so
        // holders of the contract need not resolve it again.
        sound.Enabled = false;
        contract!.PlaySound.Execute(SoundType.ButtonClick);
        Assert.Same(contract, App.Common.Resolve<CSound>());
        Assert.Equal(0, sound.SoundSource!.OneShotCount);

        sound.Enabled = true;
        Assert.Same(contract, App.Common.Resolve<CSound>());
        SceneObject.DestroyImmediate(sound.SceneObject);
        Assert.Null(App.Common.Resolve<CSound>());
    }

    [Fact]
    public void SoundOffAtStart_PlaysNoMusicAndMutesAll_AndSwitchingOnStartsTheMusicFromItsBeginning()
    {
        var sound = Make();
        PublishData(soundOn: false);

        Assert.False(sound.MusicSource!.IsPlaying);
        Assert.All(Sources(sound), s => Assert.True(s.Mute));

        // Lets time pass with the sound off. Had the music been running silently, its position
        // would no longer be zero when the switch goes on.
        _scope.Step(30);
        _data.SoundEnabled.Value = true;

        Assert.True(sound.MusicSource.IsPlaying);
        Assert.Equal(0d, sound.MusicSource.Time);
        Assert.Same(s_music, sound.MusicSource.Clip);
        Assert.True(sound.MusicSource.Loop);
        Assert.Equal(0.4f, sound.MusicSource.Volume);
        Assert.All(Sources(sound), s => Assert.False(s.Mute));
    }

    [Fact]
    public void SwitchingOffMutesTheMusicWithoutStoppingIt_AndOnAgainRestartsIt()
    {
        var sound = Make();
        PublishData(soundOn: true);
        _scope.Step(30);

        _data.SoundEnabled.Value = false;
        _scope.Step(30);
        Assert.True(sound.MusicSource!.IsPlaying);
        Assert.True(sound.MusicSource.Mute);
        // Thirty steps ran before muting and thirty after, so a position beyond 0.9 s shows that
        // the music kept advancing while muted.
        Assert.True(sound.MusicSource.Time > 0.9, $"music at {sound.MusicSource.Time} s");

        _data.SoundEnabled.Value = true;
        // No step has run since the switch went on, so a restart reads as exactly zero, while
        // merely unmuting would have kept the old position.
        Assert.Equal(0d, sound.MusicSource.Time);
        Assert.True(sound.MusicSource.IsPlaying);
        Assert.False(sound.MusicSource.Mute);
    }

    [Fact]
    public void WithSoundOff_PlaySoundPlaysNothing_AndIsNotReplayedWhenSwitchedOn()
    {
        var sound = Make();
        PublishData(soundOn: false);
        var contract = App.Common.Resolve<CSound>()!;
        // Taken as a baseline, so that the check compares the change in plays and does not depend
        // on what start-up may have counted.
        int plays = Backend.TotalPlays;

        contract.PlaySound.Execute(SoundType.ButtonClick);
        Assert.Equal(plays, Backend.TotalPlays);

        _data.SoundEnabled.Value = true;
        // Switching on starts the music, which is a play too, so the backend's total is no use
        // here; the one-shot count shows that the earlier request was dropped, not queued.
        Assert.Equal(0, sound.SoundSource!.OneShotCount);

        contract.PlaySound.Execute(SoundType.ButtonClick);
        contract.PlaySound.Execute(SoundType.ButtonClick);
        // Two requests without a step between them count as two one-shots: equal sounds are not
        // merged.
        Assert.Equal(2, sound.SoundSource.OneShotCount);
        Assert.Empty(_scope.Warnings);
    }

    [Theory]
    [InlineData(SoundType.LevelFailed, "LevelFailed")]
    [InlineData(SoundType.CollisionSound, "CollisionSound")]
    public void AKindWithoutAClipOrWithoutAnEntry_IsWarnedAboutAtEveryRequest_ByName(SoundType kind, string name)
    {
        var sound = Make();
        PublishData(soundOn: true);
        var contract = App.Common.Resolve<CSound>()!;

        contract.PlaySound.Execute(kind);
        contract.PlaySound.Execute(kind);
        contract.PlayLoopedSound.Execute(kind);

        // Two single requests and one looped request give three equal warnings, so a missing clip
        // is reported each time and both commands share the wording.
        Assert.Equal(Enumerable.Repeat($"[MSound] {name} sound is missing", 3), _scope.Warnings);
        Assert.Equal(0, sound.SoundSource!.OneShotCount);
        Assert.False(sound.LoopedSoundSource!.IsPlaying);
    }

    [Fact]
    public void MusicWithoutAClip_IsWarnedAbout_AndTheRestPlays()
    {
        var sound = Make(new SoundConfig { Music = new MusicClipSettings(), SoundClips = [new SoundClipSettings { Type = SoundType.ButtonClick, Clip = s_click }] });
        PublishData(soundOn: true);

        App.Common.Resolve<CSound>()!.PlaySound.Execute(SoundType.ButtonClick);

        // The missing music gives one warning and does not stop the contract from registering or
        // playing clicks.
        Assert.Equal(["[MSound] Default music is missing"], _scope.Warnings);
        Assert.False(sound.MusicSource!.IsPlaying);
        Assert.Equal(1, sound.SoundSource!.OneShotCount);
    }

    [Fact]
    public void LoopedSound_Loops_RestartsWhenAskedAgain_AndStops()
    {
        var sound = Make();
        PublishData(soundOn: true);
        var contract = App.Common.Resolve<CSound>()!;
        var looped = sound.LoopedSoundSource!;

        contract.PlayLoopedSound.Execute(SoundType.FlipperClick);
        // Sixty steps last longer than the 0.5 s clip, so a source that is still playing must have
        // looped.
        _scope.Step(60);
        Assert.True(looped.IsPlaying);
        Assert.True(looped.Loop);
        Assert.Equal(0.5f, looped.Volume);

        contract.PlayLoopedSound.Execute(SoundType.FlipperClick);
        Assert.Equal(0d, looped.Time);
        Assert.True(looped.IsPlaying);

        // Stopping touches only the looped source; the music goes on.
        contract.StopLoopedSound.Execute(Unit.Default);
        Assert.False(looped.IsPlaying);
        Assert.True(sound.MusicSource!.IsPlaying);
    }

    [Fact]
    public void LoopedSound_WithSoundOff_IsSetUpButNotStarted()
    {
        var sound = Make();
        PublishData(soundOn: false);

        App.Common.Resolve<CSound>()!.PlayLoopedSound.Execute(SoundType.FlipperClick);

        // With the sound off the request still assigns the clip, but playback does not begin.
        Assert.Same(s_loop, sound.LoopedSoundSource!.Clip);
        Assert.False(sound.LoopedSoundSource.IsPlaying);
    }

    [Fact]
    public void ShippedConfiguration_HasAClipForEveryKind_AndPlaysThemAll()
    {
        var sound = ManagersSceneBuilder.Sound(_scope.Object("Managers").Transform, ChromaRoll.Managers.Config.ConfigLoader.LoadSound());
        PublishData(soundOn: true);
        var contract = App.Common.Resolve<CSound>()!;

        // Goes over the enum itself, so a kind added later without a clip in the shipped
        // configuration fails here through its warning.
        foreach (var kind in Enum.GetValues<SoundType>())
        {
            contract.PlaySound.Execute(kind);
        }

        Assert.Empty(_scope.Warnings);
        Assert.Equal(Enum.GetValues<SoundType>().Length, sound.SoundSource!.OneShotCount);
        Assert.True(sound.MusicSource!.IsPlaying);
        Assert.True(sound.MusicSource.Clip!.Duration > 30, "the music loop is the long one");
    }

    private static AudioSource[] Sources(MSound sound) => [sound.MusicSource!, sound.SoundSource!, sound.LoopedSoundSource!];

    // ButtonClick has a clip, LevelFailed an entry without one, CollisionSound no entry at all.
    private MSound Make(SoundConfig? config = null) =>
        ManagersSceneBuilder.Sound(_scope.Object("Managers").Transform, config ?? new SoundConfig
        {
            Music = new MusicClipSettings { Clip = s_music, Volume = 0.4f },
            SoundClips =
            [
                new SoundClipSettings { Type = SoundType.ButtonClick, Clip = s_click, Volume = 0.6f },
                new SoundClipSettings { Type = SoundType.LevelFailed },
                new SoundClipSettings { Type = SoundType.FlipperClick, Clip = s_loop, Volume = 0.5f },
                new SoundClipSettings { Type = SoundType.ButtonClick, Clip = s_loop },
            ],
        });

    private void PublishData(bool soundOn)
    {
        // The value is set before registering because the manager starts up on registration and
        // must find the intended switch state then. Each call adds a registration that Dispose
        // ends.
        _data.SoundEnabled.Value = soundOn;
        _standIns.Add(App.Common.Register(_data));
    }
}
