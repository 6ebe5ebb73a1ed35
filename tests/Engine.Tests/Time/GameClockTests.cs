using Volley.Engine.Time;

namespace Volley.Engine.Tests.Time;

public class GameClockTests
{
    [Theory]
    // real delta, time scale, game delta, real delta seen
    [InlineData(0.02f, 1f, 0.02f, 0.02f)]
    [InlineData(0.1f, 1f, 0.1f, 0.1f)]
    [InlineData(0.25f, 1f, 0.1f, 0.1f)]
    [InlineData(5f, 1f, 0.1f, 0.1f)]
    [InlineData(0.05f, 0.5f, 0.025f, 0.05f)]
    [InlineData(0.5f, 2f, 0.2f, 0.1f)]
    [InlineData(0.05f, 0f, 0f, 0.05f)]
    [InlineData(-0.05f, 1f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 1f, 0f, 0f)]
    public void A_frame_takes_the_capped_real_delta_scaled_by_the_time_scale(float realDelta, float timeScale, float gameDelta, float unscaled)
    {
        var w = TestWorld.Empty();
        w.World.Time.TimeScale = timeScale;

        w.World.Step(realDelta);

        Assert.Equal(gameDelta, w.World.Time.DeltaTime, 6);
        Assert.Equal(unscaled, w.World.Time.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void Game_and_real_time_add_up_frame_by_frame_and_frames_are_counted_from_one()
    {
        var w = TestWorld.Empty();
        Assert.Equal(0, w.World.Time.FrameCount);

        w.Step(10, 0.1f);
        w.World.Time.TimeScale = 0f;
        w.Step(5, 0.1f);
        w.World.Time.TimeScale = 3f;
        w.Step(1, 0.5f);

        Assert.Equal(16, w.World.Time.FrameCount);
        Assert.Equal(1.0 + 0.3, w.World.Time.Time, 5);
        Assert.Equal(1.6, w.World.Time.UnscaledTime, 5);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void The_time_scale_takes_no_negative_or_unreal_values(float set, float read)
    {
        var clock = new GameClock { TimeScale = set };
        Assert.Equal(read, clock.TimeScale);
    }

    [Fact]
    public void Per_frame_calls_see_the_clock_already_advanced_for_their_frame()
    {
        var w = TestWorld.Empty();
        var seen = new List<(long Frame, float Delta)>();
        w.Scene.CreateObject("clock reader").AddComponent<Hooks>().onUpdate = h => seen.Add((h.Time.FrameCount, h.Time.DeltaTime));

        w.World.Step(0.02f);
        w.World.Step(0.04f);

        Assert.Equal([(1L, 0.02f), (2L, 0.04f)], seen);
    }
}
