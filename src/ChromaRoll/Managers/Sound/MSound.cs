using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Common.Reactive;
using ChromaRoll.Engine.Audio;
using ChromaRoll.Engine.Objects;
using R3;

namespace ChromaRoll.Managers.Sound;

/// <summary>
/// Plays one-shot sounds by kind, one looped sound and the music through three audio sources of
/// its object, and mutes them all while the player's sound switch is off. When enabled it waits
/// for <see cref="CData"/>, binds <see cref="CSound"/> and registers it; the music starts as soon as
/// sound is on and is only ever muted, never stopped. Disabling it ends the bindings but leaves
/// the contract registered; destroying it withdraws the contract. Its lines go to the engine's log.
/// </summary>
public sealed class MSound : Behaviour
{
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private CSound? _contract;
    private CData? _data;
    private IDisposable? _registration;

    public SoundConfig? Settings { get; set; }

    public AudioSource? MusicSource { get; set; }

    public AudioSource? SoundSource { get; set; }

    public AudioSource? LoopedSoundSource { get; set; }

    private bool SoundOn => _data?.SoundEnabled.Value == true;

    /// <summary>Plays the first entry of that kind once; a kind without an entry or a clip gives the missing-sound warning.</summary>
    public void PlaySound(SoundType soundType)
    {
        var entry = Settings?.Find(soundType);
        if (entry == null)
        {
            WarnMissing(soundType);
            return;
        }

        PlaySound(entry);
    }

    /// <summary>Plays the clip once on the sound source, over whatever it plays, while sound is on.</summary>
    public void PlaySound(SoundClipSettings soundClip)
    {
        ArgumentNullException.ThrowIfNull(soundClip);
        var clip = soundClip.Clip;
        if (clip == null)
        {
            WarnMissing(soundClip.Type);
            return;
        }

        if (SoundOn)
        {
            SoundSource!.PlayOneShot(clip, soundClip.Volume);
        }
    }

    public void PlayLoopedSound(SoundType soundType)
    {
        var entry = Settings?.Find(soundType);
        if (entry == null)
        {
            WarnMissing(soundType);
            return;
        }

        PlayLoopedSound(entry);
    }

    /// <summary>Loops the clip on the looped source, from its beginning while sound is on; the clip it already holds restarts.</summary>
    public void PlayLoopedSound(SoundClipSettings soundClip)
    {
        ArgumentNullException.ThrowIfNull(soundClip);
        var clip = soundClip.Clip;
        if (clip == null)
        {
            WarnMissing(soundClip.Type);
            return;
        }

        var source = LoopedSoundSource!;
        if (!ReferenceEquals(source.Clip, clip))
        {
            source.Clip = clip;
            source.Volume = soundClip.Volume;
            source.Loop = true;
        }

        if (SoundOn)
        {
            source.Play();
        }
    }

    /// <summary>Gives the music source the clip (looping) and, while sound is on, starts it from its beginning.</summary>
    public void PlayMusic(MusicClipSettings musicClip)
    {
        ArgumentNullException.ThrowIfNull(musicClip);
        var clip = musicClip.Clip;
        if (clip == null)
        {
            SceneObject.Runtime.Log.LogWarning($"[MSound] {musicClip.Type} music is missing");
            return;
        }

        var source = MusicSource!;
        if (!ReferenceEquals(source.Clip, clip))
        {
            source.Clip = clip;
            source.Volume = musicClip.Volume;
            source.Loop = true;
        }

        if (SoundOn)
        {
            source.Play();
        }
    }

    protected override void OnEnabled()
    {
        // A contract that is registered must be able to serve.
        if (Settings == null || MusicSource == null || SoundSource == null || LoopedSoundSource == null)
        {
            throw new InvalidOperationException($"MSound on '{SceneObject.Name}' needs its sound configuration and its three audio sources before it is enabled.");
        }

        _lifetimeDisposables.RunWhileHeld(StartAsync);
    }

    protected override void OnDisabled() => _lifetimeDisposables.Clear();

    protected override void OnDestroyed()
    {
        _lifetimeDisposables.Dispose();
        _registration?.Dispose();
        _registration = null;
    }

    private async Task StartAsync(CancellationToken cancellation)
    {
        _contract = this.Get<CSound>(string.Empty);
        _data = await App.Common.ResolveAsync<CData>().FirstAsync(cancellation);
        var contract = _contract;
        _lifetimeDisposables.Add(contract.PlaySound.Subscribe(this, static (type, self) => self.PlaySound(type)));
        _lifetimeDisposables.Add(_data.SoundEnabled.Where(static on => on).Subscribe(this, static (_, self) => self.PlayMusic(self.Settings!.Music)));
        _lifetimeDisposables.Add(contract.PlayLoopedSound.Subscribe(this, static (type, self) => self.PlayLoopedSound(type)));
        _lifetimeDisposables.Add(contract.StopLoopedSound.Subscribe(this, static (_, self) => self.LoopedSoundSource!.Stop()));

        // Registered for the whole run: a disable ends the bindings only.
        App.Common.RegisterOnce(contract, ref _registration);

        _lifetimeDisposables.Add(_data.SoundEnabled.Subscribe(this, static (on, self) => self.SetMuted(!on)));
    }

    private void SetMuted(bool muted)
    {
        MusicSource!.Mute = muted;
        SoundSource!.Mute = muted;
        LoopedSoundSource!.Mute = muted;
    }

    private void WarnMissing(SoundType type) => SceneObject.Runtime.Log.LogWarning($"[MSound] {type} sound is missing");
}
