namespace Volley.Engine.Routines;

/// <summary>
/// Yielded by a timed routine: resume in the first later frame in which at least
/// <see cref="Seconds"/> of game time have passed since the yield (never in the same frame, also
/// for 0). The wait holds no state, so one instance may be yielded again and again.
/// </summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>
/// The same as <see cref="WaitSeconds"/> on real (unscaled) time; frames stepped while the clock is
/// paused do not count (<see cref="Time.GameClock.PlayRealTime"/>).
/// </summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
