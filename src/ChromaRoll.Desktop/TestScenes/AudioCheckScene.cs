/*
 * Runs a timed self-test of audio playback and quits the program with a logged verdict. Boot loads
 * a scene holding one Checker, which starts a loop and three one-shots, then steps through
 * numbered stages in OnFrame. Each stage passes its condition to Expect, which moves on to the
 * next stage or ends the run through Finish.
 */
using ChromaRoll.Engine;
using ChromaRoll.Engine.Audio;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Scenes;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>
/// The audio test's scene: plays the synthesised sounds through the installed backend and checks,
/// frame by frame, that one-shots end, loops keep going, mute keeps a voice playing and stop ends
/// it. Logs <see cref="c_Passed"/>, <see cref="c_NoDevice"/> or an error starting with
/// <see cref="c_Failed"/>, then quits.
/// </summary>
public static class AudioCheckScene
{
    public const string c_Name = "audio-check";
    public const string c_Passed = "Audio check passed";
    public const string c_NoDevice = "Audio check: no sound device";
    public const string c_Failed = "Audio check failed";

    public static void Boot(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(new SceneDefinition(c_Name, 0, _ => new SceneObject(runtime, "AudioCheck").AddComponent<Checker>()));
        runtime.Scenes.LoadScene(c_Name);
    }

    private sealed class Checker : Behaviour
    {
        private AudioSource? _loop;
        private AudioSource? _shots;
        /// <summary>
        /// Index of the next check. It rises by one per passed check, so at most one stage runs in
        /// a frame.
        /// </summary>
        private int _stage;
        private double _startTime;
        private bool _done;

        protected override void OnStarted()
        {
            var runtime = SceneObject.Runtime;
            // Without a real device nothing can be verified, so the run ends without an error. The
            // sources stay null, and OnFrame does nothing from then on.
            if (runtime.Audio.Backend is SilentAudioBackend)
            {
                Finish(c_NoDevice + ".", failed: false);
                return;
            }

            // Stage times count from here, not from the clock's own zero, and use unscaled time so
            // that a changed time scale cannot shift them.
            _startTime = runtime.Clock.UnscaledTime;
            _loop = SceneObject.AddComponent<AudioSource>();
            _loop.Clip = Synth.Tone("Hum", Waveform.Triangle, 220f, 220f, 0.25f, 0.3f);
            _loop.Loop = true;
            _loop.Play();
            _shots = SceneObject.AddComponent<AudioSource>();
            var click = Synth.Click();
            // The same clip is played twice on purpose of the count: with the jingle, stage 0
            // expects three separate voices on one source.
            _shots.PlayOneShot(click);
            _shots.PlayOneShot(click, 0.5f);
            _shots.PlayOneShot(Synth.WinJingle());
        }

        protected override void OnFrame()
        {
            if (_done || _loop == null || _shots == null)
            {
                return;
            }

            double time = SceneObject.Runtime.Clock.UnscaledTime - _startTime;
            // A timed case whose moment has not come matches nothing, so the stage simply waits
            // for a later frame.
            switch (_stage)
            {
                case 0:
                    Expect(_loop.IsPlaying && _shots.OneShotCount == 3, $"after starting, loop playing {_loop.IsPlaying}, one-shots {_shots.OneShotCount} (3 expected)");
                    break;
                case 1 when time >= 0.5:
                    // Checked between the clicks' end and the jingle's end, so exactly one voice
                    // must remain. Longer clicks or a shorter jingle would need another time here.
                    Expect(_shots.OneShotCount == 1, $"at {time:0.00} s {_shots.OneShotCount} one-shots play (only the 1 s jingle should)");
                    break;
                case 2 when time >= 0.7:
                    // The source stays muted from here on, so stage 3 at 1.5 s shows that the loop
                    // outlives both the mute and the one-shots.
                    _loop.Mute = true;
                    Expect(_loop.IsPlaying, "the loop stopped when muted");
                    break;
                case 3 when time >= 1.5:
                    Expect(_loop.IsPlaying && _shots.OneShotCount == 0, $"at {time:0.00} s the loop plays {_loop.IsPlaying}, one-shots {_shots.OneShotCount} (0 expected)");
                    break;
                case 4:
                    _loop.Stop();
                    Expect(!_loop.IsPlaying, "the loop still plays after stop");
                    break;
                case 5:
                    Finish($"{c_Passed}: one-shots ended with their clips, the loop played on through mute, stop ended it.", failed: false);
                    break;
            }
        }

        /// <summary>
        /// The failure text is built by the caller even when the check passes, with values read at
        /// the time of the check.
        /// </summary>
        private void Expect(bool condition, string failure)
        {
            if (condition)
            {
                _stage++;
            }
            else
            {
                Finish($"{c_Failed}: {failure}.", failed: true);
            }
        }

        private void Finish(string message, bool failed)
        {
            // Stops further checks, since OnFrame may still be called after the quit request.
            _done = true;
            var log = SceneObject.Runtime.Log;
            if (failed)
            {
                log.LogError(message);
            }
            else
            {
                // Success and a missing device are both logged as warnings; just a failed check is
                // logged as an error.
                log.LogWarning(message);
            }

            SceneObject.Runtime.RequestQuit();
        }
    }
}
