using Core.Manager;
using System.Globalization;
using Volley.Engine.UI;

namespace Volley.Game.Hud;

/// <summary>
/// Shakes the camera a little when the player's base loses hit points, unless the setting is off.
/// The shake is an offset on top of the camera's rest position and dies away in game time, so a
/// pause freezes it.
/// </summary>
public sealed class CameraShake : Component
{
    public float amplitude = 0.18f;
    public float duration = 0.3f;

    /// <summary>Whose setting says whether to shake; none: always shake.</summary>
    public GameKeys? keys;

    private Vector3 _rest;
    private int _lastHp = int.MinValue;
    private float _left;
    private int _tick;

    /// <summary>The shake still running, in seconds.</summary>
    public float Left => _left;

    protected override void Start() => _rest = Node.Position;

    protected override void Update()
    {
        int hp = Base.instance != null ? Base.instance.hp : 0;
        bool enabled = keys?.Settings.CameraShake ?? true;
        if (hp < _lastHp && _lastHp != int.MinValue && enabled)
            _left = duration;
        _lastHp = hp;
        if (_left <= 0f)
            return;
        _left = enabled ? Math.Max(0f, _left - Time.DeltaTime) : 0f;
        if (Time.DeltaTime > 0f)
            _tick++;
        float strength = duration > 0f ? amplitude * _left / duration : 0f;
        // A fixed zig-zag, not random: the same hit shakes the same way.
        float x = (_tick % 2 == 0 ? 1f : -1f) * strength;
        float y = (_tick % 3 - 1) * strength * 0.6f;
        Node.Position = _rest + new Vector3(x, y, 0f);
    }
}
