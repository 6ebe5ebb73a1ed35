namespace Volley.Game.Audio;

/// <summary>
/// The level's music: a short loop synthesized like the effects, from arithmetic alone. Four bars
/// of four beats at <see cref="Tempo"/> over the chords C, A minor, F, G: a round bass note on each
/// beat, a soft plucked arpeggio on the eighths and a quiet ticking hat. Every note is written
/// modulo the loop's length, so a tail that runs past the end sounds at the start: played over and
/// over, the loop has no seam. Mono, peak <see cref="Peak"/>, the same every run. Pure.
/// </summary>
public static class MusicLoop
{
    public const float Tempo = 112f;
    public const int Bars = 4;
    public const int BeatsPerBar = 4;
    public const float Peak = 0.5f;

    // Root, third and fifth of each bar's chord, in Hz (C4, A3, F3, G3 and their triads).
    private static readonly float[][] Chords =
    [
        [261.63f, 329.63f, 392.00f],
        [220.00f, 261.63f, 329.63f],
        [174.61f, 220.00f, 261.63f],
        [196.00f, 246.94f, 293.66f],
    ];

    // The arpeggio's order over the eight eighths of a bar (index into the chord, +3 an octave up).
    private static readonly int[] Pattern = [0, 1, 2, 4, 3, 2, 1, 2];

    /// <summary>Seconds of one pass of the loop.</summary>
    public static double Seconds => Bars * BeatsPerBar * 60.0 / Tempo;

    /// <summary>Samples of one pass at <paramref name="sampleRate"/>.</summary>
    public static int Length(int sampleRate) => (int)Math.Round(Seconds * sampleRate);

    /// <summary>One pass of the loop at <paramref name="sampleRate"/> samples per second.</summary>
    public static float[] Synthesize(int sampleRate = SoundBank.DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        int n = Length(sampleRate);
        var s = new float[n];
        double beat = 60.0 / Tempo * sampleRate;
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar];
            for (int b = 0; b < BeatsPerBar; b++)
            {
                int start = (int)Math.Round((bar * BeatsPerBar + b) * beat);
                // The bass: the root two octaves down, the fifth on the off beats.
                float bass = (b % 2 == 0 ? chord[0] : chord[2]) / 4f;
                Note(s, sampleRate, start, 0.9 * beat / sampleRate, bass, sine: 1f, triangle: 0.35f, level: 0.55f, attack: 0.01f, decay: 0.28f);
                Hat(s, sampleRate, start + (int)(beat / 2), level: 0.05f, seed: (uint)(bar * 16 + b + 1));
            }
            for (int e = 0; e < 8; e++)
            {
                int start = (int)Math.Round((bar * BeatsPerBar + e * 0.5) * beat);
                int i = Pattern[e];
                float f = i < 3 ? chord[i] : chord[i - 3] * 2f;
                Note(s, sampleRate, start, 0.7 * beat / sampleRate, f, sine: 0.6f, triangle: 0.5f, level: 0.3f, attack: 0.004f, decay: 0.16f);
            }
        }
        float max = 0f;
        foreach (float v in s)
            max = Math.Max(max, Math.Abs(v));
        if (max > 0f)
        {
            float g = Peak / max;
            for (int i = 0; i < s.Length; i++)
                s[i] *= g;
        }
        return s;
    }

    // A tone from `start` for `seconds`, written modulo the loop's length; its envelope reaches
    // zero at its end (the decay is faded out over the last fifth), so nothing clicks.
    private static void Note(float[] s, int rate, int start, double seconds, float hz, float sine, float triangle, float level, float attack, float decay)
    {
        int count = (int)(seconds * rate);
        int fade = Math.Max(1, count / 5);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)rate;
            phase += hz / rate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float tri = p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
            float env = (t < attack ? t / attack : MathF.Exp(-(t - attack) / decay)) * Math.Min(1f, (count - i) / (float)fade);
            s[(start + i) % s.Length] += level * env * (sine * MathF.Sin(p * MathF.Tau) + triangle * tri);
        }
    }

    // A very short burst of high, seeded noise.
    private static void Hat(float[] s, int rate, int start, float level, uint seed)
    {
        int count = (int)(0.03f * rate);
        uint state = seed * 2654435761u | 1u;
        float prev = 0f;
        for (int i = 0; i < count; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = state / (float)uint.MaxValue * 2f - 1f;
            // A first difference: only the highs are left.
            float high = white - prev;
            prev = white;
            float env = MathF.Exp(-i / (0.006f * rate)) * Math.Min(1f, (count - i) / (count * 0.2f));
            s[(start + i) % s.Length] += level * env * high;
        }
    }
}

/// <summary>
/// How loud the music plays under the effects: at full gain, except that a big moment (a win or a
/// fail) ducks it to <see cref="DuckGain"/> for the moment's length, then it comes back over
/// <see cref="Release"/> seconds. Times are real seconds.
/// </summary>
public sealed class MusicDuck
{
    public const float DuckGain = 0.2f;
    public const double Release = 0.6;

    private double _until = double.NegativeInfinity;

    /// <summary>The effects that duck the music, and for how long (the effect's own length).</summary>
    public static bool Ducks(SoundEffect effect) => effect is SoundEffect.Win or SoundEffect.Fail;

    /// <summary>Ducks from <paramref name="now"/> for <paramref name="seconds"/>.</summary>
    public void Duck(double now, double seconds) => _until = Math.Max(_until, now + seconds);

    /// <summary>The gain at real time <paramref name="now"/>, between <see cref="DuckGain"/> and 1.</summary>
    public float Gain(double now)
    {
        if (now <= _until)
            return DuckGain;
        double t = (now - _until) / Release;
        return t >= 1 ? 1f : DuckGain + (1f - DuckGain) * (float)t;
    }
}
