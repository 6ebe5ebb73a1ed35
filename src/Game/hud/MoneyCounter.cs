using Core.Manager;
using System.Globalization;
using Volley.Engine.UI;

namespace Volley.Game.Hud;

/// <summary>
/// Shows the money counting towards its new value over a short time instead of jumping. The game
/// writes the value to a hidden text; this reads the money itself.
/// </summary>
public sealed class MoneyCounter : Component
{
    public UIText text = null!;

    /// <summary>Seconds a change takes to count through, whatever its size.</summary>
    public float duration = 0.35f;

    private double _shown = double.NaN;
    private double _from;
    private double _elapsed;
    private int _target;

    /// <summary>The number on screen.</summary>
    public long Shown => (long)Math.Round(_shown);

    protected override void Update()
    {
        int money = GManager.instance.datas.money;
        if (double.IsNaN(_shown))
        {
            _shown = _target = money;
            Write();
            return;
        }
        if (money != _target)
        {
            _from = _shown;
            _target = money;
            _elapsed = 0;
        }
        if (_shown == _target)
            return;
        _elapsed += World.Time.UnscaledDeltaTime;
        double t = duration > 0f ? Math.Min(1.0, _elapsed / duration) : 1.0;
        _shown = t >= 1.0 ? _target : _from + (_target - _from) * (1 - (1 - t) * (1 - t));
        Write();
    }

    private void Write() => text.SetNumber(Shown);
}
