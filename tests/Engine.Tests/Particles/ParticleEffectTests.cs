using Volley.Engine.Particles;
using Volley.Engine.Tests.Tweening;

namespace Volley.Engine.Tests.Particles;

public class ParticleEffectTests
{
    private static (MotionWorld, ParticleEffect) Build(float duration)
    {
        var w = new MotionWorld(0.1f);
        var effect = w.Scene.CreateObject("muzzle").AddComponent<ParticleEffect>();
        effect.Duration = duration;
        return (w, effect);
    }

    [Fact]
    public void An_effect_plays_for_its_duration_of_game_time()
    {
        var (w, fx) = Build(1.5f);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0f, fx.Elapsed);

        fx.Play();
        Assert.True(fx.IsPlaying);
        w.Step(14);
        Assert.True(fx.IsPlaying);
        Assert.Equal(1.4f, fx.Elapsed, 1e-4f);
        w.Step();
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void At_time_scale_0_an_effect_keeps_playing_and_slower_time_stretches_it()
    {
        var (w, fx) = Build(1.5f);
        fx.Play();
        w.World.Time.TimeScale = 0f;
        w.Step(100);
        Assert.True(fx.IsPlaying);

        w.World.Time.TimeScale = 0.5f;
        w.Step(29);
        Assert.True(fx.IsPlaying);
        w.Step();
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Play_restarts_a_playing_effect_and_stop_ends_it()
    {
        var (w, fx) = Build(1f);
        fx.Play();
        w.Step(8);
        fx.Play();
        w.Step(8);
        Assert.True(fx.IsPlaying);
        Assert.Equal(2, fx.PlayCount);
        w.Step(2);
        Assert.False(fx.IsPlaying);

        fx.Play();
        fx.Stop();
        Assert.False(fx.IsPlaying);

        // An effect of no duration has run as soon as it starts.
        fx.Duration = 0f;
        fx.Play();
        Assert.False(fx.IsPlaying);
        Assert.Contains(fx, w.World.Animation.ParticleEffects);
    }
}
