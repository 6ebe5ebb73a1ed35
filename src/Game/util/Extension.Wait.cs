using System.Collections;

namespace Core.Manager;

/// <summary>
/// Shared helpers of the game: delayed actions, scene helpers, geometry, Bezier arcs, text and
/// number conversions. Holds no state. Main thread only.
/// </summary>
public static partial class Extension
{
    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of game time, on
    /// a timed routine owned by <paramref name="owner"/>. The first step runs inside this call, so a
    /// delay of 0 or less runs the action before the call returns; a positive delay never runs it
    /// before the next frame. Deactivating the owner's object (or stopping the returned routine)
    /// drops the wait for good; disabling only the owner does not.
    /// </summary>
    public static Routine Wait(this Component owner, float delay, Action? action) =>
        owner.StartRoutine(ExecuteAction(delay, action, owner));

    /// <summary>The same as the callback form, raising every listener of <paramref name="action"/>.</summary>
    public static void Wait(this Component owner, float delay, BoundEvent? action) =>
        owner.StartRoutine(ExecuteAction(delay, action, owner));

    private static IEnumerator ExecuteAction(float delay, Action? action, Component owner)
    {
        // Elapsed time is summed from the frames' game deltas, the calling frame's included, so the
        // action runs in the first step whose preceding sum has reached the delay.
        float time = 0f;
        while (time < delay)
        {
            time += owner.Time.DeltaTime;
            yield return null;
        }
        action?.Invoke();
    }

    private static IEnumerator ExecuteAction(float delay, BoundEvent? action, Component owner)
    {
        float time = 0f;
        while (time < delay)
        {
            time += owner.Time.DeltaTime;
            yield return null;
        }
        action?.Invoke();
    }
}
