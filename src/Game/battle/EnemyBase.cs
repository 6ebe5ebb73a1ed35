using Core.Manager;
using System.Collections;
using System.Globalization;
using Volley.Engine.Jobs;

/// <summary>
/// The enemy's base at the far end of the field, the player's goal. Once play starts (<see cref="ST"/>)
/// it sends the level's enemy waves and, every <see cref="interval"/> seconds, fires a projectile at
/// the nearest ally nearer than <see cref="distance"/>. Allied units attack it; when its hit points
/// run out it plays its destruction effect, sends the allies on to <see cref="nextTarget"/>, ends
/// the level as won and hides itself. A wave places no units beyond the crowd manager's ceiling
/// (<see cref="CharacterManager.maxUnits"/>).
/// <para>A shooting cycle measures the allies' distances with a parallel job
/// (<see cref="JobEmenyBase"/>), picks the nearest one at once and fires one frame later; the target
/// is the ally the job measured, and the shot is dropped if that unit is no longer an active ally
/// in the same life (<see cref="Character.Life"/>) by then. A projectile hits only the life of the unit it was fired at (see <see cref="Bullet"/>).
/// The cycle's job memory is released before the frame ends. Main thread only, apart
/// from the job's invocations.</para>
/// </summary>
public class EnemyBase : GetAttack
{
    /// <summary>The single enemy base, set when it is created.</summary>
    public static EnemyBase instance = null!;

    /// <summary>Shows the current hit points.</summary>
    public WorldText hpText = null!;

    /// <summary>Current hit points; the level's <c>enemyBaseHP</c> from the first frame, never below 0.</summary>
    public int hp;

    // The very list of the level row, so edits made while the level runs are seen.
    private List<SpawnEnemy> spawnEnemies = new();

    /// <summary>Damage of each projectile.</summary>
    public int damage;

    /// <summary>Range of the shots: only allies strictly nearer than this are targeted.</summary>
    public float distance;

    /// <summary>Game seconds between shooting cycles.</summary>
    public float interval;

    /// <summary>Where the allies run once the base has fallen.</summary>
    public SceneNode nextTarget = null!;

    /// <summary>The destruction effect, a child of the base; detached when it plays so it outlives the base.</summary>
    public ParticleEffect part = null!;

    /// <summary>Offset from the base's position at which new enemies are placed.</summary>
    public Vector3 spawnOff;

    /// <summary>Authored, read by nothing: the first wave is placed at once.</summary>
    public float levelSpawnDelay;

    protected override void OnCreate() => instance = this;

    protected override void Start()
    {
        var level = GManager.instance.levelData;
        hp = level.enemyBaseHP;
        ShowHp();
        spawnEnemies = level.spawnEnemies;
    }

    /// <summary>Starts the waves, then the shooting; the first step of each runs inside this call.</summary>
    public void ST()
    {
        StartRoutine(Spawn());
        StartRoutine(Shoot());
    }

    /// <summary>Takes <paramref name="damage"/> hit points; at 0 or below the level is won.</summary>
    public override void Attack(int damage)
    {
        hp -= damage;
        if (hp <= 0)
        {
            hp = 0;
            part.Node.SetParent(null, keepWorldPosition: true);
            part.Play();
            CharacterManager.instance.WinAndGotoNext();
            GManager.instance.GameWin();
            SceneObject.SetActive(false);
        }
        ShowHp();
    }

    private void ShowHp() => hpText.SetNumber(hp);

    private IEnumerator Spawn()
    {
        for (int i = 0; i < spawnEnemies.Count && GManager.gState != GState.End; i++)
        {
            var wave = spawnEnemies[i];
            var wait = WaitSeconds.Of(wave.nextDelay);
            var crowd = CharacterManager.instance;
            for (int n = 0; n < wave.number && crowd.HasRoom(); n++)
            {
                var unit = GManager.instance.poolings.characterPooling[wave.level].GetPoolingObject<Character>();
                unit.Set(wave.level, Node, true, null);
                unit.Node.Position = Node.Position + spawnOff;
            }
            yield return wait;
        }
    }

    private IEnumerator Shoot()
    {
        var wait = new WaitSeconds(interval);
        while (GManager.gState != GState.End)
        {
            var (target, range) = NearestAllyInRange();
            int life = target?.Life ?? 0;
            yield return null;
            if (target != null && target.SceneObject.ActiveInScene && !target.isEnemy && target.Life == life)
            {
                var bullet = GManager.instance.poolings.bulletPooling.GetPoolingObject<Bullet>();
                bullet.Node.Position = Node.Position;
                bullet.Attack(target, damage, range);
            }
            yield return wait;
        }
    }

    /// <summary>
    /// Runs the distance job over the allies and returns the nearest one strictly within
    /// <see cref="distance"/> (the lowest index among equals; a distance of 0 counts as none), or
    /// null. Releases the job's node list and array before it returns.
    /// </summary>
    private (Character? target, float distance) NearestAllyInRange()
    {
        var nodes = CharacterManager.instance.GetAlliesTransform();
        var enemyPos = new JobArray<(float distance, int index)>(nodes.Count);
        try
        {
            var job = new JobEmenyBase { range = distance, basePos = Node.Position, enemyPos = enemyPos };
            World.Jobs.Run(ref job, nodes);
            int best = JobEmenyBase.Nearest(enemyPos, out float bestDistance);
            return best < 0 ? (null, 0f) : (nodes[best].SceneObject.GetComponent<Character>(), bestDistance);
        }
        finally
        {
            enemyPos.Dispose();
            nodes.Dispose();
        }
    }
}
