namespace Volley.Game.Audio;

/// <summary>
/// Finds the moments of a level that make a sound by watching its state once a frame, without
/// the battle code knowing: shots, merges, purchases and deaths by the play counts of their pooled
/// effects (muzzle flash, upgrade flash, spawn flash, blood), hits on a base by its hit points
/// dropping, and the end of the level by the game state reaching <c>End</c> with the win or the
/// fail screen up. Moments of one kind seen in the same frame share one cue; a
/// <see cref="SoundRateLimit"/> spaces them out in real time. The cues of a frame wait in
/// <see cref="Cues"/> until the window takes them (<see cref="TakeCues"/>) or the next frame
/// starts, so a run without sound keeps nothing. The window finds it in the scene. Main thread only.
/// </summary>
public sealed class GameSounds : Component
{
    private readonly List<SoundCue> _cues = new();
    private readonly List<SoundEffect> _asked = new();
    private readonly SoundRateLimit _limit = new();
    private readonly PlayCounter _shots = new();
    private readonly PlayCounter _merges = new();
    private readonly PlayCounter _spawns = new();
    private readonly PlayCounter _allyDeaths = new();
    private readonly PlayCounter _enemyDeaths = new();
    private HitWatch<Base> _baseHits;
    private HitWatch<EnemyBase> _enemyBaseHits;
    private GState _state;
    private int _shotTotal, _mergeTotal, _spawnTotal, _deathTotal;
    private bool _started;

    /// <summary>The cues found in the latest frame and not yet taken, in a fixed order.</summary>
    public IReadOnlyList<SoundCue> Cues => _cues;

    protected override void OnDeactivate()
    {
        _cues.Clear();
        _asked.Clear();
        _started = false;
    }

    /// <summary>
    /// Asks for <paramref name="effect"/> directly, for a moment no pool or state shows (a refused
    /// press). It joins the cues of this frame's update, or of the next one when asked for after it.
    /// </summary>
    public void Request(SoundEffect effect) => _asked.Add(effect);

    protected override void Update()
    {
        _cues.Clear();
        double askedAt = World.Time.UnscaledTime;
        foreach (var effect in _asked)
            Cue(effect, 1, askedAt);
        _asked.Clear();
        var gm = GManager.instance;
        if (gm == null || gm.IsDestroyed)
            return;
        var pools = gm.poolings;
        int shots = _shots.Count(pools.canonShootParticlePooling);
        int merges = _merges.Count(pools.canonUpgradeParticlePooling);
        int spawns = _spawns.Count(pools.canonSpawnParticlePooling);
        int deaths = _allyDeaths.Count(pools.alliesBloodPooling) + _enemyDeaths.Count(pools.enemyBloodPooling);
        if (!_started)
        {
            // The first look only takes the baseline: what happened before this hub is not news.
            _started = true;
            _shotTotal = shots;
            _mergeTotal = merges;
            _spawnTotal = spawns;
            _deathTotal = deaths;
            _state = GManager.gState;
            _baseHits.Reset(Base.instance, Base.instance?.hp ?? 0);
            _enemyBaseHits.Reset(EnemyBase.instance, EnemyBase.instance?.hp ?? 0);
            return;
        }

        double now = World.Time.UnscaledTime;
        int bought = New(ref _spawnTotal, spawns);
        Cue(SoundEffect.Purchase, bought, now);
        // A bought cannon above the first level flashes the upgrade too; that is still a purchase.
        int merged = New(ref _mergeTotal, merges);
        Cue(SoundEffect.Merge, bought > 0 ? 0 : merged, now);
        Cue(SoundEffect.Shot, New(ref _shotTotal, shots), now);
        Cue(SoundEffect.Death, New(ref _deathTotal, deaths), now);
        var playerBase = Base.instance;
        Cue(SoundEffect.PlayerBaseHit, _baseHits.Hits(playerBase, playerBase?.hp ?? 0), now);
        var enemyBase = EnemyBase.instance;
        Cue(SoundEffect.EnemyBaseHit, _enemyBaseHits.Hits(enemyBase, enemyBase?.hp ?? 0), now);

        var state = GManager.gState;
        if (state == GState.End && _state != GState.End)
        {
            bool won = gm.uIItems.winUI is { IsDestroyed: false, ActiveSelf: true }
                || (_enemyBaseHits.Seen != null && _enemyBaseHits.Seen.hp <= 0);
            Cue(won ? SoundEffect.Win : SoundEffect.Fail, 1, now);
        }
        _state = state;
    }

    /// <summary>Moves the waiting cues to <paramref name="into"/> (appending) and forgets them.</summary>
    public void TakeCues(List<SoundCue> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.AddRange(_cues);
        _cues.Clear();
    }

    // Totals only grow; one that shrank means the pools were rebuilt, and counts from there.
    private static int New(ref int total, int now)
    {
        int added = Math.Max(0, now - total);
        total = now;
        return added;
    }

    private void Cue(SoundEffect effect, int events, double now)
    {
        if (events > 0 && _limit.TryPlay(effect, now))
            _cues.Add(new SoundCue(effect, events));
    }

    /// <summary>
    /// Sees the hit points of one base drop from frame to frame. A base other than the one seen
    /// before (a new scene), none, or a destroyed one only sets the baseline, so the hit points
    /// given with those are never compared.
    /// </summary>
    private struct HitWatch<T> where T : Component
    {
        public T? Seen;
        private int _hp;

        public void Reset(T? current, int hp)
        {
            Seen = current;
            _hp = hp;
        }

        /// <summary>1 when <paramref name="current"/> is the base seen before and has lost hit points since, else 0.</summary>
        public int Hits(T? current, int hp)
        {
            if (!ReferenceEquals(current, Seen) || current == null || current.IsDestroyed)
            {
                Reset(current, hp);
                return 0;
            }
            int hit = hp < _hp ? 1 : 0;
            _hp = hp;
            return hit;
        }
    }

    /// <summary>Sums the play counts of a pool's effects; the components of the pool's objects are looked up once each.</summary>
    private sealed class PlayCounter
    {
        private readonly List<ParticleEffect?> _effects = new();
        private Pooling? _pool;

        public int Count(Pooling? pool)
        {
            if (pool == null || pool.IsDestroyed)
                return 0;
            if (!ReferenceEquals(pool, _pool))
            {
                _pool = pool;
                _effects.Clear();
            }
            // A pool only grows, so the objects already looked at keep their index.
            for (int i = _effects.Count; i < pool.pool.Count; i++)
                _effects.Add(pool.pool[i].GetComponentInChildren<ParticleEffect>(includeInactive: true));
            int total = 0;
            foreach (var effect in _effects)
            {
                if (effect != null && !effect.IsDestroyed)
                    total += effect.PlayCount;
            }
            return total;
        }
    }
}
