namespace Volley.Engine.Tweening;

/// <summary>A tween of one value of type <typeparamref name="T"/>, set through a setter.</summary>
internal sealed class ValueTween<T> : Tween
{
    private const int MaxFree = 4096;

    // Tweens made without a handle, kept for the next one once their runner has let go of them.
    [ThreadStatic]
    private static Stack<ValueTween<T>>? t_free;

    private T _from;
    private T _to;
    private Action<T> _setter;
    private Func<T, T, float, T> _lerp;

    public ValueTween(T from, T to, Action<T> setter, Func<T, T, float, T> lerp)
    {
        _from = from;
        _to = to;
        _setter = setter;
        _lerp = lerp;
    }

    /// <summary>A tween for <see cref="TweenRunner.Run{T}"/>: taken from the free list when one is there.</summary>
    public static ValueTween<T> TakePooled(T from, T to, Action<T> setter, Func<T, T, float, T> lerp)
    {
        if (t_free == null || !t_free.TryPop(out var tween))
            return new ValueTween<T>(from, to, setter, lerp) { Pooled = true };
        tween._from = from;
        tween._to = to;
        tween._setter = setter;
        tween._lerp = lerp;
        return tween;
    }

    internal override void Recycle()
    {
        ClearForReuse();
        _from = default!;
        _to = default!;
        _setter = null!;
        _lerp = null!;
        var free = t_free ??= new Stack<ValueTween<T>>();
        if (free.Count < MaxFree)
            free.Push(this);
    }

    internal override void ApplyEased(float eased) => _setter(_lerp(_from, _to, eased));

    internal override void ApplyStart() => _setter(_from);

    internal override void ApplyEnd() => _setter(_to);
}
