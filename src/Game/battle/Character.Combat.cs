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
                var routine = StartRoutine(AttackRoutine());
                // The first step runs inside StartRoutine; a routine that has already finished
                // there must not stay recorded as running, or the unit would never attack again.
                attackCor = routine.IsDone ? null : routine;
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
        t?.Kill();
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

    private IEnumerator AttackRoutine()
    {
        // A swing is one play of the attack clip, timed in real time; the hit lands part-way through.
        var wait1 = _swingWait = RealWait(_swingWait, attackDelayOff2);
        var wait2 = _recoverWait = RealWait(_recoverWait, ani.GetClipLength(AttackClip) / ani.Speed - attackDelayOff2);
        if (isEnemy)
        {
            if (_enemyWait == null || !(_enemyWait.Seconds == enemyAttackDelay))
                _enemyWait = new WaitSeconds(enemyAttackDelay);
            yield return _enemyWait;
        }

        while (attackQueue.Count > 0)
        {
            var first = attackQueue[0];
            if (first == null || first.IsDestroyed || !first.SceneObject.ActiveInScene)
            {
                attackQueue.RemoveAt(0);
                continue;
            }
            TurnToward(first.Node.Position);
            ani.Play(AttackClip);
            ani.Restart();
            yield return wait1;
            // Whoever is first now takes the hit, also when the target turned to left meanwhile.
            if (attackQueue.Count > 0)
                attackQueue[0].Attack(damage);
            yield return wait2;
        }

        attackQueue.Clear();
        ani.Play(RunClip);
        agent.IsStopped = false;
        attackCor = null;
    }

    // Waits hold no state: a unit attacks again and again with the same lengths and yields the same ones.
    private WaitRealSeconds? _swingWait;
    private WaitRealSeconds? _recoverWait;
    private WaitSeconds? _enemyWait;

    private static WaitRealSeconds RealWait(WaitRealSeconds? known, float seconds) =>
        known != null && known.Seconds == seconds ? known : new WaitRealSeconds(seconds);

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
