namespace Volley.Sim;

/// <summary>
/// The level flow as the level runner sees it: start play, read the state, go on to the next
/// level. <see cref="GManagerFlow"/> is the game's; tests give their own.
/// </summary>
public interface ILevelFlow
{
    GState State { get; }

    /// <summary>Index of the level being played.</summary>
    int Level { get; }

    int Money { get; }

    /// <summary>How the level ended, once it has; null before.</summary>
    LevelOutcome? Outcome { get; }

    /// <summary>A scene has been loaded and gone live; called before its first frame.</summary>
    void SceneLoaded(Scene scene, LevelStats stats);

    /// <summary>Starts play (after the scene's first frame).</summary>
    void Start();

    /// <summary>Leaves the ended level for the next one (or the same one again after a loss).</summary>
    void Next();
}
