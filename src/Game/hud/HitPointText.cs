using Core.Manager;
using Volley.Engine.Input;
using Volley.Engine.UI;

namespace Volley.Game.Hud;

/// <summary>A world text that shows a hit-point count, refreshed every frame.</summary>
public sealed class HitPointText : Component
{
    private WorldText _text = null!;
    private Func<int> _hp = () => 0;
    private int _shown = int.MinValue;

    public void Bind(WorldText text, Func<int> hp)
    {
        _text = text;
        _hp = hp;
    }

    protected override void Update()
    {
        int hp = _hp();
        if (hp == _shown)
            return;
        _shown = hp;
        _text.SetNumber(hp);
    }
}
