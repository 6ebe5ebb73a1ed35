namespace Volley.Engine.Tweening;

/// <summary>A tween of one value of type <typeparamref name="T"/>, set through a setter.</summary>
internal sealed class ValueTween<T> : Tween
{
    private readonly T _from;
    private readonly T _to;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;

    public ValueTween(T from, T to, Action<T> setter, Func<T, T, float, T> lerp)
    {
        _from = from;
        _to = to;
        _setter = setter;
        _lerp = lerp;
    }

    internal override void ApplyEased(float eased) => _setter(_lerp(_from, _to, eased));

    internal override void ApplyStart() => _setter(_from);

    internal override void ApplyEnd() => _setter(_to);
}
