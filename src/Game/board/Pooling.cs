/// <summary>
/// Hands out copies of one template and reuses them instead of making and destroying objects
/// while a level runs. There is no give-back: an object is free again when its user deactivates
/// it. A request for a particle effect also takes an object whose effect has stopped playing,
/// active or not, and hands it out unchanged for the caller to replay.
/// <para>
/// The search walks <see cref="pool"/> from the start, so the oldest objects are reused first.
/// With <see cref="max"/> reached and everything in use, the object at index 0 is handed out
/// again while its previous user may still hold it; callers reconfigure what they receive.
/// </para>
/// </summary>
public class Pooling : Component
{
    /// <summary>The pooled objects in the order they joined; only ever grows. May be pre-filled by the scene author.</summary>
    public List<SceneObject> pool = new();

    /// <summary>What a new pooled object is a copy of; expected to be active so a new copy is usable at once.</summary>
    public SceneObject template = null!;

    /// <summary>Soft bound of the pool's length; 0 or less means none.</summary>
    public int max;

    /// <summary>A free pooled object (the particle rule never applies).</summary>
    public SceneObject GetPoolingObject() => Get<SceneObject>();

    /// <summary>
    /// The <typeparamref name="T"/> component of a free pooled object. Asking for
    /// <see cref="ParticleEffect"/> also takes objects whose effect is not playing, without
    /// activating them.
    /// </summary>
    public T GetPoolingObject<T>() where T : class => Get<T>().GetComponent<T>()!;

    private SceneObject Get<T>() where T : class
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var obj = pool[i];
            // An effect that has stopped is free even while its object stays active; the caller replays it.
            if (typeof(T) == typeof(ParticleEffect) && !obj.GetComponent<ParticleEffect>()!.IsPlaying)
                return obj;
            if (obj.ActiveInScene)
                continue;
            obj.SetActive(true);
            return obj;
        }
        if (max >= 1 && pool.Count >= max)
            return pool[0];
        return Grow();
    }

    /// <summary>
    /// Makes free copies until the pool holds <paramref name="count"/> objects (no more than
    /// <see cref="max"/> when that is set), so that a crowd known in advance costs nothing to
    /// build while it plays. Each copy is brought to life and put away again.
    /// </summary>
    public void Prefill(int count)
    {
        if (max >= 1)
            count = Math.Min(count, max);
        while (pool.Count < count)
            Grow().SetActive(false);
    }

    private SceneObject Grow()
    {
        var copy = SceneObject.Scene!.Instantiate(template, Node);
        copy.Name += pool.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        pool.Add(copy);
        return copy;
    }
}
