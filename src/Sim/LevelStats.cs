namespace Volley.Sim;

/// <summary>
/// Counts the units of one level as they come and go: a unit is counted for its side each time it
/// is set up from its pool, and counted as killed each time it dies (is put back in its pool).
/// <para>
/// The counts come from <see cref="UnitWatch"/> components that <see cref="Watch"/> puts on the unit
/// templates and the pooled units, so every copy a pool makes carries one. A unit's side is only
/// known after its set-up, which follows its activation within the same call; a watch therefore
/// reports its activation here as pending, and the side is read at the next
/// <see cref="Resolve"/> (the level runner calls it after every frame) or at the unit's death,
/// whichever comes first. A unit that dies and is set up again within one frame is counted twice,
/// as it should be. Units a full pool hands out again without deactivating them (a pool with a
/// bound that is reached) are not seen.
/// </para>
/// Main thread only; allocates nothing once its pending list has grown to the largest crowd.
/// </summary>
public sealed class LevelStats
{
    private readonly List<UnitWatch> _pending = new();

    /// <summary>Allies set up: fired by cannons and copied by gates.</summary>
    public int AlliesSpawned { get; private set; }

    public int EnemiesSpawned { get; private set; }

    public int AlliesKilled { get; private set; }

    public int EnemiesKilled { get; private set; }

    /// <summary>A unit of the given side was set up.</summary>
    public void UnitSetUp(bool isEnemy)
    {
        if (isEnemy)
            EnemiesSpawned++;
        else
            AlliesSpawned++;
    }

    /// <summary>A unit of the given side died.</summary>
    public void UnitDied(bool isEnemy)
    {
        if (isEnemy)
            EnemiesKilled++;
        else
            AlliesKilled++;
    }

    /// <summary>Starts counting from zero; pending activations are dropped.</summary>
    public void Reset()
    {
        foreach (var w in _pending)
            w.Pending = false;
        _pending.Clear();
        AlliesSpawned = EnemiesSpawned = AlliesKilled = EnemiesKilled = 0;
    }

    /// <summary>
    /// Puts a watch on the template and on every pooled object of each unit pool of
    /// <paramref name="poolings"/> (both sets). Pools or templates that are not set are skipped.
    /// </summary>
    public void Watch(GameManagerData.Poolings poolings)
    {
        ArgumentNullException.ThrowIfNull(poolings);
        WatchAll(poolings.normarCharacterPooling);
        WatchAll(poolings.highCharacterPooling);
    }

    /// <summary>Reads the side of every unit activated since the last call and counts it.</summary>
    public void Resolve()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var w = _pending[i];
            if (w.Pending)
                Count(w);
        }
        _pending.Clear();
    }

    internal void Activated(UnitWatch watch)
    {
        if (watch.Pending)
            Count(watch);
        watch.Pending = true;
        _pending.Add(watch);
    }

    internal void Deactivated(UnitWatch watch)
    {
        if (watch.Pending)
            Count(watch);
        UnitDied(watch.IsEnemy);
    }

    private void Count(UnitWatch watch)
    {
        watch.Pending = false;
        UnitSetUp(watch.IsEnemy);
    }

    private void WatchAll(Pooling[]? pools)
    {
        if (pools == null)
            return;
        foreach (var pool in pools)
        {
            if (pool == null)
                continue;
            if (pool.template != null)
                Attach(pool.template);
            foreach (var obj in pool.pool)
            {
                if (obj != null)
                    Attach(obj);
            }
        }
    }

    private void Attach(SceneObject unit) => unit.GetOrAddComponent<UnitWatch>().stats = this;
}
