/// <summary>
/// Keeps about <see cref="crowd"/> units on the field while the level is played, half on each
/// side, for measuring the game at scale. Every <see cref="interval"/> seconds of game time it tops
/// each side up by at most a tenth of its share, with units of the lowest levels set up the way the
/// game sets them up: allies from a board slot, as a cannon's shot does, enemies at the enemy
/// base, as a wave does. Main thread only.
/// </summary>
public sealed class CrowdKeeper : Component
{
    /// <summary>Units to keep on the field, both sides together.</summary>
    public int crowd;

    public float interval = 0.25f;

    public int seed;

    private Random _random = null!;
    private float _wait;

    protected override void Start() => _random = new Random(seed);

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
        int step = Math.Max(1, share / 10);
        TopUp(false, Math.Min(step, share - units.allies.Count));
        TopUp(true, Math.Min(step, crowd - share - units.enemys.Count));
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
            int level = _random.Next(Math.Min(3, pools.Length));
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
