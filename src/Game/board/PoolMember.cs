/// <summary>
/// Put by a <see cref="Pooling"/> on each object it holds: tells the pool at every activation and
/// deactivation of the object, so the pool knows which of its objects are free without looking at
/// them all. A copy of the object belongs to no pool. Main thread only.
/// </summary>
public sealed class PoolMember : Component
{
    private int _index = -1;

    /// <summary>The pool that holds the object; null for a copy.</summary>
    public Pooling? Pool { get; private set; }

    internal void Join(Pooling pool, int index)
    {
        Pool = pool;
        _index = index;
    }

    protected override void OnActivate() => Pool?.Report(_index);

    protected override void OnDeactivate() => Pool?.Report(_index);

    protected override void OnCopied()
    {
        Pool = null;
        _index = -1;
    }
}
