using Volley.Game.Scenes;

namespace Volley.Game.Bots;

/// <summary>
/// Keeps about <see cref="crowd"/> units on the field while the level is played, half on each
/// side, for measuring the game at scale. Every <see cref="interval"/> seconds of game time it tops
/// each side up by at most a tenth of its share, with units of the lowest levels set up the way the
/// game sets them up: allies from a board slot, as a cannon's shot does, enemies at the enemy
/// base, as a wave does. A side that has grown past its share by more than that tenth (strong
/// allies from merged cannons outlive the enemies they meet) loses its oldest units, so the crowd
/// stays about the same size however long the level runs.
/// <para>
/// Before play (<see cref="FillPools"/>) the pools of the kept units' levels are filled to what
/// the crowd takes of them, the other unit pools and the effect pools to a few, so that building
/// the crowd makes almost no new objects while the level runs, the measured frames are those of a
/// crowd at its size, and no unit is made that the crowd never uses.
/// </para>
/// Main thread only.
/// </summary>
public sealed class CrowdKeeper : Component
{
    /// <summary>Effects of each kind made before play; at most about ten play at once at any crowd size.</summary>
    public const int EffectRoom = 24;

    /// <summary>Units of each level made before play for the level's own cannons and waves.</summary>
    public const int LevelRoom = 256;

    /// <summary>
    /// Most units a kept crowd may have. Every unit of the crowd is made before play; at this size a
    /// frame takes about as long as it plays, and the process a few hundred MB.
    /// </summary>
    public const int MaxCrowd = 20_000;

    /// <summary>Units to keep on the field, both sides together.</summary>
    public int crowd;

    public float interval = 0.25f;

    public int seed;

    private Random _random = null!;
    private float _wait;

    protected override void Start() => _random = new Random(seed);

    /// <summary>
    /// Puts a keeper of <paramref name="crowd"/> units (at least 1), seeded with
    /// <paramref name="seed"/>, on <paramref name="host"/> in a built scene and fills the pools for it.
    /// </summary>
    public static CrowdKeeper AddTo(SceneObject host, int crowd, int seed)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentOutOfRangeException.ThrowIfLessThan(crowd, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(crowd, MaxCrowd);
        var keeper = host.AddComponent<CrowdKeeper>();
        keeper.crowd = crowd;
        keeper.seed = seed;
        keeper.FillPools();
        return keeper;
    }

    /// <summary>
    /// Keeps a crowd of <paramref name="crowd"/> units in every level scene <paramref name="world"/>
    /// loads from now on (the window's <c>--crowd</c>), on an object of its own, the same seed each load.
    /// </summary>
    public static void Attach(World world, int crowd, int seed)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentOutOfRangeException.ThrowIfLessThan(crowd, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(crowd, MaxCrowd);
        world.SceneLoaded += scene =>
        {
            if (scene.Name == Levels.Level)
                AddTo(scene.CreateObject("Crowd"), crowd, seed);
        };
    }

    /// <summary>
    /// Fills every unit pool in use to a side's share of <see cref="crowd"/>, and the pools of the
    /// effects a crowd plays all the time (deaths, shots) to <see cref="EffectRoom"/>: a request
    /// for an effect takes any that has stopped, so a few cover any crowd. The cannon pool gets one
    /// cannon per board slot, so a board filling up during play makes none.
    /// </summary>
    public void FillPools()
    {
        var manager = GManager.instance;
        if (crowd <= 0 || manager == null || manager.SceneObject.Scene != SceneObject.Scene)
            return;
        var pools = manager.poolings;
        var units = pools.characterPooling;
        int kept = KeptLevels(units.Length);
        // The kept units are drawn evenly from the first levels; a side may overshoot its share by
        // a step before it is trimmed, and the draw is random, so each of those pools gets a
        // tenth more than its even part. The level's own cannons and waves add a few of any level.
        int perKeptLevel = kept == 0 ? 0 : (crowd + 2 * Step(crowd / 2)) * 11 / (10 * kept);
        for (int level = 0; level < units.Length; level++)
            units[level]?.Prefill(level < kept ? perKeptLevel + LevelRoom : LevelRoom);
        // One cannon per slot is the most a board holds at once.
        if (CanonManager.instance is { } board)
            pools.canonPooling?.Prefill(board.targets.Length);
        pools.alliesBloodPooling?.Prefill(EffectRoom);
        pools.enemyBloodPooling?.Prefill(EffectRoom);
        pools.canonShootParticlePooling?.Prefill(EffectRoom);
    }

    protected override void Update()
    {
        if (crowd <= 0 || GManager.gState != GState.Playing)
            return;
        _wait -= Time.DeltaTime;
        if (_wait > 0f)
            return;
        _wait = interval;
        var units = CharacterManager.instance;
        if (units == null)
            return;
        int share = crowd / 2;
        int step = Step(share);
        TopUp(false, Math.Min(step, share - units.allies.Count));
        TopUp(true, Math.Min(step, crowd - share - units.enemys.Count));
        Trim(units.allies, share + step, step);
        Trim(units.enemys, crowd - share + step, step);
    }

    // Units added or retired per side at a look: a tenth of the side's share.
    private static int Step(int share) => Math.Max(1, share / 10);

    // The kept units are of the first three levels (fewer when the game has fewer).
    private static int KeptLevels(int levels) => Math.Min(3, levels);

    // Retires at most step of the oldest units of a side above its bound; each death takes its
    // unit out of the list.
    private static void Trim(List<Character> side, int bound, int step)
    {
        for (int i = 0; i < step && side.Count > bound; i++)
            side[0].Die();
    }

    private void TopUp(bool isEnemy, int count)
    {
        var pools = GManager.instance.poolings.characterPooling;
        if (count <= 0 || pools.Length == 0)
            return;
        var enemyBase = EnemyBase.instance;
        var slots = CanonManager.instance.targets;
        if ((isEnemy && enemyBase == null) || (!isEnemy && slots.Length == 0))
            return;
        for (int i = 0; i < count; i++)
        {
            int level = _random.Next(KeptLevels(pools.Length));
            var unit = pools[level].GetPoolingObject<Character>();
            if (isEnemy)
            {
                unit.Set(level, enemyBase!.Node, true, null);
                unit.Node.Position = enemyBase.Node.Position + enemyBase.spawnOff;
            }
            else
            {
                unit.Set(level, slots[_random.Next(slots.Length)], false, null);
            }
        }
    }
}
