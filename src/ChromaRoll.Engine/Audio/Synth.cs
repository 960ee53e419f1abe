namespace ChromaRoll.Engine.Audio;

/// <summary>
/// Makes the game's sounds in code: clicks, a win jingle, a fail sound and a looping music bed.
/// Output is deterministic (noise comes from a fixed-seed generator) and peaks below full scale.
/// </summary>
public static partial class Synth
{
    public const int c_SampleRate = 44100;
    public const int c_BeatsPerBar = 4;

    private const float c_Peak = 0.89f;

    // C major: C5 E5 G5 C6, and the fail line G4 Eb4 C4.
    private static readonly float[] s_winNotes = [523.25f, 659.26f, 783.99f, 1046.5f];
    private static readonly float[] s_failNotes = [392f, 311.13f, 261.63f];

    // I - vi - IV - V in C: chord tones (pad, one octave below middle) and the bass root.
    private static readonly float[][] s_chords =
    [
        [261.63f, 329.63f, 392f],
        [220f, 261.63f, 329.63f],
        [174.61f, 220f, 261.63f],
        [196f, 246.94f, 293.66f],
    ];

    private static readonly float[] s_bassRoots = [65.41f, 55f, 87.31f, 98f];

    /// <summary>A single tone that glides from <paramref name="startHz"/> to <paramref name="endHz"/> and fades out.</summary>
    public static AudioClip Tone(string name, Waveform waveform, float startHz, float endHz, float duration, float volume = 0.5f)
    {
        CheckFrequency(startHz);
        CheckFrequency(endHz);
        ArgumentOutOfRangeException.ThrowIfLessThan(duration, 0.005f);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(duration, 30f);
        var buffer = new float[SecondsToSamples(duration)];
        uint seed = 1;
        AddNote(buffer, 0, buffer.Length, startHz, endHz, waveform, Math.Clamp(volume, 0f, 1f), 0.004f, duration * 0.5f, 0f, ref seed);
        return Finish(name, buffer);
    }

    /// <summary>A short, bright UI click (about 45 ms).</summary>
    public static AudioClip Click(string name = "Click", float pitchHz = 1800f)
    {
        CheckFrequency(pitchHz);
        var buffer = new float[SecondsToSamples(0.045f)];
        uint seed = 7;
        AddNote(buffer, 0, buffer.Length, pitchHz, pitchHz * 0.66f, Waveform.Sine, 0.8f, 0.001f, 0.03f, 60f, ref seed);
        AddNote(buffer, 0, SecondsToSamples(0.006f), 1f, 1f, Waveform.Noise, 0.25f, 0.0005f, 0.004f, 0f, ref seed);
        return Finish(name, buffer);
    }

    /// <summary>A dull knock for collisions (about 180 ms).</summary>
    public static AudioClip Thud(string name = "Thud")
    {
        var buffer = new float[SecondsToSamples(0.18f)];
        uint seed = 11;
        AddNote(buffer, 0, buffer.Length, 150f, 55f, Waveform.Sine, 0.9f, 0.002f, 0.12f, 14f, ref seed);
        AddNote(buffer, 0, SecondsToSamples(0.03f), 1f, 1f, Waveform.Noise, 0.3f, 0.001f, 0.025f, 0f, ref seed);
        return Finish(name, buffer);
    }

    /// <summary>A rising major arpeggio that ends on a held chord (about 1 s).</summary>
    public static AudioClip WinJingle(string name = "WinJingle")
    {
        const float c_Step = 0.11f;
        const float c_Hold = 0.55f;
        float total = (c_Step * s_winNotes.Length) + c_Hold;
        var buffer = new float[SecondsToSamples(total)];
        uint seed = 3;
        for (int i = 0; i < s_winNotes.Length; i++)
        {
            int start = SecondsToSamples(i * c_Step);
            int length = buffer.Length - start;
            float level = i == s_winNotes.Length - 1 ? 0.5f : 0.4f;
            AddNote(buffer, start, length, s_winNotes[i], s_winNotes[i], Waveform.Triangle, level, 0.005f, 0.35f, 2.5f, ref seed);
            AddNote(buffer, start, length, s_winNotes[i] * 2f, s_winNotes[i] * 2f, Waveform.Sine, level * 0.25f, 0.005f, 0.3f, 4f, ref seed);
        }

        return Finish(name, buffer);
    }

    /// <summary>Three falling notes and a sagging low tone (about 1 s).</summary>
    public static AudioClip FailSound(string name = "Fail")
    {
        const float c_Step = 0.18f;
        var buffer = new float[SecondsToSamples((c_Step * s_failNotes.Length) + 0.5f)];
        uint seed = 5;
        for (int i = 0; i < s_failNotes.Length; i++)
        {
            int start = SecondsToSamples(i * c_Step);
            AddNote(buffer, start, SecondsToSamples(c_Step * 0.95f), s_failNotes[i], s_failNotes[i] * 0.985f, Waveform.Square, 0.16f, 0.004f, 0.06f, 3f, ref seed);
        }

        int tail = SecondsToSamples(c_Step * s_failNotes.Length);
        AddNote(buffer, tail, buffer.Length - tail, 130.81f, 98f, Waveform.Triangle, 0.5f, 0.01f, 0.3f, 2f, ref seed);
        return Finish(name, buffer);
    }

    /// <summary>
    /// A calm loop of <paramref name="bars"/> bars (four beats each) over I-vi-IV-V: pad chords,
    /// a bass and soft off-beat hats. The clip is exactly bars x 4 x <see cref="SamplesPerBeat"/>
    /// long and every note ends inside its bar, so looping the whole clip is seamless.
    /// </summary>
    public static AudioClip MusicBed(string name = "MusicBed", int bars = 4, float beatsPerMinute = 100f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bars, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(bars, 64);
        ArgumentOutOfRangeException.ThrowIfLessThan(beatsPerMinute, 40f);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(beatsPerMinute, 240f);
        int beat = SamplesPerBeat(beatsPerMinute);
        int bar = beat * c_BeatsPerBar;
        var buffer = new float[bar * bars];
        uint seed = 0x9E3779B9u;
        for (int b = 0; b < bars; b++)
        {
            int barStart = b * bar;
            var chord = s_chords[b % s_chords.Length];
            foreach (float hz in chord)
            {
                AddNote(buffer, barStart, bar, hz, hz, Waveform.Triangle, 0.11f, 0.25f, 0.6f, 0f, ref seed);
            }

            float root = s_bassRoots[b % s_bassRoots.Length];
            for (int half = 0; half < 2; half++)
            {
                int start = barStart + (half * 2 * beat);
                AddNote(buffer, start, (2 * beat) - (beat / 8), root, root, Waveform.Sine, 0.35f, 0.01f, 0.25f, 1.5f, ref seed);
            }

            for (int k = 0; k < c_BeatsPerBar; k++)
            {
                int start = barStart + (k * beat) + (beat / 2);
                AddNote(buffer, start, beat / 6, 1f, 1f, Waveform.Noise, 0.05f, 0.001f, 0.03f, 30f, ref seed);
            }
        }

        return Finish(name, buffer);
    }

    /// <summary>Whole samples in one beat at <see cref="c_SampleRate"/>; the bed's grid.</summary>
    public static int SamplesPerBeat(float beatsPerMinute) => (int)MathF.Round(60f * c_SampleRate / beatsPerMinute);

    private static int SecondsToSamples(float seconds) => Math.Max(1, (int)MathF.Round(seconds * c_SampleRate));

    private static void CheckFrequency(float hz)
    {
        if (!(hz >= 20f && hz <= 20000f))
        {
            throw new ArgumentOutOfRangeException(nameof(hz), hz, "A tone must be between 20 Hz and 20 kHz.");
        }
    }

    /// <summary>
    /// Mixes one note into the buffer: linear attack, an optional exponential decay, and a linear
    /// release that reaches zero at the note's last sample, so notes never end in a click.
    /// </summary>
    private static void AddNote(Span<float> buffer, int start, int length, float startHz, float endHz, Waveform waveform,
        float amplitude, float attack, float release, float decayPerSecond, ref uint seed)
    {
        length = Math.Min(length, buffer.Length - start);
        if (length <= 1)
        {
            return;
        }

        int attackSamples = Math.Clamp((int)(attack * c_SampleRate), 1, length);
        int releaseSamples = Math.Clamp((int)(release * c_SampleRate), 1, length);
        double phase = 0;
        double ratio = endHz / startHz;
        for (int i = 0; i < length; i++)
        {
            double hz = ratio == 1d ? startHz : startHz * Math.Pow(ratio, (double)i / length);
            float env = Math.Min(1f, (float)i / attackSamples);
            env = Math.Min(env, (float)(length - 1 - i) / releaseSamples);
            if (decayPerSecond > 0f)
            {
                env *= MathF.Exp(-decayPerSecond * i / c_SampleRate);
            }

            buffer[start + i] += amplitude * env * Oscillate(waveform, (float)phase, ref seed);
            phase += hz / c_SampleRate;
            phase -= Math.Floor(phase);
        }
    }

    private static float Oscillate(Waveform waveform, float phase, ref uint seed)
    {
        switch (waveform)
        {
            case Waveform.Sine:
                return MathF.Sin(2f * MathF.PI * phase);
            case Waveform.Triangle:
                return (4f * MathF.Abs(phase - 0.5f)) - 1f;
            case Waveform.Square:
                return phase < 0.5f ? 1f : -1f;
            case Waveform.Saw:
                return (2f * phase) - 1f;
            case Waveform.Noise:
                seed = (seed * 1664525u) + 1013904223u;
                return ((seed >> 8) / 8388608f) - 1f;
            default:
                throw new ArgumentOutOfRangeException(nameof(waveform), waveform, null);
        }
    }

    private static AudioClip Finish(string name, float[] buffer)
    {
        float peak = 0f;
        foreach (float s in buffer)
        {
            peak = Math.Max(peak, MathF.Abs(s));
        }

        if (peak > c_Peak)
        {
            float k = c_Peak / peak;
            for (int i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= k;
            }
        }

        return new AudioClip(name, c_SampleRate, buffer);
    }
}
