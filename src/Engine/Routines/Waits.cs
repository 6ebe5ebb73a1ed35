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

    /// <summary>A shared wait of <paramref name="seconds"/>, for routines that yield the same lengths again and again.</summary>
    public static WaitSeconds Of(float seconds) => SharedWaits<WaitSeconds>.Of(seconds, static s => new WaitSeconds(s));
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

    /// <summary>A shared wait of <paramref name="seconds"/>, for routines that yield the same lengths again and again.</summary>
    public static WaitRealSeconds Of(float seconds) => SharedWaits<WaitRealSeconds>.Of(seconds, static s => new WaitRealSeconds(s));
}

/// <summary>
/// Waits kept per length and thread. A handful of lengths cover what a game yields; past
/// <see cref="MaxLengths"/> distinct lengths (a length tuned live, say) new ones are made and not kept.
/// </summary>
internal static class SharedWaits<T> where T : class
{
    private const int MaxLengths = 64;

    [ThreadStatic]
    private static Dictionary<float, T>? t_waits;

    public static T Of(float seconds, Func<float, T> make)
    {
        var waits = t_waits ??= new Dictionary<float, T>();
        if (waits.TryGetValue(seconds, out var wait))
            return wait;
        wait = make(seconds);
        if (waits.Count < MaxLengths)
            waits.Add(seconds, wait);
        return wait;
    }
}
