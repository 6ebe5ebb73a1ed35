using Core.Manager;
using Volley.Engine.Navigation;

/// <summary>
/// One crowd unit of either side. Units come from the unit pools (one per unit level) and are
/// reconfigured in place by <see cref="Set"/>, which places the unit, gives it its level's stats
/// and its side's colours, registers it with the crowd manager and starts it moving. Allies fired
/// by a cannon first run out along their facing before the navigation agent takes over.
/// <para>
/// This file holds the record, the set-up, the run-out, the gate side (<see cref="Multiply"/>,
/// <see cref="StartCharaEvent"/>) and the hit flash; steering, combat and death are in
/// Character.Combat.cs. Main thread only.
/// </para>
/// </summary>
public partial class Character : GetAttack, ITweenTarget<float>, ITweenTarget<Color>
{
    private const int RunClip = Volley.Game.Art.UnitClips.Run;
    private const int AttackClip = Volley.Game.Art.UnitClips.Attack;
    private const int ReservedRoom = 4;
    // Own colours of the renderer: skin, mask and the flashed emission.
    private const int OwnColorRoom = 3;
    // The unit's tweens, as its tween target tells them apart.
    private const int RunOutTween = 0, FlashTween = 1, FlashBackTween = 2;

    /// <summary>The unit's side: true for an enemy.</summary>
    public bool isEnemy;

    /// <summary>Unit level: the row of the unit table and the index of the unit's pool.</summary>
    public int level;

    public int hp;

    /// <summary>Damage of one attack.</summary>
    public int damage;

    /// <summary>Speed of the navigation agent and the end value of the run-out.</summary>
    public float speed;

    /// <summary>Uniform size factor.</summary>
    public float scale;

    /// <summary>Start value of the run-out.</summary>
    public float runSpeed;

    /// <summary>Seconds of game time the run-out lasts. Authored.</summary>
    public float runDuration;

    private SPlayerData data = null!;

    /// <summary>The unit's mover. Authored.</summary>
    public NavAgent agent = null!;

    // The running attack, or a stale one after a stop (it then keeps the unit from attacking until its next set-up).
    private DelayHandle? attackCor;

    /// <summary>Real seconds from the start of an attack swing to the hit. Authored.</summary>
    public float attackDelayOff2;

    /// <summary>Added to the spawn node's position when the unit is placed. Authored.</summary>
    public Vector3 offset;

    /// <summary>Baked clip player: clip 0 runs, clip 1 attacks. Authored.</summary>
    public ClipPlayer ani = null!;

    /// <summary>Renderer whose materials are tinted and flashed. Authored.</summary>
    public MeshRenderer mesh = null!;

    /// <summary>Mesh filter of the model; only the authoring commands use it. Authored.</summary>
    public MeshFilter filter = null!;

    /// <summary>Where the unit is ultimately headed: the opposing base's node.</summary>
    public SceneNode finalTarget = null!;

    /// <summary>Current targets, the first one attacked first; each at most once.</summary>
    public List<GetAttack> attackQueue = new();

    /// <summary>Fraction of the turn toward the target made at each swing. Authored.</summary>
    public float rotateLerp;

    /// <summary>Reach for attacking another unit, before scaling. Authored.</summary>
    public float attackDis;

    /// <summary>Reach for attacking a base, measured to the base's position; not scaled. Authored.</summary>
    public float attackBaseDis;

    /// <summary>While false, steering requests are ignored.</summary>
    public bool canMove;

    /// <summary>Offset of the death effect from the unit's position. Authored.</summary>
    public Vector3 particleOffset;

    private TweenHandle t;

    /// <summary>Emission colour at the peak of the hit flash. Authored.</summary>
    public Color targetColor;

    /// <summary>Emission colour at the end of the hit flash. Authored.</summary>
    public Color backBolor;

    /// <summary>Seconds of each half of the hit flash. Authored.</summary>
    public float colorDuration;

    private float atkDis;

    /// <summary>Game seconds an enemy waits before the first swing of each attack routine. Authored.</summary>
    public float enemyAttackDelay;

    /// <summary>Size of the death effect of a unit of scale 1. Authored.</summary>
    public float partInit;

    /// <summary>Growth of the death effect per unit of scale above 1. Authored.</summary>
    public float partScale;

    private CharacterEvent? lastCharaEvent;

    /// <summary>Game seconds after a set-up or a multiplication during which no gate acts on the unit. Authored.</summary>
    public float eventDelay;

    /// <summary>Whether a gate may act on the unit.</summary>
    public bool canEvent;

    /// <summary>Material index of the skin; 0 or less: no skin tint. Authored.</summary>
    public int skinIndex;

    /// <summary>Material index of the mask; 0 or less: no mask tint. Authored.</summary>
    public int maskIndex;

    private int damageIndex;

    /// <summary>True: the hit flash animates the mask material; false: the skin material. Authored.</summary>
    public bool damageMask;

    /// <summary>Second offset added to the spawn node's position in every kind of set-up. Authored.</summary>
    public Vector3 eventSpawnOffset;

    /// <summary>
    /// Which life of the pooled object this is: a new value at every <see cref="Set"/>, so whoever
    /// keeps a reference to the unit across frames (a projectile in flight) can tell whether it
    /// still names the unit it meant.
    /// </summary>
    public int Life { get; private set; }

    // Working state beyond the record.
    // The crowd manager's list that holds this unit, null while it holds it in neither; kept by the manager.
    internal List<Character>? registeredIn;
    private Collider? _collider;
    private float _runValue;
    // Made with the unit (see OnCreate). The run-out and the hit flash are tweens sent to the
    // unit itself (its tween target), so they need no delegates.
    private Action _openGates = null!;
    private AttackSteps _attack = null!;
    // Material position whose emission the running hit flashes animate; -1 before the first hit.
    private int _flashed = -1;

    protected override void OnCreate()
    {
        _collider = GetComponent<Collider>();
        // Everything a unit hands out again and again is made with it, so that its first shot,
        // gate, hit and attack cost no more than the later ones.
        _openGates = OpenGates;
        _attack = new AttackSteps(this);
        // The unit's colours (skin, mask, flash) are its renderer's own over the look's shared
        // materials; their room is made now, so that a set-up or a hit allocates nothing.
        if (mesh != null)
            mesh.ReserveColors(OwnColorRoom);
        // Room for the set-up wait, a gate wait and an attack, and for the few targets a unit
        // queues at once: at most three of either at a time, also in a crowd of ten thousand.
        ReserveRoutines(ReservedRoom);
        if (attackQueue.Capacity < ReservedRoom)
            attackQueue.Capacity = ReservedRoom;
    }

    protected override void OnCopied()
    {
        // A copy shares no run-out with its original, and is in no list of the crowd manager.
        t = default;
        registeredIn = null;
        attackCor = null;
        _attack = null!;
        _flashed = -1;
    }

    /// <summary>
    /// Configures the unit and starts it: placed at <paramref name="tr"/> plus its offsets, with
    /// the stats of <paramref name="level"/>, coloured for its side, registered with the crowd
    /// manager. An enemy and an ally made by a gate (<paramref name="ev"/> present) head for their
    /// final target at once; an ally fired by a cannon runs out first. A unit still in play (a
    /// full pool hands it out again) is reconfigured in place and registered once, on its new side.
    /// </summary>
    public void Set(int level, SceneNode tr, bool isEnemy, CharacterEvent? ev)
    {
        var asset = GManager.instance.datas.playerData;
        Life++;
        runSpeed = asset.playerRunSpeed;
        if (_collider != null)
            _collider.Enabled = true;
        canEvent = false;
        this.RunAfter(eventDelay, _openGates);
        lastCharaEvent = ev;
        canMove = false;
        SceneObject.Tag = isEnemy ? "enemy" : "allies";
        this.isEnemy = isEnemy;
        this.level = level;
        data = asset;

        var row = asset.characterData[level];
        hp = row.hp;
        damage = row.damage;
        speed = isEnemy ? row.speed * asset.enemySpeedScale : row.speed;
        scale = row.scale;

        Node.Position = tr.Position + offset + eventSpawnOffset;
        Node.LocalScale = new Vector3(scale);
        atkDis = attackDis * scale;
        attackQueue.Clear();

        Tint();

        ani.Play(RunClip);
        ani.Restart();

        agent.Speed = speed;
        agent.IsStopped = false;
        // A unit out of the pool still holds the destination of its previous life; it gets a new
        // one below, after its run-out or from the targeting loop.
        agent.ResetPath();
        finalTarget = isEnemy ? CanonManager.instance.playerBase : EnemyBase.instance.Node;

        // The crowd manager also moves a unit that changes side out of its old side's list.
        CharacterManager.instance.AddCharacter(this);
        agent.Enabled = true;

        canMove = true;
        if (isEnemy)
        {
            agent.SetDestination(finalTarget.Position);
            Node.EulerAngles = new Vector3(0f, 180f, 0f);
        }
        else if (ev != null)
        {
            agent.SetDestination(finalTarget.Position);
            Node.EulerAngles = Vector3.Zero;
        }
        else
        {
            Node.EulerAngles = Vector3.Zero;
            StartRunOut();
        }
        // A routine still running from the unit's previous use is forgotten, not stopped.
        attackCor = null;
    }

    /// <summary>
    /// Turns this unit into <paramref name="num"/>: <paramref name="num"/> − 1 copies from the pool
    /// of its level are set up at its position as allies made by its last gate. The unit accepts no
    /// gate for <see cref="eventDelay"/> seconds. A unit no longer in play makes no copies, and no
    /// copy is made past the crowd manager's ceiling (<see cref="CharacterManager.maxUnits"/>).
    /// </summary>
    public void Multiply(int num)
    {
        // A unit that has died (a gate killed it earlier in the same physics step) has nothing to copy.
        if (!SceneObject.ActiveInScene)
            return;
        canEvent = false;
        var crowd = CharacterManager.instance;
        for (int i = 1; i < num && crowd.HasRoom(); i++)
        {
            var copy = GManager.instance.poolings.characterPooling[level].GetPoolingObject<Character>();
            copy.Set(level, Node, false, lastCharaEvent);
        }
        this.RunAfter(eventDelay, _openGates);
    }

    /// <summary>
    /// Lets the gate <paramref name="ev"/> act on the unit unless the unit is locked, just used that
    /// gate, or is no longer in play (dead, back in its pool).
    /// </summary>
    public void StartCharaEvent(CharacterEvent ev)
    {
        if (!canEvent || ReferenceEquals(ev, lastCharaEvent) || !SceneObject.ActiveInScene)
            return;
        lastCharaEvent = ev;
        ev.StartEvent(this);
    }

    /// <summary>
    /// One hit flash: the emission of the flashed material goes to <see cref="targetColor"/> and
    /// back to <see cref="backBolor"/>, <see cref="colorDuration"/> seconds each. Flashes overlap
    /// freely and always run to their end, also past the unit's death.
    /// </summary>
    public void ColorTween()
    {
        // The flash animates the unit's own emission of the material at its damage index, the same
        // one at every hit; the look's shared material is left as it is.
        _flashed = damageIndex;
        World.Tweens.Run(mesh.GetColor(damageIndex, MaterialProperties.Emission), targetColor, colorDuration, this, FlashTween, this, complete: true);
    }

    void ITweenTarget<Color>.SetTweenValue(int channel, Color value) => mesh.SetColor(_flashed, MaterialProperties.Emission, value);

    void ITweenTarget<Color>.TweenUpdated(int channel)
    {
    }

    void ITweenTarget<Color>.TweenCompleted(int channel)
    {
        if (channel == FlashTween)
            World.Tweens.Run(mesh.GetColor(_flashed, MaterialProperties.Emission), backBolor, colorDuration, this, FlashBackTween, this);
    }

    private void Tint()
    {
        damageIndex = damageMask ? maskIndex : skinIndex;
        // Index 0 is the base material and is never tinted.
        if (skinIndex >= 1)
            mesh.SetColor(skinIndex, Material.MainColorProperty, isEnemy ? data.enemy : data.allies);
        if (maskIndex >= 1)
            mesh.SetColor(maskIndex, MaterialProperties.MaskColor, isEnemy ? data.enemyMask : data.alliesMask);
    }

    private void StartRunOut()
    {
        t = World.Tweens.Run(runSpeed, speed, runDuration, this, RunOutTween, this, update: true, complete: true);
    }

    void ITweenTarget<float>.SetTweenValue(int channel, float value) => _runValue = value;

    void ITweenTarget<float>.TweenUpdated(int channel) => Node.Position += Node.Forward * (_runValue * Time.DeltaTime);

    void ITweenTarget<float>.TweenCompleted(int channel)
    {
        if (agent.Enabled)
        {
            canMove = true;
            agent.SetDestination(finalTarget.Position);
        }
        t = default;
    }

    private void OpenGates() => canEvent = true;
}
