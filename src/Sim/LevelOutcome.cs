namespace Volley.Sim;

/// <summary>How a level played by the level runner ended.</summary>
public enum LevelOutcome
{
    Win,
    Fail,

    /// <summary>The level did not end within the runner's bound.</summary>
    Timeout,
}
