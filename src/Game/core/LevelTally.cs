/// <summary>
/// What happened in the level being played, for the end screens: seconds played, units fired,
/// merges, enemies killed and money earned. The game's own code reports each moment as it happens
/// (<see cref="Fired"/>, <see cref="Merged"/>, <see cref="Killed"/>, <see cref="Earned"/>); the
/// tally only counts, so it changes nothing of the battle. One lives in each loaded level and
/// publishes itself as <see cref="instance"/>, so a reload starts from zero. The places of the
/// latest kills are kept in a small ring for the HUD's coins. Main thread only.
/// </summary>
public sealed class LevelTally : Component
{
    /// <summary>Places of kills remembered for the HUD; older ones are overwritten.</summary>
    public const int KillRing = 32;

    public static LevelTally? instance;

    private readonly Vector3[] _killPlaces = new Vector3[KillRing];

    /// <summary>Game seconds the level has been played (state Playing).</summary>
    public float Seconds { get; private set; }

    /// <summary>Units the cannons fired onto the field.</summary>
    public int UnitsFired { get; private set; }

    public int Merges { get; private set; }

    public int EnemiesKilled { get; private set; }

    /// <summary>Money gained (rewards), not counting what was spent.</summary>
    public long MoneyEarned { get; private set; }

    /// <summary>The live tally, or null when no level is loaded.</summary>
    public static LevelTally? Current => instance is { IsDestroyed: false } t ? t : null;

    protected override void OnCreate() => instance = this;

    protected override void Update()
    {
        if (GManager.gState == GState.Playing)
            Seconds += Time.DeltaTime;
    }

    public static void Fired()
    {
        if (Current is { } t)
            t.UnitsFired++;
    }

    public static void Merged()
    {
        if (Current is { } t)
            t.Merges++;
    }

    /// <summary>An enemy died at <paramref name="place"/>.</summary>
    public static void Killed(Vector3 place)
    {
        if (Current is not { } t)
            return;
        t._killPlaces[t.EnemiesKilled % KillRing] = place;
        t.EnemiesKilled++;
    }

    public static void Earned(int amount)
    {
        if (amount > 0 && Current is { } t)
            t.MoneyEarned += amount;
    }

    /// <summary>Where kill number <paramref name="index"/> (0-based, one of the latest <see cref="KillRing"/>) happened.</summary>
    public Vector3 KillPlace(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, EnemiesKilled);
        ArgumentOutOfRangeException.ThrowIfLessThan(index, EnemiesKilled - KillRing);
        return _killPlaces[index % KillRing];
    }
}
