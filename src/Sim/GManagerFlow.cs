using Volley.Engine.Analytics;

namespace Volley.Sim;

/// <summary>
/// The game's level flow for the level runner: <c>GameStart</c> and <c>Next</c> of the game
/// manager, its state, level and money. How a level ended is taken from what the game manager
/// reports to analytics (completed or failed): the flow puts an <see cref="AnalyticsTap"/> in front
/// of the world's analytics when it is made.
/// </summary>
public sealed class GManagerFlow : ILevelFlow
{
    private readonly AnalyticsTap _tap;

    public GManagerFlow(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _tap = world.Analytics as AnalyticsTap ?? new AnalyticsTap(world.Analytics);
        world.Analytics = _tap;
    }

    public GState State => GManager.gState;

    public int Level => GManager.instance?.level ?? 0;

    public int Money => GManager.instance?.datas.money ?? 0;

    public LevelOutcome? Outcome => _tap.Outcome;

    public void SceneLoaded(Scene scene, LevelStats stats)
    {
        var manager = GManager.instance;
        if (manager != null && manager.SceneObject.Scene == scene)
            stats.Watch(manager.poolings);
    }

    public void Start()
    {
        _tap.Outcome = null;
        GManager.instance.GameStart();
    }

    public void Next() => GManager.instance.Next();
}
