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
        DeltaTime = realDelta * _timeScale;
        UnscaledTime += realDelta;
        Time += DeltaTime;
    }
}
