/// <summary>
/// A pooled projectile of the enemy base: flies to where its target stands when fired, hits it on
/// arrival and frees itself in its pool. The hit goes only to the life of the target it was fired
/// at: a unit that died in flight, or that its pool has meanwhile handed out again (possibly to the
/// other side), is not hit; the projectile just lands and frees itself.
/// </summary>
public class Bullet : Component
{
    /// <summary>Flight speed in world units per second.</summary>
    public float speed;

    /// <summary>
    /// Flies from here to the world position <paramref name="atk"/> has now, in
    /// <paramref name="distance"/> / <see cref="speed"/> seconds of game time (the flight does not
    /// follow the target), then calls its <c>Attack</c> with <paramref name="damage"/> and
    /// deactivates the projectile. The hit is dropped when the target is no longer active in the
    /// scene by then, or, for a unit, no longer the same life of it (<see cref="Character.Life"/>)
    /// on the same side.
    /// </summary>
    public void Attack(GetAttack atk, int damage, float distance)
    {
        Node.RunMoveTo(atk.Node.Position, distance / speed, Flight.Take(this, atk, damage).Land);
    }

    /// <summary>One flight's hit, kept for the next flight once it has landed (the enemy base fires all the time).</summary>
    private sealed class Flight
    {
        private const int MaxFree = 64;

        [ThreadStatic]
        private static Stack<Flight>? t_free;

        private Bullet? _bullet;
        private GetAttack? _target;
        private int _damage;
        // The target unit's life and side when fired; a unit's object outlives its lives.
        private int _life;
        private bool _wasEnemy;

        private Flight() => Land = Hit;

        public Action Land { get; }

        public static Flight Take(Bullet bullet, GetAttack target, int damage)
        {
            var flight = t_free != null && t_free.TryPop(out var free) ? free : new Flight();
            flight._bullet = bullet;
            flight._target = target;
            flight._damage = damage;
            if (target is Character unit)
            {
                flight._life = unit.Life;
                flight._wasEnemy = unit.isEnemy;
            }
            return flight;
        }

        private void Hit()
        {
            var bullet = _bullet!;
            var target = _target!;
            int damage = _damage;
            bool sameLife = target is not Character unit || (unit.Life == _life && unit.isEnemy == _wasEnemy);
            // Free before the hit: whatever the hit sets off may fire again.
            _bullet = null;
            _target = null;
            var free = t_free ??= new Stack<Flight>();
            if (free.Count < MaxFree)
                free.Push(this);
            try
            {
                if (sameLife && !target.IsDestroyed && target.SceneObject.ActiveInScene)
                    target.Attack(damage);
            }
            finally
            {
                // A failed hit must not keep the projectile out of its pool.
                bullet.SceneObject.SetActive(false);
            }
        }
    }
}
