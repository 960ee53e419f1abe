/*
 * Boot registers a scene and loads it, and the scene's Build creates the managers under one root
 * and hands the sound manager to a Checker. The Checker then works through a small state machine
 * in OnFrame, where each passed Expect moves it one stage on and restarts the stage timer. The
 * first failed Expect, or reaching the last stage, goes to Finish, which logs the result and
 * requests the quit.
 */
using ChromaRoll.Application;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Audio;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Config;
using ChromaRoll.Managers.Sound;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>
/// The managers' test scene: the shipped configuration, the player data, the sound and the
/// vibrations managers, built as the production scene builds them, on whatever audio backend the
/// host installed. It plays every sound kind, vibrates, switches sound off and on and checks that
/// the music is muted, not stopped, and then restarts. Logs <see cref="c_Passed"/> or an error
/// starting with <see cref="c_Failed"/>, then quits.
/// </summary>
public static class ManagersCheckScene
{
    public const string c_Name = "managers-check";
    public const string c_Passed = "Managers check passed";
    public const string c_Failed = "Managers check failed";

    public static void Boot(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(new SceneDefinition(c_Name, 0, _ => Build(runtime)));
        runtime.Scenes.LoadScene(c_Name);
    }

    private static void Build(EngineRuntime runtime)
    {
        var root = new SceneObject(runtime, "Managers");
        var config = new SceneObject(runtime, "MConfig", root.Transform);
        // The object stays inactive until Assign has run, so MConfig is not activated without its
        // configuration.
        config.SetActive(false);
        config.AddComponent<MConfig>().Assign(ConfigLoader.Load(ConfigLoader.DefaultFolder));
        config.SetActive(true);
        ManagersSceneBuilder.Vibrations(root.Transform, ConfigLoader.LoadVibrations());
        ManagersSceneBuilder.Data(root.Transform);
        var sound = ManagersSceneBuilder.Sound(root.Transform, ConfigLoader.LoadSound());
        root.AddComponent<Checker>().Sound = sound;
    }

    private sealed class Checker : Behaviour
    {
        /// <summary>
        /// Number of expectations passed so far, which also selects the case in OnFrame.
        /// </summary>
        private int _stage;
        private double _stageTime;
        private bool _done;

        public MSound? Sound { get; set; }

        protected override void OnFrame()
        {
            var sound = Sound;
            var data = App.Common.Resolve<CData>();
            var contract = App.Common.Resolve<CSound>();
            // Frames may still arrive after the quit request, and _done keeps them from running or
            // reporting anything more.
            if (_done || sound == null)
            {
                return;
            }

            var music = sound.MusicSource!;
            double now = SceneObject.Runtime.Clock.UnscaledTime;
            switch (_stage)
            {
                case 0:
                    Expect(data != null && contract != null && music.IsPlaying, $"the managers did not start: data {data != null}, sound {contract != null}, music playing {music.IsPlaying}");
                    foreach (var kind in Enum.GetValues<SoundType>())
                    {
                        contract?.PlaySound.Execute(kind);
                    }

                    Modules.All.Resolve<CVibrationsManager>()?.PlayVibration.Execute(0);
                    break;
                // If the guard is not met, no case matches and the frame does nothing. Stage 0 has
                // proved data non-null, which the later uses of data! rely on.
                case 1 when now - _stageTime >= 0.5:
                    data!.SoundEnabled.Value = false;
                    Expect(music.IsPlaying && music.Mute, $"switching sound off: music playing {music.IsPlaying}, muted {music.Mute}");
                    break;
                // Two expectations pass within this one frame, taking _stage from 2 to 3 to 4, so
                // there is no case 3. By now two waits of 0.5 s have gone by, so music that kept
                // running while muted is past 0.5 s, and a restart puts it back below 0.1 s.
                case 2 when now - _stageTime >= 0.5:
                    Expect(music.IsPlaying && music.Time > 0.5, $"muted music stood still at {music.Time:0.00} s");
                    data!.SoundEnabled.Value = true;
                    Expect(!music.Mute && music.Time < 0.1, $"switching sound on: muted {music.Mute}, at {music.Time:0.00} s");
                    break;
                case 4:
                    string backend = SceneObject.Runtime.Audio.Backend is SilentAudioBackend ? "silent" : "device";
                    Finish($"{c_Passed} ({backend} audio): every sound kind played, the music muted without stopping and restarted.", failed: false);
                    break;
            }
        }

        /// <summary>
        /// After a failure later calls return at once, so only the first failure is logged even
        /// when the calling case carries on with its remaining steps.
        /// </summary>
        private void Expect(bool condition, string failure)
        {
            if (_done)
            {
                return;
            }

            if (!condition)
            {
                Finish($"{c_Failed}: {failure}.", failed: true);
                return;
            }

            _stage++;
            _stageTime = SceneObject.Runtime.Clock.UnscaledTime;
        }

        private void Finish(string message, bool failed)
        {
            _done = true;
            var log = SceneObject.Runtime.Log;
            if (failed)
            {
                log.LogError(message);
            }
            else
            {
                // Success is logged as a warning too, so that it reaches standard error as the
                // reports of InputCheckScene do.
                log.LogWarning(message);
            }

            SceneObject.Runtime.RequestQuit();
        }
    }
}
