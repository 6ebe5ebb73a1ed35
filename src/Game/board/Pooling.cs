/// <summary>
/// Hands out copies of one template and reuses them instead of making and destroying objects
/// while a level runs. There is no give-back: an object is free again when its user deactivates
/// it. A request for a particle effect also takes an object whose effect has stopped playing,
/// active or not, and hands it out unchanged for the caller to replay.
/// <para>
/// The search takes the first free object in <see cref="pool"/> order, so the oldest objects are
/// reused first. Each object the pool holds tells it when it is activated and deactivated (through a
/// <see cref="PoolMember"/> the pool puts on it), so finding it does not walk the objects in use.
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

    // Bit i is set while pool[i] is free (not active in the scene), as its member last told; kept
    // for the first _tracked objects of the list. No word below _firstWord has a bit set.
    private ulong[] _freeBits = [];
    private int _firstWord;
    private int _tracked;

    private SceneObject Get<T>() where T : class
    {
        var obj = typeof(T) == typeof(ParticleEffect) ? TakeFreeEffect() : TakeFree();
        if (obj != null)
            return obj;
        if (max >= 1 && pool.Count >= max)
            return pool[0];
        return Grow();
    }

    // The first free object, activated; null when every one is in use.
    private SceneObject? TakeFree()
    {
        int free = FirstFree();
        if (free < 0)
            return null;
        var obj = pool[free];
        obj.SetActive(true);
        return obj;
    }

    // The first object whose effect has stopped or that is inactive (then activated); null when none is.
    private SceneObject? TakeFreeEffect()
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var obj = pool[i];
            // An effect that has stopped is free even while its object stays active; the caller replays it.
            if (!obj.GetComponent<ParticleEffect>()!.IsPlaying)
                return obj;
            if (obj.ActiveInScene)
                continue;
            obj.SetActive(true);
            return obj;
        }
        return null;
    }

    /// <summary>Index of the first free object of the list, −1 when every one is in use.</summary>
    private int FirstFree()
    {
        Track();
        int i = NextFreeBit();
        // A set bit always names a free object; one that does not means the list was changed
        // behind the pool's back, and every object is looked at again.
        if (i >= 0 && pool[i].ActiveInScene)
        {
            for (int k = 0; k < _tracked; k++)
                Report(k);
            i = NextFreeBit();
        }
        return i;
    }

    private int NextFreeBit()
    {
        int words = (_tracked + 63) >> 6;
        for (int w = _firstWord; w < words; w++)
        {
            ulong bits = _freeBits[w];
            if (bits != 0)
            {
                _firstWord = w;
                return (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits);
            }
        }
        _firstWord = words;
        return -1;
    }

    // Puts a member on every object of the list that has none of this pool yet (objects the
    // scene author put in, or the pool's own copies as they are made).
    private void Track()
    {
        if (_tracked > pool.Count)
        {
            // The list lost objects, which it never does by itself: start again from what it holds.
            _tracked = 0;
            Array.Clear(_freeBits);
            _firstWord = 0;
        }
        while (_tracked < pool.Count)
        {
            int index = _tracked++;
            int words = (_tracked + 63) >> 6;
            if (_freeBits.Length < words)
                Array.Resize(ref _freeBits, Math.Max(words, _freeBits.Length * 2));
            var obj = pool[index];
            var member = MemberOf(obj) ?? obj.AddComponent<PoolMember>();
            member.Join(this, index);
            Report(index);
        }
    }

    private PoolMember? MemberOf(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is PoolMember m && ReferenceEquals(m.Pool, this))
                return m;
        }
        return null;
    }

    /// <summary>Reads whether object <paramref name="index"/> of the list is free; called by its member at every (de)activation.</summary>
    internal void Report(int index)
    {
        if ((uint)index >= (uint)_tracked || (uint)index >= (uint)pool.Count)
            return;
        int w = index >> 6;
        ulong bit = 1UL << (index & 63);
        if (pool[index].ActiveInScene)
        {
            _freeBits[w] &= ~bit;
            return;
        }
        _freeBits[w] |= bit;
        if (w < _firstWord)
            _firstWord = w;
    }

    protected override void OnCopied()
    {
        _freeBits = [];
        _firstWord = 0;
        _tracked = 0;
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
        Track();
        return copy;
    }
}
