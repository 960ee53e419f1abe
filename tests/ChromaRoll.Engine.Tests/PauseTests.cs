/*
 * Checks what Runtime.Paused holds back and what it lets through. The main test runs half a
 * second, takes a snapshot of clocks, hook counts, tween and sound, pauses for 120 frames, and
 * then compares the snapshot before and after resuming. The other tests cover a sound backend
 * installed during a pause and preferences set before a host closes while paused.
 */
using ChromaRoll.Engine.Audio;
using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Tests.TestSupport;
using ChromaRoll.Engine.Tweening;

namespace ChromaRoll.Engine.Tests;

/// <summary>The window away (minimised or unfocused): the game holds still and silent, and resumes where it stood.</summary>
public sealed class PauseTests : EngineTest
{
    [Fact]
    public void Paused_FramesOnlyDraw_TimeHooksTweensInputAndSoundHold_AndResumeWhereTheyStood()
    {
        var counter = new SceneObject(Runtime, "Counter").AddComponent<FixedCounter>();
        float value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f);
        var keys = new SyntheticInput();
        Runtime.Input.AddBackend(keys);
        var draws = new DrawCounter();
        Runtime.AddSystem(EnginePhase.Render, draws);
        var source = new SceneObject(Runtime, "Music").AddComponent<AudioSource>();
        source.Clip = Synth.Tone("Hum", Waveform.Sine, 220f, 220f, 10f);
        source.Loop = true;
        source.Play();
        // Thirty frames are half a second, so the tween and the sound are both caught midway,
        // where any drift would show.
        Host.Step(30);

        var clock = Runtime.Clock;
        var at = (clock.FrameCount, Time: clock.Time, clock.UnscaledTime, clock.FixedTime, counter.Total, value, SoundTime: source.Time);
        Runtime.Paused = true;
        // The key is pressed after the pause begins, so it has to wait in the backend's queue.
        keys.KeyPress(Key.Space);
        int drawn = draws.Count;
        Host.Step(120);

        Assert.Equal(at, (clock.FrameCount, clock.Time, clock.UnscaledTime, clock.FixedTime, counter.Total, value, source.Time));
        // Drawing goes on at one Render run for each paused frame.
        Assert.Equal(drawn + 120, draws.Count);
        Assert.True(((SilentAudioBackend)Runtime.Audio.Backend).IsPaused);
        Assert.True(keys.PendingCount > 0, "Input was read while paused.");

        Runtime.Paused = false;
        Assert.False(((SilentAudioBackend)Runtime.Audio.Backend).IsPaused);
        // One frame runs alone so that the press is looked for in the first frame that reads input
        // again. With the 29 below it makes the 30 frames that finish the tween.
        Host.Step();
        Assert.True(Runtime.Input.GetKeyDown(Key.Space), "Input held during the pause arrives when the game resumes.");
        Host.Step(29);
        Assert.Equal(1f, value, 3);
        Assert.Equal(at.FrameCount + 30, clock.FrameCount);
        Assert.Equal(at.Time + 0.5, clock.Time, 3);
        Assert.True(source.Time > at.SoundTime);
    }

    [Fact]
    public void ABackendInstalledWhilePaused_StartsPaused()
    {
        // The pause comes before the backend exists, so installing one must hand over the current
        // state and not wait for the next change.
        Runtime.Paused = true;
        var device = new SilentAudioBackend();
        Runtime.Audio.SetBackend(device);
        Assert.True(device.IsPaused);
    }

    [Fact]
    public void ClosingWhilePaused_KeepsEverySavedValue()
    {
        // The inherited host goes first, because only one runtime may exist at a time.
        Host.Dispose();
        using var directory = new TempDirectory();
        string path = directory.File("prefs.json");
        using (var host = new Hosting.HeadlessHost(new EngineOptions { PreferencesPath = path }))
        {
            host.Runtime.Preferences.SetInt("Money", 120);
            host.Runtime.Preferences.SetString("SkinItemsData", "[1]");
            host.Runtime.Paused = true;
            host.Step(3);
        }

        var reopened = new ChromaRoll.Engine.Preferences.PreferencesStore(path, new ChromaRoll.Engine.Logging.EngineLog());
        Assert.Equal(120, reopened.GetInt("Money"));
        Assert.Equal("[1]", reopened.GetString("SkinItemsData"));
    }

    private sealed class DrawCounter : IEngineSystem
    {
        public int Count { get; private set; }

        /// <summary>
        /// It is registered for the Render phase alone, so the count equals the frames drawn.
        /// </summary>
        public void Run(EngineRuntime runtime, EnginePhase phase) => Count++;
    }
}
