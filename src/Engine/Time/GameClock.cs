namespace Volley.Engine.Time;

/// <summary>
/// Game time and real time of the frame loop. Game time follows <see cref="TimeScale"/>; real
/// (unscaled) time does not. Both advance once per frame, at the start of the frame, by the frame's
/// delta time, which is capped at <see cref="MaxDeltaTime"/> so a stalled window does not teleport
/// anything. Main thread only.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    /// <summary>Largest delta time one frame may take, in real seconds.</summary>
    public const float MaxDeltaTime = 0.1f;

    /// <summary>Game seconds of the current frame (real delta × time scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the world started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Number of frames stepped; the first frame is frame 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Factor from real to game time; 0 freezes game time. Negative values are taken as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>
    /// Pauses the game: while set, game time stands still whatever the time scale (the scale itself
    /// is kept), and so does <see cref="PlayRealTime"/>, the real time that real-time waits count.
    /// Real time and the per-frame calls go on, so a pause screen can still be shown and left.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Real seconds since the world started, leaving out the frames stepped while paused.</summary>
    public double PlayRealTime { get; private set; }

    /// <summary>Frames per second the presentation layer should aim for; 0 or less means no cap.</summary>
    public int TargetFrameRate { get; set; }

    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
            realDelta = 0f;
        if (realDelta > MaxDeltaTime)
            realDelta = MaxDeltaTime;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = Paused ? 0f : realDelta * _timeScale;
        UnscaledTime += realDelta;
        if (!Paused)
            PlayRealTime += realDelta;
        Time += DeltaTime;
    }
}
