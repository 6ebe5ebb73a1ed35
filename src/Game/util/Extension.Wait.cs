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
        owner.StartRoutine(WaitStep.Take(delay, action, null, owner));

    /// <summary>The same as the callback form, raising every listener of <paramref name="action"/>.</summary>
    public static void Wait(this Component owner, float delay, BoundEvent? action) =>
        owner.RunRoutine(WaitStep.Take(delay, null, action, owner));

    /// <summary>
    /// The same as <see cref="Wait(Component, float, Action?)"/> for a caller that keeps no handle:
    /// the routine's record is reused once it has ended.
    /// </summary>
    public static void RunAfter(this Component owner, float delay, Action? action) =>
        owner.RunRoutine(WaitStep.Take(delay, action, null, owner));

    /// <summary>
    /// The body of a <see cref="Wait(Component, float, Action?)"/> routine. Elapsed time is summed
    /// from the frames' game deltas, the calling frame's included, so the action runs in the first
    /// step whose preceding sum has reached the delay. Waits start at every shot and every gate, and
    /// many are dropped with their unit: every body goes back to a free list once its routine has
    /// ended for any reason. A step touches nothing of the body after the action, so an action
    /// that ends its own routine may hand the body on to a wait it starts.
    /// </summary>
    private sealed class WaitStep : IEnumerator, IRoutineBody
    {
        private const int MaxFree = 4096;

        [ThreadStatic]
        private static Stack<WaitStep>? t_free;

        private float _delay;
        private float _time;
        private Action? _action;
        private BoundEvent? _event;
        private Component? _owner;

        public static WaitStep Take(float delay, Action? action, BoundEvent? ev, Component owner)
        {
            var step = t_free != null && t_free.TryPop(out var free) ? free : new WaitStep();
            step._delay = delay;
            step._time = 0f;
            step._action = action;
            step._event = ev;
            step._owner = owner;
            return step;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            var owner = _owner;
            if (owner == null)
                return false;
            if (_time < _delay)
            {
                _time += owner.Time.DeltaTime;
                return true;
            }
            var action = _action;
            var ev = _event;
            _owner = null;
            action?.Invoke();
            ev?.Invoke();
            return false;
        }

        public void Dropped()
        {
            _owner = null;
            _action = null;
            _event = null;
            var free = t_free ??= new Stack<WaitStep>();
            if (free.Count < MaxFree)
                free.Push(this);
        }

        public void Reset() => throw new NotSupportedException();
    }
}
