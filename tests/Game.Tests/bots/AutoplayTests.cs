using Volley.Game.Bots;
using Volley.Game.Tests.Fixtures;

namespace Volley.Game.Tests.Bots;

/// <summary>The desktop's autoplay: a scripted player and its flow put into every level scene that loads.</summary>
public sealed class AutoplayTests : IDisposable
{
    private readonly LevelFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static SceneObject[] Drivers(Scene scene) =>
        [.. scene.Objects.Where(o => o.GetComponent<AutoplayFlow>() != null)];

    [Fact]
    public void Autoplay_taps_the_start_screen_plays_the_level_and_moves_on_after_the_end_screen()
    {
        Autoplay.Attach(_f.World, seed: 3);
        var first = _f.Load();
        var driver = Assert.Single(Drivers(first));
        var player = driver.GetComponent<ScriptedPlayer>()!;
        Assert.Equal(BotSeat.PlayerSeed(3, 1), player.seed);
        Assert.Equal(0.8f, player.skill);

        // The start screen is tapped once the flow's start delay has passed, through its button.
        var startUI = GManager.instance.uIItems.startUI;
        _f.StepSeconds(0.9);
        Assert.Equal(GState.Start, GManager.gState);
        Assert.True(startUI.ActiveInScene);
        _f.StepSeconds(0.2);
        Assert.Equal(GState.Playing, GManager.gState);
        Assert.False(startUI.ActiveInScene);
        Assert.True(GManager.instance.uIItems.gameUI.ActiveInScene);

        Assert.True(_f.StepUntil(() => GManager.isEnded, 300), "the level did not end");
        Assert.Empty(_f.Errors());
        // The end screen stays up for the flow's end delay, then the next scene is asked for.
        _f.StepSeconds(2.3);
        Assert.Same(first, _f.World.ActiveScene);
        Assert.True(_f.StepUntil(() => _f.World.ActiveScene != first, 10), "the next level was not loaded");

        var second = _f.World.ActiveScene!;
        var next = Assert.Single(Drivers(second)).GetComponent<ScriptedPlayer>()!;
        Assert.Equal(BotSeat.PlayerSeed(3, 2), next.seed);
        Assert.Equal(GState.Start, GManager.gState);
        Assert.True(_f.StepUntil(() => GManager.gState == GState.Playing, 2), "the second level was not started");
        Assert.Empty(_f.Errors());
    }

    [Fact]
    public void Only_level_scenes_get_a_player()
    {
        Autoplay.Attach(_f.World, seed: 1);
        var empty = _f.World.LoadSceneNow(LevelFixture.EmptyScene);
        Assert.Empty(Drivers(empty));
        Assert.Throws<ArgumentNullException>(() => Autoplay.Attach(null!, seed: 1));
    }
}
