namespace Core.Manager;

/// <summary>
/// Shared helpers of the game: delayed actions, scene helpers, geometry, Bezier arcs, text and
/// number conversions. Holds no state. Main thread only.
/// </summary>
public static partial class Extension
{
    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of game time, on
    /// a timed routine owned by <paramref name="owner"/>. Elapsed time is summed from the frames'
    /// game deltas, the calling frame's included, so the action runs in the first frame whose
    /// preceding sum has reached the delay; a delay of 0 or less runs the action before the call
    /// returns, a positive one never before the next frame. Deactivating the owner's object (or
    /// stopping the returned handle) drops the wait for good; disabling only the owner does not.
    /// </summary>
    public static DelayHandle Wait(this Component owner, float delay, Action? action) =>
        Start(owner, delay, action, null);

    /// <summary>The same as the callback form, raising every listener of <paramref name="action"/>.</summary>
    public static void Wait(this Component owner, float delay, BoundEvent? action) =>
        Start(owner, delay, null, action);

    /// <summary>
    /// The same as <see cref="Wait(Component, float, Action?)"/> for a caller that keeps no handle.
    /// </summary>
    public static void RunAfter(this Component owner, float delay, Action? action) =>
        Start(owner, delay, action, null);

    private static DelayHandle Start(Component owner, float delay, Action? action, BoundEvent? ev)
    {
        var world = owner.World;
        // Not positive (or not a number): due at once. It runs guarded, as a routine's first step
        // would; an owner that cannot run routines is refused by the delays, with a warning.
        if (!(delay > 0f) && owner.SceneObject.ActiveInScene)
        {
            if (action != null)
                world.Guard(owner, "routine", action);
            ev?.Invoke();
            return default;
        }
        var delays = world.Delays;
        return ev != null
            ? delays.RunAfter(owner, delay, ev, DelayClock.CountedGame)
            : delays.RunAfter(owner, delay, action, DelayClock.CountedGame);
    }
}
