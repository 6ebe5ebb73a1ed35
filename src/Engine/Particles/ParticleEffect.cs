using Volley.Engine.SceneGraph;

namespace Volley.Engine.Particles;

/// <summary>
/// A one-shot particle effect placed and sized by its node. <see cref="Play"/> (re)starts it; it is
/// playing from then until <see cref="Duration"/> seconds of game time have passed (so it stays
/// playing while the time scale is 0). The renderer draws it from <see cref="Look"/>,
/// <see cref="Elapsed"/> and <see cref="PlayCount"/>. Deactivating the object does not stop the
/// effect's time. Main thread only.
/// </summary>
public sealed class ParticleEffect : Component
{
    // Same margin as timed routines and tweens: an effect and a wait of the same length end together.
    private const double DueMargin = 1e-6;

    private bool _playing;
    private double _startTime;
    private int _playCount;

    /// <summary>Main duration: game seconds from <see cref="Play"/> until the effect has run. Authored.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>What the renderer draws. Authored.</summary>
    public ParticleLook Look { get; set; } = ParticleLook.Default;

    /// <summary>True from <see cref="Play"/> until <see cref="Duration"/> game seconds have passed or <see cref="Stop"/>; false when never played.</summary>
    public bool IsPlaying => _playing && Now() - _startTime + DueMargin < Duration;

    /// <summary>Game seconds since the last <see cref="Play"/>; 0 when never played.</summary>
    public float Elapsed => _playCount == 0 ? 0f : (float)(Now() - _startTime);

    /// <summary>Number of plays so far; lets the renderer vary one play from the next.</summary>
    public int PlayCount => _playCount;

    /// <summary>Starts the effect from its beginning, also when it is still playing.</summary>
    public void Play()
    {
        _startTime = World.Time.Time;
        _playing = true;
        _playCount++;
    }

    /// <summary>Ends the effect now.</summary>
    public void Stop() => _playing = false;

    protected internal override void OnCreate() => World.Animation.Register(this);

    private double Now() => SceneObject.Scene?.World.Time.Time ?? _startTime;
}
