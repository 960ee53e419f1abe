using ChromaRoll.Engine.Audio;

namespace ChromaRoll.Managers.Sound;

/// <summary>
/// The game's sounds, made by the synthesiser under the names authored files use. Each is made
/// once, on first use, and shared: clips never change.
/// </summary>
public static class SynthesisedClips
{
    public const string c_Click = "click";
    public const string c_FlipperClick = "flipperClick";
    public const string c_Collision = "collision";
    public const string c_Thud = "thud";
    public const string c_Win = "win";
    public const string c_Fail = "fail";
    public const string c_Music = "music";

    private static readonly Dictionary<string, Lazy<AudioClip>> s_clips = new(StringComparer.Ordinal)
    {
        [c_Click] = new(() => Synth.Click("Click")),
        [c_FlipperClick] = new(() => Synth.FlipperClick()),
        [c_Collision] = new(() => Synth.Collision()),
        [c_Thud] = new(() => Synth.Thud()),
        [c_Win] = new(() => Synth.WinJingle()),
        [c_Fail] = new(() => Synth.FailSound()),
        [c_Music] = new(() => Synth.MusicLoop()),
    };

    public static IEnumerable<string> Names => s_clips.Keys;

    /// <summary>The clip of that name, or null when there is none.</summary>
    public static AudioClip? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return s_clips.TryGetValue(name, out var clip) ? clip.Value : null;
    }

    public static bool Contains(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return s_clips.ContainsKey(name);
    }

    /// <summary>
    /// Makes every clip on a worker thread, so the long music loop is ready before the main thread
    /// first asks for it instead of stalling a frame. Making a clip touches nothing else.
    /// </summary>
    public static Task WarmUpAsync() => Task.Run(static () =>
    {
        foreach (var clip in s_clips.Values)
        {
            _ = clip.Value;
        }
    });
}
