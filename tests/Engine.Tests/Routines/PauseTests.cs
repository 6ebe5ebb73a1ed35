/*
 * Checks what pausing does to waiting routines and to the clock. One test steps a world through
 * running, paused and running stretches and reads the frame in which a wait ended; the other
 * compares the clock's values before, during and after a pause.
 */
using System.Collections;
using Volley.Engine.Routines;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.Routines;

public class PauseTests
{
    private static IEnumerator Wait(object wait, List<long> resumed, Component owner)
    {
        yield return wait;
        resumed.Add(owner.Time.FrameCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Paused_frames_do_not_count_for_real_or_game_time_waits(bool realTime)
    {
        var w = TestWorld.Empty();
        var owner = w.AddProbe("R");
        w.Step();
        var resumed = new List<long>();
        // 0.1 s at 0.02 s a frame: due in the fifth frame after the yield.
        owner.StartRoutine(Wait(realTime ? new WaitRealSeconds(0.1f) : new WaitSeconds(0.1f), resumed, owner));
        long start = owner.Time.FrameCount;
        w.Step(2);
        w.World.Time.Paused = true;
        w.Step(50);
        Assert.Empty(resumed);
        w.World.Time.Paused = false;
        w.Step(2);
        Assert.Empty(resumed);
        w.Step(1);
        // Two running, fifty paused and three running frames make 55: the wait needed its five
        // running frames, while FrameCount went on through the pause.
        Assert.Equal([start + 55], resumed);
    }

    [Fact]
    public void Pausing_keeps_the_time_scale_and_real_time_running()
    {
        var w = TestWorld.Empty();
        var clock = w.World.Time;
        clock.TimeScale = 2f;
        w.Step(5);
        double game = clock.Time, real = clock.UnscaledTime, play = clock.PlayRealTime;
        clock.Paused = true;
        w.Step(5);
        Assert.Equal(0f, clock.DeltaTime);
        Assert.Equal(game, clock.Time);
        Assert.Equal(play, clock.PlayRealTime);
        Assert.Equal(real + 5 * TestWorld.FrameTime, clock.UnscaledTime, 6);
        Assert.Equal(2f, clock.TimeScale);
        clock.Paused = false;
        w.Step();
        // The first frame after the pause is scaled by 2 again, without TimeScale being set anew.
        Assert.Equal(2f * TestWorld.FrameTime, clock.DeltaTime, 6);
    }
}
