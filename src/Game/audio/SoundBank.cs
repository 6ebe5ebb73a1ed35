namespace Volley.Game.Audio;

/// <summary>
/// Makes the level's sounds from nothing but arithmetic: sine and square tones with pitch sweeps,
/// seeded noise through a one-pole low-pass, shaped by attack/decay envelopes. Output is mono
/// samples in [-1, 1], the same every run. Each effect is scaled to its own peak, so the quiet
/// ones (a death) stay quiet next to the loud ones (a win) without any mixing on the way out.
/// Pure and thread-safe.
/// </summary>
public static class SoundBank
{
    public const int DefaultSampleRate = 44100;

    // Fade-in and fade-out at the very ends so no effect starts or stops with a click.
    private const float EdgeSeconds = 0.004f;

    /// <summary>The peak level an effect is scaled to (its loudness relative to the others).</summary>
    public static float Peak(SoundEffect effect) => effect switch
    {
        SoundEffect.Shot => 0.32f,
        SoundEffect.Merge => 0.6f,
        SoundEffect.Purchase => 0.5f,
        SoundEffect.PlayerBaseHit => 0.75f,
        SoundEffect.EnemyBaseHit => 0.45f,
        SoundEffect.Death => 0.2f,
        SoundEffect.Win => 0.7f,
        SoundEffect.Fail => 0.7f,
        SoundEffect.Refused => 0.45f,
        _ => throw new ArgumentOutOfRangeException(nameof(effect), effect, null),
    };

    /// <summary>The samples of <paramref name="effect"/> at <paramref name="sampleRate"/> samples per second.</summary>
    public static float[] Synthesize(SoundEffect effect, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        var s = effect switch
        {
            SoundEffect.Shot => Shot(sampleRate),
            SoundEffect.Merge => Merge(sampleRate),
            SoundEffect.Purchase => Purchase(sampleRate),
            SoundEffect.PlayerBaseHit => Thud(sampleRate, 0.32f, 130f, 42f, 0.55f, seed: 11),
            SoundEffect.EnemyBaseHit => Thud(sampleRate, 0.18f, 260f, 95f, 0.4f, seed: 23),
            SoundEffect.Death => Death(sampleRate),
            SoundEffect.Win => Win(sampleRate),
            SoundEffect.Fail => Fail(sampleRate),
            SoundEffect.Refused => Refused(sampleRate),
            _ => throw new ArgumentOutOfRangeException(nameof(effect), effect, null),
        };
        Edges(s, sampleRate);
        Normalize(s, Peak(effect));
        return s;
    }

    /// <summary>16-bit signed PCM of <paramref name="samples"/>; values beyond [-1, 1] are clamped.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float v = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            pcm[i] = (short)MathF.Round(v * short.MaxValue);
        }
        return pcm;
    }

    // A soft pop: a fast downward sine sweep with a breath of noise at its start.
    private static float[] Shot(int rate)
    {
        var s = new float[Length(rate, 0.11f)];
        Sweep(s, rate, 0, s.Length, 520f, 150f, Wave.Sine, 1f, attack: 0.002f, decay: 0.03f);
        Noise(s, rate, 0, Length(rate, 0.03f), 0.35f, cutoff: 2500f, attack: 0.001f, decay: 0.008f, seed: 3);
        return s;
    }

    // Two rising notes a fifth apart with a bright square layer: something got better.
    private static float[] Merge(int rate)
    {
        var s = new float[Length(rate, 0.34f)];
        int second = Length(rate, 0.08f);
        Sweep(s, rate, 0, second, 587f, 660f, Wave.Sine, 1f, 0.003f, 0.05f);
        Sweep(s, rate, 0, second, 587f, 660f, Wave.Square, 0.18f, 0.003f, 0.04f);
        Sweep(s, rate, second, s.Length, 880f, 990f, Wave.Sine, 1f, 0.003f, 0.09f);
        Sweep(s, rate, second, s.Length, 1760f, 1980f, Wave.Sine, 0.3f, 0.003f, 0.06f);
        Sweep(s, rate, second, s.Length, 880f, 990f, Wave.Square, 0.15f, 0.003f, 0.07f);
        return s;
    }

    // A coin: a short square note, then a higher one that rings out.
    private static float[] Purchase(int rate)
    {
        var s = new float[Length(rate, 0.26f)];
        int second = Length(rate, 0.06f);
        Sweep(s, rate, 0, second, 988f, 988f, Wave.Square, 0.6f, 0.002f, 0.2f);
        Sweep(s, rate, second, s.Length, 1319f, 1319f, Wave.Square, 0.6f, 0.002f, 0.07f);
        Sweep(s, rate, second, s.Length, 1319f, 1319f, Wave.Sine, 0.5f, 0.002f, 0.09f);
        return s;
    }

    // A low blow: a falling sine with dull noise on top.
    private static float[] Thud(int rate, float seconds, float from, float to, float noise, uint seed)
    {
        var s = new float[Length(rate, seconds)];
        Sweep(s, rate, 0, s.Length, from, to, Wave.Sine, 1f, 0.003f, seconds * 0.3f);
        Noise(s, rate, 0, s.Length, noise, cutoff: 900f, attack: 0.001f, decay: seconds * 0.15f, seed: seed);
        return s;
    }

    // A muffled puff with a little drop in pitch.
    private static float[] Death(int rate)
    {
        var s = new float[Length(rate, 0.12f)];
        Noise(s, rate, 0, s.Length, 1f, cutoff: 1400f, attack: 0.004f, decay: 0.03f, seed: 7);
        Sweep(s, rate, 0, s.Length, 340f, 170f, Wave.Sine, 0.5f, 0.004f, 0.03f);
        return s;
    }

    // "Uh-uh": two short low square notes, the second lower.
    private static float[] Refused(int rate)
    {
        var s = new float[Length(rate, 0.22f)];
        int second = Length(rate, 0.09f);
        Sweep(s, rate, 0, second, 233f, 220f, Wave.Square, 0.5f, 0.003f, 0.05f);
        Sweep(s, rate, 0, second, 233f, 220f, Wave.Sine, 0.8f, 0.003f, 0.06f);
        Sweep(s, rate, second, s.Length, 185f, 165f, Wave.Square, 0.5f, 0.003f, 0.05f);
        Sweep(s, rate, second, s.Length, 185f, 165f, Wave.Sine, 0.8f, 0.003f, 0.06f);
        return s;
    }

    // A rising major arpeggio, the last note held.
    private static float[] Win(int rate)
    {
        float[] notes = [523.25f, 659.26f, 783.99f, 1046.5f];
        return Melody(rate, notes, step: 0.1f, last: 0.45f);
    }

    // Three falling notes of a minor chord, the last one sagging further.
    private static float[] Fail(int rate)
    {
        float[] notes = [392f, 311.13f, 261.63f];
        var s = Melody(rate, notes, step: 0.17f, last: 0.6f, lastTo: 220f);
        return s;
    }

    private static float[] Melody(int rate, float[] notes, float step, float last, float lastTo = 0f)
    {
        int stepLength = Length(rate, step);
        var s = new float[stepLength * (notes.Length - 1) + Length(rate, last)];
        for (int n = 0; n < notes.Length; n++)
        {
            int start = n * stepLength;
            bool final = n == notes.Length - 1;
            int end = final ? s.Length : start + stepLength;
            float to = final && lastTo > 0f ? lastTo : notes[n];
            float decay = final ? last * 0.35f : step * 0.6f;
            Sweep(s, rate, start, end, notes[n], to, Wave.Sine, 1f, 0.005f, decay);
            Sweep(s, rate, start, end, notes[n], to, Wave.Square, 0.22f, 0.005f, decay * 0.7f);
        }
        return s;
    }

    private enum Wave { Sine, Square }

    /// <summary>Adds a tone between samples <paramref name="start"/> and <paramref name="end"/>, its pitch gliding exponentially from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    private static void Sweep(float[] s, int rate, int start, int end, float from, float to, Wave wave, float level, float attack, float decay)
    {
        double phase = 0;
        int count = end - start;
        double ratio = to / from;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)rate;
            double f = from * Math.Pow(ratio, i / (double)count);
            phase += f / rate;
            phase -= Math.Floor(phase);
            float v = wave == Wave.Sine ? MathF.Sin((float)(phase * 2 * Math.PI)) : phase < 0.5 ? 1f : -1f;
            s[start + i] += level * Envelope(t, attack, decay) * v;
        }
    }

    /// <summary>Adds seeded white noise through a one-pole low-pass at <paramref name="cutoff"/> Hz.</summary>
    private static void Noise(float[] s, int rate, int start, int end, float level, float cutoff, float attack, float decay, uint seed)
    {
        uint state = seed * 2654435761u | 1u;
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate);
        float y = 0f;
        for (int i = start; i < end; i++)
        {
            // xorshift32: the same noise every run.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = state / (float)uint.MaxValue * 2f - 1f;
            y += a * (white - y);
            s[i] += level * Envelope((i - start) / (float)rate, attack, decay) * y;
        }
    }

    // Linear attack, then exponential decay with time constant `decay`.
    private static float Envelope(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    private static void Edges(float[] s, int rate)
    {
        int edge = Math.Min(Length(rate, EdgeSeconds), s.Length / 2);
        for (int i = 0; i < edge; i++)
        {
            float g = i / (float)edge;
            s[i] *= g;
            s[s.Length - 1 - i] *= g;
        }
    }

    private static void Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (float v in s)
            max = Math.Max(max, Math.Abs(v));
        if (max <= 0f)
            return;
        float g = peak / max;
        for (int i = 0; i < s.Length; i++)
            s[i] *= g;
    }

    private static int Length(int rate, float seconds) => Math.Max(1, (int)(rate * seconds));
}
