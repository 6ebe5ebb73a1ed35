using Volley.Game.Bots;
using Volley.Sim.Tests.Fixtures;

namespace Volley.Sim.Tests;

public class LevelRunnerTests
{
    [Fact]
    public void Levels_play_to_their_end_go_on_after_the_end_screen_and_count_their_own_errors()
    {
        var sim = new SimScene(
            new FakeScript(1.0, LevelOutcome.Win, ErrorAt: 0.5),
            new FakeScript(2.0, LevelOutcome.Fail));
        var results = sim.Runner(levels: 3).Run().ToList();

        Assert.Equal([0, 1, 1], results.Select(r => r.Level));
        Assert.Equal([LevelOutcome.Win, LevelOutcome.Fail, LevelOutcome.Fail], results.Select(r => r.Outcome));
        Assert.Equal([1, 0, 0], results.Select(r => r.Errors));
        Assert.InRange(results[0].GameSeconds, 0.98, 1.04);
        Assert.InRange(results[1].GameSeconds, 1.98, 2.04);
        Assert.All(results, r => Assert.False(r.Stalled));
        Assert.Equal(3, sim.Flow.Starts);
        // Next comes half a second (the end screen) after each end.
        Assert.All(sim.Flow.NextFrames.Zip(sim.Flow.EndFrames), p => Assert.InRange(p.First - p.Second, 29, 31));
        Assert.True(results[0].StepMsP99 >= results[0].StepMsP50);
        Assert.Equal(0, results[0].Reloads);
    }

    [Fact]
    public void A_level_that_does_not_end_within_the_bound_is_a_timeout_and_the_run_stops()
    {
        var sim = new SimScene(new FakeScript(-1));
        var results = sim.Runner(levels: 3, maxSeconds: 1.5).Run().ToList();

        var only = Assert.Single(results);
        Assert.Equal(LevelOutcome.Timeout, only.Outcome);
        Assert.InRange(only.GameSeconds, 1.4, 1.5);
        Assert.False(only.IsClean);
        Assert.Empty(sim.Flow.NextFrames);
    }

    [Fact]
    public void An_ended_level_whose_next_scene_never_loads_is_stalled_and_the_run_stops()
    {
        var sim = new SimScene(new FakeScript(0.2));
        sim.Flow.ReloadOnNext = false;
        var results = sim.Runner(levels: 2).Run().ToList();

        var only = Assert.Single(results);
        Assert.Equal(LevelOutcome.Win, only.Outcome);
        Assert.True(only.Stalled);
        Assert.Single(sim.Flow.NextFrames);
    }

    [Fact]
    public void A_reload_in_the_middle_of_a_level_starts_play_again_and_the_level_goes_on()
    {
        var sim = new SimScene(new FakeScript(1.0, ReloadAt: 0.5));
        var result = sim.Runner(levels: 1).Run().Single();

        Assert.Equal(LevelOutcome.Win, result.Outcome);
        Assert.Equal(1, result.Reloads);
        Assert.Equal(2, sim.Flow.Starts);
        // Half a second before the reload, a full second after it.
        Assert.InRange(result.GameSeconds, 1.48, 1.56);
    }

    [Fact]
    public void The_runner_puts_the_scripted_player_into_every_loaded_scene()
    {
        var sim = new SimScene(new FakeScript(0.2));
        var runner = sim.Runner(levels: 2);
        _ = runner.Run().ToList();

        var player = Assert.IsType<ScriptedPlayer>(runner.Player);
        Assert.Same(sim.World.ActiveScene, player.SceneObject.Scene);
        Assert.Equal(0, sim.World.Log.ErrorCount);
    }

    [Fact]
    public void Without_the_scene_Level_the_runner_says_so()
    {
        var world = new World();
        var runner = new LevelRunner(world, new RunOptions(), new FakeFlow(world, new FakeScript(1)));

        var ex = Assert.Throws<InvalidOperationException>(runner.Begin);
        Assert.Equal("scene Level is not registered", ex.Message);
    }
}
