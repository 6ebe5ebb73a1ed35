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
                // The first step runs inside Run; a routine that has already finished there must
                // not stay recorded as running, or the unit would never attack again.
                var run = World.Delays.Run(this, _attack);
                attackCor = run.IsDone ? null : run;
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
        {
            gm.AddMoney(data.characterData[level].money);
            LevelTally.Killed(Node.Position);
        }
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
    public void SomeoneDie(Character chara)
    {
        // Most units attack no one at a given moment, and a whole side hears of every death.
        if (attackQueue.Count > 0)
            attackQueue.Remove(chara);
    }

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

    /// <summary>
    /// The attack routine of a unit, as steps: an enemy first waits <see cref="enemyAttackDelay"/>;
    /// then, while the queue holds targets, a swing at the first live one (turn, attack clip, hit
    /// after <see cref="attackDelayOff2"/> real seconds on whoever is first then, rest of the clip);
    /// at the end the unit runs on. Made with the unit; the run keeps its own step, so a unit set up
    /// again while its attack still runs starts a second run on the same steps.
    /// </summary>
    private sealed class AttackSteps : IDelayedSteps
    {
        private const int Started = 0;
        private const int EnemyDelay = 1;
        private const int Swing = 2;
        private const int Recover = 3;

        private readonly Character _unit;
        private float _wait1;
        private float _wait2;

        public AttackSteps(Character unit) => _unit = unit;

        public NextStep Step(int step)
        {
            var u = _unit;
            switch (step)
            {
                case Started:
                    // A swing is one play of the attack clip, timed in real time; the hit lands part-way through.
                    _wait1 = u.attackDelayOff2;
                    _wait2 = u.ani.GetClipLength(AttackClip) / u.ani.Speed - u.attackDelayOff2;
                    if (u.isEnemy)
                        return NextStep.After(u.enemyAttackDelay, DelayClock.Game, EnemyDelay);
                    return NextSwing();
                case Swing:
                    // Whoever is first now takes the hit, also when the target turned to left meanwhile.
                    if (u.attackQueue.Count > 0)
                        u.attackQueue[0].Attack(damage: u.damage);
                    return NextStep.After(_wait2, DelayClock.Real, Recover);
                default:
                    return NextSwing();
            }
        }

        private NextStep NextSwing()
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
                return NextStep.After(_wait1, DelayClock.Real, Swing);
            }

            queue.Clear();
            u.ani.Play(RunClip);
            u.agent.IsStopped = false;
            u.attackCor = null;
            return NextStep.End;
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
