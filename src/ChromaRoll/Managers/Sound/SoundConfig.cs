/*
 * Holds the music and sound clips that MSound plays: Find serves playback by scanning the list in
 * order, and Validate walks the same list, reporting problems under their field paths.
 */
using System.Text.Json.Serialization;
using ChromaRoll.Content;

namespace ChromaRoll.Managers.Sound;

/// <summary>The music and the clip of each sound kind; a kind plays the first entry of its type.</summary>
public sealed class SoundConfig : IValidatedContent
{
    [JsonRequired]
    public MusicClipSettings Music { get; init; } = new();

    public List<SoundClipSettings> SoundClips { get; init; } = new();

    /// <summary>The first entry for <paramref name="type"/>, or null when there is none.</summary>
    public SoundClipSettings? Find(SoundType type)
    {
        foreach (var entry in SoundClips)
        {
            if (entry.Type == type)
            {
                return entry;
            }
        }

        return null;
    }

    public void Validate(ContentValidator validator)
    {
        // JsonRequired only demands that the key be present, so an explicit null in the file still
        // reaches this check.
        if (Music == null)
        {
            validator.Error("music", "is missing");
        }
        else
        {
            CheckClip(validator, Music, "music");
        }

        var seen = new HashSet<SoundType>();
        for (int i = 0; i < SoundClips.Count; i++)
        {
            var entry = SoundClips[i];
            if (entry == null)
            {
                validator.Error($"soundClips[{i}]", "is missing");
                continue;
            }

            CheckClip(validator, entry, $"soundClips[{i}]");
            // Add returns false for a type already seen, so with entries of one type at indexes 0
            // and 2 the message names soundClips[2].
            validator.Require(seen.Add(entry.Type), $"soundClips[{i}].type", $"is a second entry for {entry.Type}; only the first one would ever play");
        }
    }

    private static void CheckClip(ContentValidator validator, AudioClipSettings settings, string field)
    {
        // Both ends are allowed, and NaN fails the pattern too.
        validator.Require(settings.Volume is >= 0f and <= 1f, $"{field}.volume", $"must be from 0 to 1 (is {settings.Volume})");
        // A null name passes, since Clip can also be set directly; with neither, MSound logs a
        // warning and plays nothing.
        if (settings.ClipName != null && !SynthesisedClips.Contains(settings.ClipName))
        {
            validator.Error($"{field}.clip", $"there is no synthesised sound \"{settings.ClipName}\" (there are {string.Join(", ", SynthesisedClips.Names)})");
        }
    }
}
