using Volley.Engine.UI;

namespace Volley.Game.Bots;

/// <summary>Taps the start screen shortly after the level appears and moves on after its end.</summary>
public sealed class AutoplayFlow : Component
{
    public float startDelay = 1f;
    public float endDelay = 2.5f;

    private float _clock;
    private float _endedAt = -1f;
    private bool _started;
    private bool _next;

    protected override void Update()
    {
        _clock += World.Time.DeltaTime;
        var manager = GManager.instance;
        if (manager == null)
            return;
        if (!_started && _clock >= startDelay && GManager.gState == GState.Start)
        {
            _started = true;
            var start = manager.uIItems.startUI;
            var button = start != null ? start.GetComponent<Button>() : null;
            if (button != null && start!.ActiveInScene)
                button.OnClick.Invoke();
            else
                manager.GameStart();
        }

        if (GManager.gState == GState.End && !_next)
        {
            if (_endedAt < 0f)
                _endedAt = _clock;
            else if (_clock - _endedAt >= endDelay)
            {
                _next = true;
                manager.Next();
            }
        }
    }
}
