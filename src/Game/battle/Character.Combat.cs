using System.Collections;

/// <summary>Steering, attacking, taking damage, dying and the end-of-level run of a unit.</summary>
public partial class Character
{
    private const float MinDirectionLength = 1e-5f;

    /// <summary>
    /// The steering rule, applied once per targeting pass. <paramref name="pos"/> and
    /// <paramref name="dis"/> are the nearest opponent's position and distance, <paramref name="index"/>
    /// its place in the other side's list; a negative <paramref name="dis"/> means no opponent, and the
    /// unit deals with its final target instead. Strictly within reach (the scaled unit reach, or the
    /// unscaled base reach measured to the base's position) the unit stops and queues the target.
    /// Out of reach it goes for the opponent only when it is nearer to it than the opponent is to
    /// the unit's final target; otherwise it keeps heading for the final target.
    /// </summary>
    public void SetDestination(Vector3 pos, float dis, int index)
    {
        if (!canMove)
            return;
        float reach;
        if (dis < 0f)
        {
            pos = finalTarget.Position;
            dis = Vector3.Distance(Node.Position, pos);
            reach = attackBaseDis;
        }
        else
        {
            reach = atkDis;
        }

        if (dis < reach)
        {
            agent.IsStopped = true;
            var target = CharacterManager.instance.GetChara(index, isEnemy);
            if (target == null || target.IsDestroyed || attackQueue.Contains(target))
                return;
            attackQueue.Add(target);
            if (attackCor == null)
            {
                var body = TakeAttackBody();
                // The first step runs inside RunRoutine; a routine that has already finished
                // there must not stay recorded as running, or the unit would never attack again.
                attackCor = RunRoutine(body) ? body : null;
            }
            return;
        }

        if (dis > 0f && dis < Vector3.Distance(finalTarget.Position, pos))
            agent.SetDestination(pos);
        else
            agent.SetDestination(finalTarget.Position);
    }

    /// <summary>Takes <paramref name="damage"/>, flashes, and dies at 0 hit points or below (also when already dead).</summary>
    public override void Attack(int damage)
    {
        hp -= damage;
        ColorTween();
        if (hp <= 0)
            Die();
    }

    /// <summary>
    /// Ends the unit: collider off, run-out killed, an enemy's reward paid, routines stopped, the
    /// death effect played, unregistered (every opponent drops it from its queue), and its object
    /// deactivated, which frees it in its pool.
    /// </summary>
    public void Die()
    {
        if (_collider != null)
            _collider.Enabled = false;
        t.Kill();
        var gm = GManager.instance;
        if (isEnemy)
            gm.AddMoney(data.characterData[level].money);
        StopAllRoutines();

        var blood = (isEnemy ? gm.poolings.enemyBloodPooling : gm.poolings.alliesBloodPooling).GetPoolingObject<ParticleEffect>();
        blood.Node.Position = Node.Position + particleOffset;
        blood.Play();
        blood.Node.LocalScale = new Vector3(partInit + (scale - 1f) * partScale);

        ani.Off();
        CharacterManager.instance.RemoveCharacter(this);
        attackQueue.Clear();
        SceneObject.SetActive(false);
    }

    /// <summary>Drops <paramref name="chara"/> from the attack queue; called for every opponent that dies.</summary>
    public void SomeoneDie(Character chara) => attackQueue.Remove(chara);

    /// <summary>
    /// Sends the unit to <paramref name="pos"/> at the end of a level: its routines stop and it
    /// runs. The queue and the routine handle are kept, so it starts no new attack until its next
    /// set-up; a run-out still going sends it to its final target when it completes.
    /// </summary>
    public void SetEnd(Vector3 pos)
    {
        StopAllRoutines();
        agent.IsStopped = false;
        ani.Play(RunClip);
        ani.Restart();
        agent.SetDestination(pos);
    }

    private AttackRoutineBody TakeAttackBody()
    {
        var body = _freeAttack ?? new AttackRoutineBody(this);
        _freeAttack = null;
        body.Begin();
        return body;
    }

    // A body whose routine has ended, kept for the next attack. A unit set up again while its
    // attack still runs starts a second body beside the first one.
    private AttackRoutineBody? _freeAttack;

    /// <summary>
    /// The attack routine of a unit: an enemy first waits <see cref="enemyAttackDelay"/>; then, while
    /// the queue holds targets, a swing at the first live one (turn, attack clip, hit after
    /// <see cref="attackDelayOff2"/> real seconds on whoever is first then, rest of the clip); at the
    /// end the unit runs on. Written out by hand so that the unit reuses it from attack to attack.
    /// </summary>
    private sealed class AttackRoutineBody : IEnumerator, IRoutineBody
    {
        private const int Started = 0;
        private const int EnemyDelay = 1;
        private const int Swing = 2;
        private const int Recover = 3;
        private const int Ended = 4;

        private readonly Character _unit;
        private int _step = Ended;
        // Bumped when the routine lets go of the body, so a step that learns it mid-way stops there.
        private int _use;
        private WaitRealSeconds _wait1 = null!;
        private WaitRealSeconds _wait2 = null!;

        public AttackRoutineBody(Character unit) => _unit = unit;

        public object? Current { get; private set; }

        public void Begin()
        {
            _step = Started;
            Current = null;
        }

        public bool MoveNext()
        {
            var u = _unit;
            switch (_step)
            {
                case Started:
                    // A swing is one play of the attack clip, timed in real time; the hit lands part-way through.
                    _wait1 = WaitRealSeconds.Of(u.attackDelayOff2);
                    _wait2 = WaitRealSeconds.Of(u.ani.GetClipLength(AttackClip) / u.ani.Speed - u.attackDelayOff2);
                    if (u.isEnemy)
                        return Yield(EnemyDelay, WaitSeconds.Of(u.enemyAttackDelay));
                    return NextSwing();
                case EnemyDelay:
                case Recover:
                    return NextSwing();
                case Swing:
                    int use = _use;
                    // Whoever is first now takes the hit, also when the target turned to left meanwhile.
                    if (u.attackQueue.Count > 0)
                        u.attackQueue[0].Attack(damage: u.damage);
                    // The hit may have ended this routine (the level ended) and the body been taken again.
                    if (use != _use)
                        return true;
                    return Yield(Recover, _wait2);
                default:
                    return false;
            }
        }

        private bool NextSwing()
        {
            var u = _unit;
            var queue = u.attackQueue;
            while (queue.Count > 0)
            {
                var first = queue[0];
                if (first == null || first.IsDestroyed || !first.SceneObject.ActiveInScene)
                {
                    queue.RemoveAt(0);
                    continue;
                }
                u.TurnToward(first.Node.Position);
                u.ani.Play(AttackClip);
                u.ani.Restart();
                return Yield(Swing, _wait1);
            }

            queue.Clear();
            u.ani.Play(RunClip);
            u.agent.IsStopped = false;
            u.attackCor = null;
            _step = Ended;
            Current = null;
            return false;
        }

        private bool Yield(int step, object wait)
        {
            _step = step;
            Current = wait;
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dropped()
        {
            _use++;
            _step = Ended;
            Current = null;
            _unit._freeAttack ??= this;
        }
    }

    /// <summary>
    /// Moves each Euler angle a fraction <see cref="rotateLerp"/> of the way to facing
    /// <paramref name="target"/> about the vertical axis, interpolating plain numbers without wrapping.
    /// </summary>
    private void TurnToward(Vector3 target)
    {
        var d = target - Node.Position;
        float length = d.Length();
        d = length > MinDirectionLength ? d / length : Vector3.Zero;
        float heading = SignedAngleFromForward(d);
        float r = Math.Clamp(rotateLerp, 0f, 1f);
        var e = Node.EulerAngles;
        Node.EulerAngles = new Vector3(e.X - e.X * r, e.Y + (heading - e.Y) * r, e.Z - e.Z * r);
    }

    /// <summary>Degrees from world forward to <paramref name="d"/>, positive toward +x (and for x = 0); 0 for the zero vector.</summary>
    internal static float SignedAngleFromForward(Vector3 d)
    {
        float length = d.Length();
        if (length <= 0f)
            return 0f;
        float cos = Math.Clamp(d.Z / length, -1f, 1f);
        float angle = MathF.Acos(cos) * (180f / MathF.PI);
        return d.X >= 0f ? angle : -angle;
    }
}
