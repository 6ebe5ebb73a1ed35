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
/// Waits kept per length and thread. A handful of lengths cover what a game yields; once
/// <see cref="MaxLengths"/> distinct lengths are kept (lengths tuned live, say) the kept ones are let
/// go and keeping starts over, so the lengths in use now are kept again after one miss each. A wait
/// is never changed, so one still yielded by a running routine stays valid when it is let go.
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
        if (waits.Count >= MaxLengths)
            waits.Clear();
        waits.Add(seconds, wait);
        return wait;
    }
}
