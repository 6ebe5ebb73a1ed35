using Core.Manager;
using System.Globalization;
using Volley.Engine.UI;

namespace Volley.Game.Hud;

/// <summary>
/// The results on an end screen: the level's number, and from the level's <see cref="LevelTally"/>
/// the time played, units fired, merges, enemies killed and money earned. At every activation of its
/// object (the screen coming up) it takes the tally's figures and counts each up from zero, starting
/// after <see cref="delay"/> and taking <see cref="duration"/>, in real time, so it runs with the
/// screen's entrance whatever the game's time scale.
/// </summary>
public sealed class EndResults : Component
{
    /// <summary>The figures in the order of <see cref="values"/>.</summary>
    public enum Figure { Level, Time, Fired, Merges, Killed, Earned }

    /// <summary>One text per <see cref="Figure"/>, in its order.</summary>
    public UIText[] values = [];

    public float delay = 0.15f;
    public float duration = 0.9f;

    private readonly long[] _target = new long[6];
    private readonly long[] _shown = new long[6];
    private double _elapsed;
    private bool _done;

    /// <summary>The final figure counted towards.</summary>
    public long Target(Figure figure) => _target[(int)figure];

    /// <summary>The figure on screen now.</summary>
    public long Shown(Figure figure) => _shown[(int)figure];

    protected override void OnActivate()
    {
        var tally = LevelTally.Current;
        _target[(int)Figure.Level] = (GManager.instance?.level ?? 0) + 1;
        _target[(int)Figure.Time] = tally != null ? (long)MathF.Floor(tally.Seconds) : 0;
        _target[(int)Figure.Fired] = tally?.UnitsFired ?? 0;
        _target[(int)Figure.Merges] = tally?.Merges ?? 0;
        _target[(int)Figure.Killed] = tally?.EnemiesKilled ?? 0;
        _target[(int)Figure.Earned] = tally?.MoneyEarned ?? 0;
        _elapsed = 0;
        _done = false;
        // The level's number is not counted: it is known from the start.
        Show(0.0);
    }

    protected override void Update()
    {
        if (_done)
            return;
        _elapsed += World.Time.UnscaledDeltaTime;
        double t = duration > 0f ? Math.Clamp((_elapsed - delay) / duration, 0.0, 1.0) : 1.0;
        Show(1 - (1 - t) * (1 - t) * (1 - t));
        _done = t >= 1.0;
    }

    private void Show(double progress)
    {
        for (int i = 0; i < _target.Length; i++)
        {
            long v = i == (int)Figure.Level ? _target[i] : (long)Math.Round(_target[i] * progress);
            if (v == _shown[i] && progress > 0.0)
                continue;
            _shown[i] = v;
            if (i < values.Length && values[i] != null)
                values[i].Text = Format((Figure)i, v);
        }
    }

    /// <summary>A figure as the screen writes it: time as minutes and seconds, the rest as whole numbers.</summary>
    public static string Format(Figure figure, long value) => figure == Figure.Time
        ? string.Create(CultureInfo.InvariantCulture, $"{value / 60}:{value % 60:00}")
        : value.ToString("N0", CultureInfo.InvariantCulture);
}
