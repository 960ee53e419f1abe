namespace ChromaRoll.Engine.Audio;

public static partial class Synth
{
    // Chords of the loop, one a bar (C major, voiced around middle C), and the bass root of each.
    private static readonly float[][] s_loopChords =
    [
        [261.63f, 329.63f, 392f], // C
        [246.94f, 293.66f, 392f], // G/B
        [220f, 261.63f, 329.63f], // Am
        [220f, 261.63f, 349.23f], // F/A
    ];

    private static readonly float[] s_loopRoots = [65.41f, 49f, 55f, 43.65f];

    // Sixteen bars: I V vi IV twice, then vi IV I V, vi IV V V. Indices into the chord table.
    private static readonly int[] s_loopProgression = [0, 1, 2, 3, 0, 1, 2, 3, 2, 3, 0, 1, 2, 3, 1, 1];

    // Eighth-note arpeggio over the chord tones an octave up; -1 rests.
    private static readonly int[] s_arpeggio = [0, 1, 2, 1, 0, 2, -1, 1];

    // A slow line for the middle of the loop: (beat offset in the bar, scale degree of C major pentatonic, beats held).
    private static readonly (float Beat, int Degree, float Length)[] s_melody =
    [
        (0f, 4, 1.5f), (1.5f, 3, 0.5f), (2f, 2, 2f),
    ];

    private static readonly float[] s_pentatonic = [523.25f, 587.33f, 659.26f, 783.99f, 880f, 1046.5f];

    /// <summary>
    /// A pinball flipper's snap (about 90 ms): a hard, bright tick over a short wooden knock.
    /// </summary>
    public static AudioClip FlipperClick(string name = "FlipperClick")
    {
        var buffer = new float[SecondsToSamples(0.09f)];
        uint seed = 13;
        AddNote(buffer, 0, SecondsToSamples(0.012f), 1f, 1f, Waveform.Noise, 0.35f, 0.0003f, 0.01f, 0f, ref seed);
        AddNote(buffer, 0, SecondsToSamples(0.03f), 2600f, 1700f, Waveform.Sine, 0.45f, 0.0005f, 0.025f, 80f, ref seed);
        AddNote(buffer, SecondsToSamples(0.004f), buffer.Length - SecondsToSamples(0.004f), 320f, 180f, Waveform.Triangle, 0.6f, 0.001f, 0.07f, 35f, ref seed);
        return Finish(name, buffer);
    }

    /// <summary>
    /// A body hitting something solid (about 260 ms): a low thump that drops in pitch, a crack on
    /// top and a short rattle of noise.
    /// </summary>
    public static AudioClip Collision(string name = "Collision")
    {
        var buffer = new float[SecondsToSamples(0.26f)];
        uint seed = 17;
        AddNote(buffer, 0, buffer.Length, 120f, 38f, Waveform.Sine, 0.9f, 0.0015f, 0.2f, 11f, ref seed);
        AddNote(buffer, 0, SecondsToSamples(0.05f), 900f, 380f, Waveform.Triangle, 0.3f, 0.0005f, 0.045f, 40f, ref seed);
        AddNote(buffer, 0, SecondsToSamples(0.09f), 1f, 1f, Waveform.Noise, 0.28f, 0.0008f, 0.08f, 25f, ref seed);
        return Finish(name, buffer);
    }

    /// <summary>
    /// The game's music: a calm sixteen-bar loop (about 42 s at 92 beats a minute) of soft pad
    /// chords that flow into each other, a plucked bass, a soft kick and off-beat hats, an echoing
    /// arpeggio in some bars and a slow line in others, so it keeps changing over a minute. Notes
    /// that run past the end continue at the start, so the loop has no seam at all; it is exactly
    /// 16 x 4 x <see cref="SamplesPerBeat"/> long.
    /// </summary>
    public static AudioClip MusicLoop(string name = "MusicLoop", float beatsPerMinute = 92f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(beatsPerMinute, 40f);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(beatsPerMinute, 240f);
        int beat = SamplesPerBeat(beatsPerMinute);
        int bar = beat * c_BeatsPerBar;
        int bars = s_loopProgression.Length;
        var buffer = new float[bar * bars];
        uint seed = 0x2545F491u;
        float beatSeconds = (float)beat / c_SampleRate;
        for (int b = 0; b < bars; b++)
        {
            int barStart = b * bar;
            int chordIndex = s_loopProgression[b];
            var chord = s_loopChords[chordIndex];

            // Pad: two slightly detuned voices a tone, held past the bar so chords overlap.
            int padLength = bar + (bar / 3);
            foreach (float hz in chord)
            {
                AddLoopNote(buffer, barStart, padLength, hz * 0.9985f, Waveform.Triangle, 0.045f, 0.45f, 0.7f, 0f, ref seed);
                AddLoopNote(buffer, barStart, padLength, hz * 1.0015f, Waveform.Sine, 0.06f, 0.45f, 0.7f, 0f, ref seed);
            }

            float root = s_loopRoots[chordIndex];
            AddLoopNote(buffer, barStart, (beat * 3) / 2, root, Waveform.Sine, 0.3f, 0.008f, 0.2f, 1.8f, ref seed);
            AddLoopNote(buffer, barStart + ((beat * 5) / 2), beat / 2, root * 1.5f, Waveform.Sine, 0.18f, 0.008f, 0.12f, 3f, ref seed);
            AddLoopNote(buffer, barStart + (beat * 3), beat, root, Waveform.Sine, 0.26f, 0.008f, 0.2f, 2f, ref seed);

            for (int k = 0; k < c_BeatsPerBar; k++)
            {
                int onBeat = barStart + (k * beat);
                if (k % 2 == 0)
                {
                    AddLoopSweep(buffer, onBeat, SecondsToSamples(0.16f), 105f, 42f, 0.2f, ref seed);
                }

                AddLoopNote(buffer, onBeat + (beat / 2), beat / 7, 1f, Waveform.Noise, 0.022f, 0.001f, 0.03f, 40f, ref seed);
            }

            bool arpeggioBar = b is >= 4 and < 8 || b >= 12;
            if (arpeggioBar)
            {
                for (int step = 0; step < s_arpeggio.Length; step++)
                {
                    int tone = s_arpeggio[(step + b) % s_arpeggio.Length];
                    if (tone < 0)
                    {
                        continue;
                    }

                    int start = barStart + (step * beat / 2);
                    float hz = chord[tone] * 2f;
                    AddLoopNote(buffer, start, beat, hz, Waveform.Sine, 0.06f, 0.003f, 0.25f, 7f, ref seed);

                    // One soft echo three eighths later.
                    AddLoopNote(buffer, start + (beat * 3 / 2), beat, hz, Waveform.Sine, 0.022f, 0.003f, 0.25f, 7f, ref seed);
                }
            }
            else if (b >= 8)
            {
                foreach (var (at, degree, length) in s_melody)
                {
                    int start = barStart + (int)(at * beat);
                    int shift = (b - 8 + chordIndex) % 2;
                    float hz = s_pentatonic[Math.Clamp(degree - shift, 0, s_pentatonic.Length - 1)];
                    AddLoopNote(buffer, start, (int)(length * beat), hz, Waveform.Triangle, 0.05f, 0.02f, MathF.Min(0.3f, length * beatSeconds * 0.5f), 1.2f, ref seed);
                }
            }
        }

        return Finish(name, buffer);
    }

    /// <summary>A note mixed into a loop: the part past the end continues at the start.</summary>
    private static void AddLoopNote(float[] buffer, int start, int length, float hz, Waveform waveform, float amplitude, float attack, float release, float decayPerSecond, ref uint seed)
    {
        length = Math.Min(length, buffer.Length);
        if (length <= 1)
        {
            return;
        }

        int attackSamples = Math.Clamp((int)(attack * c_SampleRate), 1, length);
        int releaseSamples = Math.Clamp((int)(release * c_SampleRate), 1, length);
        double phase = 0;
        double step = hz / c_SampleRate;
        int at = start % buffer.Length;
        for (int i = 0; i < length; i++)
        {
            float env = Math.Min(1f, (float)i / attackSamples);
            env = Math.Min(env, (float)(length - 1 - i) / releaseSamples);
            if (decayPerSecond > 0f)
            {
                env *= MathF.Exp(-decayPerSecond * i / c_SampleRate);
            }

            buffer[at] += amplitude * env * Oscillate(waveform, (float)phase, ref seed);
            phase += step;
            phase -= Math.Floor(phase);
            if (++at == buffer.Length)
            {
                at = 0;
            }
        }
    }

    /// <summary>A soft kick: a sine that falls from <paramref name="startHz"/> to <paramref name="endHz"/>, mixed into a loop.</summary>
    private static void AddLoopSweep(float[] buffer, int start, int length, float startHz, float endHz, float amplitude, ref uint seed)
    {
        var kick = new float[length];
        AddNote(kick, 0, length, startHz, endHz, Waveform.Sine, amplitude, 0.002f, length * 0.6f / c_SampleRate, 18f, ref seed);
        int at = start % buffer.Length;
        for (int i = 0; i < length; i++)
        {
            buffer[at] += kick[i];
            if (++at == buffer.Length)
            {
                at = 0;
            }
        }
    }
}
