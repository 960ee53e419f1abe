/*
 * Checks the generated sounds by measuring their samples, with no playback and no runtime. Short
 * effects are made by name through Make and held to ranges for length, peak and quiet ends, and a
 * second run must give identical samples. The two music pieces get stricter checks, because they
 * are repeated end to end: their length must be a whole number of bars and the seam must not be
 * heard.
 */
using ChromaRoll.Engine.Audio;

namespace ChromaRoll.Engine.Tests.Audio;

public sealed class SynthTests
{
    /// <summary>
    /// Kind, then the shortest and longest length in seconds; the test widens both by a millisecond
    /// to allow for whole-sample lengths. The kinds must match the names in Make.
    /// </summary>
    public static TheoryData<string, double, double> Sounds => new()
    {
        { "click", 0.04, 0.05 },
        { "thud", 0.15, 0.2 },
        { "win", 0.9, 1.2 },
        { "fail", 0.9, 1.2 },
        { "tone", 0.2, 0.2 },
        { "flipper", 0.08, 0.1 },
        { "collision", 0.25, 0.27 },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Sound_HasItsLength_IsAudible_BelowFullScale_AndStartsAndEndsSilent(string kind, double minSeconds, double maxSeconds)
    {
        var clip = Make(kind);

        Assert.Equal(Synth.c_SampleRate, clip.SampleRate);
        Assert.InRange(clip.Duration, minSeconds - 1e-3, maxSeconds + 1e-3);
        float peak = Peak(clip.Samples);
        Assert.InRange(peak, 0.05f, 0.9f);
        // A sound that starts or stops away from zero jumps there, which is heard as a click.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f, $"first sample {clip.Samples[0]}");
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"last sample {clip.Samples[^1]}");
    }

    [Fact]
    public void Sounds_AreDeterministic()
    {
        foreach (var kind in new[] { "click", "thud", "win", "fail", "bed", "flipper", "collision" })
        {
            // Each side is synthesized afresh, so any unseeded randomness would show as a
            // difference.
            Assert.True(Make(kind).Samples.SequenceEqual(Make(kind).Samples), kind);
        }
    }

    [Theory]
    [InlineData(4, 100f)]
    [InlineData(2, 120f)]
    [InlineData(1, 90f)]
    public void MusicBed_IsAWholeNumberOfBars_AndLoopsWithoutAJump(int bars, float bpm)
    {
        var bed = Synth.MusicBed(bars: bars, beatsPerMinute: bpm);

        int beat = Synth.SamplesPerBeat(bpm);
        // A beat is rounded to whole samples first and bars are multiples of it, so rounding can't
        // build up over the bars: at 120 bpm a beat is half the sample rate.
        Assert.Equal((int)Math.Round(60.0 * Synth.c_SampleRate / bpm), beat);
        Assert.Equal(bars * Synth.c_BeatsPerBar * beat, bed.SampleCount);
        var s = bed.Samples;
        Assert.True(MathF.Abs(s[0]) < 0.005f && MathF.Abs(s[^1]) < 0.005f, $"ends {s[0]} / {s[^1]}");
        Assert.True(MathF.Abs(s[0] - s[^1]) < 0.01f);
        Assert.InRange(Peak(s), 0.1f, 0.9f);

        // Every bar boundary is a note boundary: the bed is nearly silent there.
        for (int b = 1; b < bars; b++)
        {
            Assert.True(MathF.Abs(s[b * beat * Synth.c_BeatsPerBar]) < 0.02f, $"bar {b}");
        }
    }

    [Fact]
    public void MusicLoop_IsSixteenBars_WithNoSeamNoClickAndNoGap()
    {
        const float c_Bpm = 92f;
        var loop = Synth.MusicLoop(beatsPerMinute: c_Bpm);
        var s = loop.Samples;

        int beat = Synth.SamplesPerBeat(c_Bpm);
        Assert.Equal(16 * Synth.c_BeatsPerBar * beat, s.Length);
        Assert.InRange(Peak(s), 0.3f, 0.9f);

        // Played in a loop, the step from the last sample to the first is no bigger than the
        // steps inside the clip: there is no click at the seam.
        float largestStep = 0f;
        // Sums are kept in double, since a float total over so many samples would lose small
        // terms.
        double sum = 0, squares = 0;
        for (int i = 1; i < s.Length; i++)
        {
            largestStep = Math.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
            sum += s[i];
            squares += s[i] * (double)s[i];
        }

        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"seam {s[^1]} -> {s[0]}, largest step {largestStep}");
        Assert.True(largestStep < 0.2f, $"a step of {largestStep} is a click");
        double rms = Math.Sqrt(squares / s.Length);
        Assert.InRange(rms, 0.05, 0.35);
        // The mean should be near zero; a constant offset wastes headroom and thumps when playback
        // starts or stops.
        Assert.True(Math.Abs(sum / s.Length) < 0.01, $"DC offset {sum / s.Length}");

        // The music never drops out: every half beat, the seam included, keeps a good part of the loudness.
        int window = beat / 2;
        for (int start = 0; start < s.Length; start += window)
        {
            double energy = 0;
            for (int i = 0; i < window; i++)
            {
                // The modulo carries a window that runs past the end back to the start, which can
                // happen when a beat has an odd number of samples and half of it is rounded down.
                float v = s[(start + i) % s.Length];
                energy += v * (double)v;
            }

            Assert.True(Math.Sqrt(energy / window) > rms * 0.3, $"quiet at {start / (double)Synth.c_SampleRate:0.00} s");
        }
    }

    [Fact]
    public void BadParameters_Throw()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.MusicBed(bars: 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.MusicBed(beatsPerMinute: 10f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.MusicLoop(beatsPerMinute: 300f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone("t", Waveform.Sine, 5f, 440f, 0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Tone("t", Waveform.Sine, 440f, 440f, 0f));
        // NaN is false in every ordered comparison, so a check written only as "too low or too
        // high" would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Click(pitchHz: float.NaN));
    }

    /// <summary>
    /// An unknown name throws, so a misspelt kind fails its test instead of checking some other
    /// sound.
    /// </summary>
    private static AudioClip Make(string kind) => kind switch
    {
        "click" => Synth.Click(),
        "thud" => Synth.Thud(),
        "win" => Synth.WinJingle(),
        "fail" => Synth.FailSound(),
        "tone" => Synth.Tone("Beep", Waveform.Square, 880f, 440f, 0.2f),
        "bed" => Synth.MusicBed(bars: 1),
        "flipper" => Synth.FlipperClick(),
        "collision" => Synth.Collision(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Largest distance from zero on either side, or 0 for no samples. Math.Max passes NaN on, so
    /// one bad sample spoils the peak and fails the caller's range check.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples)
        {
            peak = Math.Max(peak, MathF.Abs(s));
        }

        return peak;
    }
}
