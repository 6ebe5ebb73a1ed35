using Volley.Engine.UI;

/// <summary>
/// Lets the scripted player play in a running game (the desktop's autoplay): every time the level
/// scene loads it gets a <see cref="ScriptedPlayer"/> and a <see cref="AutoplayFlow"/> that taps the
/// start screen, and after the end of the level presses the end screen's button, as a player would.
/// </summary>
public static class Autoplay
{
    /// <summary>Plays every level scene <paramref name="world"/> loads from now on.</summary>
    public static void Attach(World world, int seed, float skill = 0.8f)
    {
        ArgumentNullException.ThrowIfNull(world);
        var options = new RunOptions { Seed = seed, Skill = skill };
        int loads = 0;
        world.SceneLoaded += scene =>
        {
            if (scene.Name != Levels.Level)
                return;
            loads++;
            var player = LevelRunner.AddPlayer(scene, options, LevelRunner.PlayerSeed(seed, loads));
            player.SceneObject.AddComponent<AutoplayFlow>();
        };
    }
}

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
