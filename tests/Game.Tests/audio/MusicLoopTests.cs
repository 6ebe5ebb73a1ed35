using Volley.Game.Audio;

namespace Volley.Game.Tests.Audio;

public class MusicLoopTests
{
    [Theory]
    [InlineData(44100)]
    [InlineData(22050)]
    public void The_loop_is_finite_in_range_of_its_length_and_the_same_every_time(int rate)
    {
        var s = MusicLoop.Synthesize(rate);
        Assert.Equal(MusicLoop.Length(rate), s.Length);
        Assert.InRange(s.Length / (double)rate, MusicLoop.Seconds - 0.001, MusicLoop.Seconds + 0.001);
        Assert.All(s, v => Assert.True(float.IsFinite(v) && v is >= -1f and <= 1f, $"sample {v}"));
        Assert.Equal(MusicLoop.Peak, s.Max(MathF.Abs), 3);
        Assert.Equal(s, MusicLoop.Synthesize(rate));
    }

    [Fact]
    public void Played_over_and_over_the_loop_has_no_seam()
    {
        var s = MusicLoop.Synthesize();
        // The join from the last sample to the first is no bigger a step than the loop takes
        // anywhere inside itself (a click would be a step far beyond those).
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++)
            steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        float typical = steps[(int)(steps.Length * 0.99)];
        Assert.True(Math.Abs(s[0] - s[^1]) <= typical, $"seam {Math.Abs(s[0] - s[^1])} against {typical}");
        // And the end is not silence stitched to silence: something sounds across the join.
        Assert.True(s.TakeLast(200).Concat(s.Take(200)).Max(MathF.Abs) > 0.01f);
    }

    [Fact]
    public void A_win_or_a_fail_ducks_the_music_for_its_length_and_it_comes_back()
    {
        var duck = new MusicDuck();
        Assert.Equal(1f, duck.Gain(0));
        Assert.True(MusicDuck.Ducks(SoundEffect.Win) && MusicDuck.Ducks(SoundEffect.Fail));
        Assert.False(MusicDuck.Ducks(SoundEffect.Shot));
        duck.Duck(10, 1.2);
        Assert.Equal(MusicDuck.DuckGain, duck.Gain(10.5));
        Assert.Equal(MusicDuck.DuckGain, duck.Gain(11.2));
        Assert.InRange(duck.Gain(11.2 + MusicDuck.Release / 2), MusicDuck.DuckGain + 0.01f, 0.99f);
        Assert.Equal(1f, duck.Gain(11.2 + MusicDuck.Release));
        // A shorter duck inside a longer one does not cut it short.
        duck.Duck(20, 2);
        duck.Duck(20.5, 0.1);
        Assert.Equal(MusicDuck.DuckGain, duck.Gain(21.5));
    }
}
