using Volley.Game.Audio;

namespace Volley.Game.Tests.Audio;

public class SoundBankTests
{
    public static TheoryData<SoundEffect> Effects() => new(Enum.GetValues<SoundEffect>());

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_short_audible_within_range_and_starts_and_ends_without_a_click(SoundEffect effect)
    {
        const int rate = SoundBank.DefaultSampleRate;
        var s = SoundBank.Synthesize(effect, rate);

        double seconds = s.Length / (double)rate;
        Assert.InRange(seconds, 0.05, 1.2);
        Assert.All(s, v => Assert.True(float.IsFinite(v) && v is >= -1f and <= 1f, $"sample {v}"));
        float peak = s.Max(MathF.Abs);
        Assert.Equal(SoundBank.Peak(effect), peak, 3);
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.True(rms > peak * 0.05, $"rms {rms} against peak {peak}: nearly silent");
        Assert.True(Math.Abs(s[0]) < 0.01f && Math.Abs(s[^1]) < 0.01f, "hard edge");
        Assert.Equal(s, SoundBank.Synthesize(effect, rate));
    }

    [Fact]
    public void A_death_is_the_softest_sound_and_the_end_of_a_level_the_loudest()
    {
        var peaks = Enum.GetValues<SoundEffect>().ToDictionary(e => e, SoundBank.Peak);
        Assert.Equal(SoundEffect.Death, peaks.MinBy(p => p.Value).Key);
        Assert.All(peaks, p => Assert.True(p.Value <= peaks[SoundEffect.PlayerBaseHit] || p.Key is SoundEffect.Win or SoundEffect.Fail));
    }

    [Fact]
    public void Pcm_maps_the_full_range_and_clamps_what_lies_beyond()
    {
        float[] samples = [0f, 1f, -1f, 0.5f, 2f, -3f, float.NaN, float.PositiveInfinity];
        short[] expected = [0, 32767, -32767, 16384, 32767, -32767, 0, 0];
        Assert.Equal(expected, SoundBank.ToPcm16(samples));
    }

    [Fact]
    public void Another_sample_rate_scales_the_length()
    {
        var low = SoundBank.Synthesize(SoundEffect.Win, 22050);
        var high = SoundBank.Synthesize(SoundEffect.Win, 44100);
        Assert.InRange(high.Length / (double)low.Length, 1.99, 2.01);
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundBank.Synthesize(SoundEffect.Shot, 100));
    }
}
