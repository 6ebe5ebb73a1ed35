using System.Collections;
using Volley.Engine.Diagnostics;
using Volley.Engine.Jobs;
using Volley.Game.Battle;

/// <summary>
/// Knows every live unit of the scene, by side, and steers them: every <see cref="interval"/>
/// seconds of game time its targeting loop steers one side, allies first, then enemies, and so on,
/// handing each unit of that side its nearest opponent within reach (<see cref="JobStruct"/>)
/// through <c>SetDestination</c>. When a base falls it stops the loop, sends the winners to the end
/// point and, through <see cref="GManager.Delay"/>, kills the losers that are left: the enemies one
/// second after a win, the allies 0.5, 1 and 1.5 seconds after a failure.
/// <para>Indices into <see cref="enemys"/> and <see cref="allies"/> are valid within one targeting
/// pass only. Job memory lives for one pass and is released before the pass ends. Main thread only,
/// apart from the job's invocations, which run while the pass waits for them.</para>
/// </summary>
public class CharacterManager : Component
{
    /// <summary>Game seconds between two targeting passes; read once when the loop starts.</summary>
    public float interval;

    /// <summary>The scene's crowd manager, set when it is created.</summary>
    public static CharacterManager instance = null!;

    /// <summary>Registered enemy units in order of registration; a removal closes the gap.</summary>
    public List<Character> enemys = new();

    /// <summary>Registered allied units, in the same manner.</summary>
    public List<Character> allies = new();

    /// <summary>
    /// Default of <see cref="maxUnits"/>: far above the few hundred units the shipped levels reach
    /// and the crowds the level runner keeps for measuring (a few thousand).
    /// </summary>
    public const int DefaultMaxUnits = 20_000;

    /// <summary>
    /// Most units on the field at once, both sides together. Tuning values can ask for any number
    /// (a wave of 10,000, gates that multiply by 1,000, cannons that fire a thousand times as
    /// fast); past this ceiling a wave, a gate or a cannon places no further unit, so the crowd,
    /// the pools and the cost of a frame stay bounded. Reaching it is logged once per level.
    /// </summary>
    public int maxUnits = DefaultMaxUnits;

    private bool ceilingLogged;

    private GManager gManager = null!;
    private JobArray<Vector3> targets;
    private JobArray<float> distance;
    private JobArray<int> charaIndex;

    // Kept between passes so a pass allocates nothing once the crowd has reached its size.
    private NearestOpponentSearch? search;

    /// <summary>
    /// Watches the loop: called with every steering request (unit, position, distance, index) just
    /// before it is made. For tools and tests.
    /// </summary>
    internal Action<Character, Vector3, float, int>? onSteer;

    protected override void OnCreate() => instance = this;

    protected override void OnCopied()
    {
        enemys = new();
        allies = new();
        ceilingLogged = false;
        search = null;
        onSteer = null;
    }

    protected override void Start()
    {
        gManager = GManager.instance;
        StartRoutine(Job());
        gManager.onWin.AddListener(OnWin);
        gManager.onFail.AddListener(OnFail);
    }

    /// <summary>
    /// Whether one more unit may join the field: fewer than <see cref="maxUnits"/> are registered.
    /// Asked before a unit is taken from its pool; the first refusal of a level writes one line to
    /// the log.
    /// </summary>
    public bool HasRoom()
    {
        if (allies.Count + enemys.Count < maxUnits)
            return true;
        if (!ceilingLogged)
        {
            ceilingLogged = true;
            World.Log.Warning($"{maxUnits} units are on the field, the most a level holds: further units are not placed while it stays full.");
        }
        return false;
    }

    /// <summary>Registers <paramref name="character"/> with the list of its side, once.</summary>
    public void AddCharacter(Character character)
    {
        // A full pool may hand over a unit still in play with a change of side: it leaves its
        // old side, so no unit is ever in both lists. The unit knows the list it is in, so a unit
        // joining afresh (nearly every one) costs no search through either list.
        var own = character.isEnemy ? enemys : allies;
        var other = character.isEnemy ? allies : enemys;
        if (ReferenceEquals(character.registeredIn, other))
        {
            other.Remove(character);
            character.registeredIn = null;
            // Its old opponents are its side now: none of them goes on attacking it.
            for (int i = 0; i < own.Count; i++)
                own[i].SomeoneDie(character);
        }
        if (!ReferenceEquals(character.registeredIn, own))
        {
            own.Add(character);
            character.registeredIn = own;
        }
    }

    /// <summary>
    /// Takes <paramref name="character"/> out of the list of its side, then lets every unit of the
    /// other side drop it from its targets.
    /// </summary>
    public void RemoveCharacter(Character character)
    {
        var own = character.isEnemy ? enemys : allies;
        var other = character.isEnemy ? allies : enemys;
        if (ReferenceEquals(character.registeredIn, own))
        {
            own.Remove(character);
            character.registeredIn = null;
        }
        for (int i = 0; i < other.Count; i++)
            other[i].SomeoneDie(character);
    }

    /// <summary>A new job array of the enemies' world positions, in list order; the caller releases it.</summary>
    public JobArray<Vector3> EnemyPos() => PositionsOf(enemys);

    /// <summary>A new job array of the allies' world positions, in list order; the caller releases it.</summary>
    public JobArray<Vector3> AlliesPos() => PositionsOf(allies);

    /// <summary>A new node list of the allies' scene nodes, in list order; the caller releases it.</summary>
    public NodeList GetAlliesTransform()
    {
        var nodes = new NodeList(allies.Count);
        for (int i = 0; i < allies.Count; i++)
            nodes.Add(allies[i].Node);
        return nodes;
    }

    /// <summary>
    /// The target at <paramref name="indx"/> for a unit of the side <paramref name="isEnemy"/>: a
    /// negative index names the opposing base (the player base for an enemy, the enemy base for an
    /// ally), any other index the unit at that place of the other side's list.
    /// </summary>
    public GetAttack GetChara(int indx, bool isEnemy)
    {
        if (isEnemy)
            return indx < 0 ? CanonManager.instance.playerBase.SceneObject.GetComponent<Base>()! : allies[indx];
        return indx < 0 ? EnemyBase.instance : enemys[indx];
    }

    /// <summary>Ends the battle for a win: stops the loop and sends every ally to the enemy base's end point.</summary>
    public void WinAndGotoNext()
    {
        StopAllRoutines();
        var end = EnemyBase.instance.nextTarget.Position;
        for (int i = 0; i < allies.Count; i++)
            allies[i].SetEnd(end);
    }

    /// <summary>Ends the battle for a failure: stops the loop and sends every enemy to the player base's end point.</summary>
    public void Lose()
    {
        StopAllRoutines();
        var end = Base.instance.nextPos.Position;
        for (int i = 0; i < enemys.Count; i++)
            enemys[i].SetEnd(end);
    }

    private void OnWin()
    {
        StopAllRoutines();
        GManager.Delay(SweepEnemies, 1f);
    }

    private void OnFail()
    {
        StopAllRoutines();
        GManager.Delay(SweepAllies, 0.5f);
        GManager.Delay(SweepAllies, 1f);
        GManager.Delay(SweepAllies, 1.5f);
    }

    private void SweepEnemies() => Sweep(enemys);

    private void SweepAllies() => Sweep(allies);

    private static void Sweep(List<Character> side)
    {
        // Each death takes its unit out of this very list; walk a copy of it as it stands now.
        var units = side.ToArray();
        foreach (var unit in units)
            unit.Die();
    }

    private static JobArray<Vector3> PositionsOf(List<Character> side)
    {
        var positions = new JobArray<Vector3>(side.Count);
        for (int i = 0; i < side.Count; i++)
            positions[i] = side[i].Node.Position;
        return positions;
    }

    private IEnumerator Job()
    {
        int side = 0;
        var wait = new WaitSeconds(interval);
        while (true)
        {
            if (GManager.gState == GState.End)
                yield break;
            var steered = side == 0 ? allies : enemys;
            if (steered.Count > 0)
            {
                var positions = side == 0 ? EnemyPos() : AlliesPos();
                try
                {
                    if (positions.Length == 0)
                    {
                        for (int i = 0; i < steered.Count; i++)
                            Steer(steered[i], Vector3.Zero, -1f, -1);
                    }
                    else
                    {
                        Pass(steered, positions);
                    }
                }
                finally
                {
                    positions.Dispose();
                }
            }
            side = 1 - side;
            yield return wait;
        }
    }

    /// <summary>One targeting pass over <paramref name="steered"/> against <paramref name="positions"/>.</summary>
    private void Pass(List<Character> steered, JobArray<Vector3> positions)
    {
        int n = steered.Count;
        var nodes = new NodeList(n);
        targets = new JobArray<Vector3>(n);
        distance = new JobArray<float>(n);
        charaIndex = new JobArray<int>(n);
        var timer = World.PhaseTimes;
        long since = timer != null ? PhaseTimes.Now() : 0;
        try
        {
            for (int i = 0; i < n; i++)
                nodes.Add(steered[i].Node);
            search ??= new NearestOpponentSearch();
            search.Build(positions.AsSpan());
            timer?.Add("targeting.build", ref since);
            var job = new JobStruct
            {
                characterPos = positions,
                targetPos = targets,
                distance = distance,
                charaIndex = charaIndex,
                opponents = search,
            };
            World.Jobs.Run(ref job, nodes);
            timer?.Add("targeting.search", ref since);

            // Nothing a steering request does removes a unit at once, but the results cover the
            // n units of the pass and no more.
            for (int i = 0; i < steered.Count && i < n; i++)
                Steer(steered[i], targets[i], distance[i], charaIndex[i]);
            timer?.Add("targeting.steer", ref since);
        }
        finally
        {
            nodes.Dispose();
            targets.Dispose();
            distance.Dispose();
            charaIndex.Dispose();
        }
    }

    private void Steer(Character unit, Vector3 pos, float dis, int index)
    {
        onSteer?.Invoke(unit, pos, dis, index);
        unit.SetDestination(pos, dis, index);
    }
}
