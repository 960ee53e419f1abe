using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Scenes;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>
/// The fault tests' scene: changes the preferences on each of its first frames, with one value
/// large enough to fill a tiny disk, so the loop's saves meet whatever the test has done to the
/// preferences file or its folder.
/// </summary>
public static class PrefsCheckScene
{
    public const string c_Name = "prefs-check";
    public const string c_LargeKey = "FaultCheckLarge";
    public const string c_FrameKey = "FaultCheckFrame";

    /// <summary>Characters of the large value: more than the tests' tiny file system holds.</summary>
    public const int c_LargeLength = 256 * 1024;

    /// <summary>Frames on which the scene changes a value.</summary>
    public const int c_ChangingFrames = 5;

    public static void Boot(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(new SceneDefinition(c_Name, 0, _ => new SceneObject(runtime, "PrefsCheck").AddComponent<Writer>()));
        runtime.Scenes.LoadScene(c_Name);
    }

    private sealed class Writer : Behaviour
    {
        private int _frames;

        protected override void OnStarted() => SceneObject.Runtime.Preferences.SetString(c_LargeKey, new string('x', c_LargeLength));

        protected override void OnFrame()
        {
            if (_frames < c_ChangingFrames)
            {
                _frames++;
                SceneObject.Runtime.Preferences.SetInt(c_FrameKey, _frames);
            }
        }
    }
}
