using Core.Manager;
using Volley.Engine.UI;

namespace Volley.Game.Hud;

/// <summary>
/// Shows a hit on a base briefly: when the hit points it watches drop, the base's hit-point label
/// flashes <see cref="flashColor"/> and swells by <see cref="punch"/>, settling back over
/// <see cref="seconds"/> of real time. Only the label's look changes. Main thread only.
/// </summary>
public sealed class HitFlash : Component
{
    public WorldText text = null!;
    public Color flashColor = new(1f, 0.3f, 0.25f);
    public float seconds = 0.3f;
    public float punch = 0.45f;

    private Func<int> _hp = () => 0;
    private int _last = int.MinValue;
    private float _left;
    private Color _rest;
    private Vector3 _restScale = Vector3.One;

    /// <summary>Hits shown since the scene loaded.</summary>
    public int Flashes { get; private set; }

    /// <summary>The flash still running, in real seconds.</summary>
    public float Left => _left;

    public void Bind(WorldText label, Func<int> hp)
    {
        text = label;
        _hp = hp;
    }

    protected override void Start()
    {
        _rest = text.Color;
        _restScale = text.Node.LocalScale;
    }

    protected override void Update()
    {
        int hp = _hp();
        if (hp < _last && _last != int.MinValue)
        {
            _left = seconds;
            Flashes++;
        }
        _last = hp;
        if (_left <= 0f)
            return;
        _left = Math.Max(0f, _left - World.Time.UnscaledDeltaTime);
        float k = seconds > 0f ? _left / seconds : 0f;
        text.Color = Color.Lerp(_rest, flashColor, k);
        text.Node.LocalScale = _restScale * (1f + punch * k);
    }
}
