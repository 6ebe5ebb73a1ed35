/// <summary>
/// A pooled projectile of the enemy base: flies to where its target stands when fired, hits it on
/// arrival and frees itself in its pool.
/// </summary>
public class Bullet : Component
{
    /// <summary>Flight speed in world units per second.</summary>
    public float speed;

    /// <summary>
    /// Flies from here to the world position <paramref name="atk"/> has now, in
    /// <paramref name="distance"/> / <see cref="speed"/> seconds of game time (the flight does not
    /// follow the target), then calls its <c>Attack</c> with <paramref name="damage"/> and
    /// deactivates the projectile.
    /// </summary>
    public void Attack(GetAttack atk, int damage, float distance)
    {
        Node.MoveTo(atk.Node.Position, distance / speed).OnComplete(() =>
        {
            try
            {
                atk.Attack(damage);
            }
            finally
            {
                // A failed hit must not keep the projectile out of its pool.
                SceneObject.SetActive(false);
            }
        });
    }
}
