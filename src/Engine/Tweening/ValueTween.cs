using Volley.Engine.Routines;

namespace Volley.Engine.Tweening;

/// <summary>A tween of one value of type <typeparamref name="T"/>, set through a setter or sent to a target.</summary>
internal sealed class ValueTween<T> : Tween
{
    private const int MaxFree = 4096;

    // Tweens made without a handle, kept for the next one once their runner has let go of them.
    [ThreadStatic]
    private static Stack<ValueTween<T>>? t_free;

    // Pooled tweens made so far on this thread, for FreeListGrowth.
    [ThreadStatic]
    private static int t_made;

    private static readonly Action<T> s_noSetter = static _ => { };

    private T _from;
    private T _to;
    private Action<T> _setter;
    private Func<T, T, float, T> _lerp;
    // With a target, values and calls go to it instead of the setter and the callbacks.
    private ITweenTarget<T>? _target;
    private int _channel;
    private bool _targetUpdate;
    private bool _targetComplete;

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
        {
            MakeSpare();
            return new ValueTween<T>(from, to, setter, lerp) { Pooled = true };
        }
        tween._from = from;
        tween._to = to;
        tween._setter = setter;
        tween._lerp = lerp;
        return tween;
    }

    /// <summary>A pooled tween whose values and calls go to <paramref name="target"/> under <paramref name="channel"/>.</summary>
    public static ValueTween<T> TakePooled(T from, T to, ITweenTarget<T> target, int channel, bool update, bool complete, Func<T, T, float, T> lerp)
    {
        var tween = TakePooled(from, to, s_noSetter, lerp);
        tween._target = target;
        tween._channel = channel;
        tween._targetUpdate = update;
        tween._targetComplete = complete;
        return tween;
    }

    private static void MakeSpare()
    {
        var free = t_free ??= new Stack<ValueTween<T>>();
        for (int i = FreeListGrowth.Spares(ref t_made, MaxFree); i > 0; i--)
            free.Push(new ValueTween<T>(default!, default!, s_noSetter, null!) { Pooled = true });
    }

    internal override void Recycle()
    {
        ClearForReuse();
        _from = default!;
        _to = default!;
        _setter = null!;
        _lerp = null!;
        _target = null;
        _channel = 0;
        _targetUpdate = false;
        _targetComplete = false;
        var free = t_free ??= new Stack<ValueTween<T>>();
        if (free.Count < MaxFree)
            free.Push(this);
    }

    internal override void ApplyEased(float eased) => Set(_lerp(_from, _to, eased));

    internal override void ApplyStart() => Set(_from);

    internal override void ApplyEnd() => Set(_to);

    internal override void CallUpdate()
    {
        if (_target == null)
            base.CallUpdate();
        else if (_targetUpdate)
            _target.TweenUpdated(_channel);
    }

    internal override void CallComplete()
    {
        if (_target == null)
            base.CallComplete();
        else if (_targetComplete)
            _target.TweenCompleted(_channel);
    }

    private void Set(T value)
    {
        if (_target != null)
            _target.SetTweenValue(_channel, value);
        else
            _setter(value);
    }
}
