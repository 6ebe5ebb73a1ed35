using System.Collections;
using Volley.Engine.Events;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Routines;

/// <summary>
/// Delayed actions of a world: run an action once after a time, or a run of steps separated by
/// waits, each as a timed routine owned by a component. They follow the routines' rules: they
/// resume in the routines' pass of the frame, in the order routines resume (start order), a wait is
/// never over in the frame in which it began (also for 0 or less), and a run ends for good when its
/// owner's scene object is deactivated, when the owner's routines are stopped, when its handle is
/// stopped or when its scene is unloaded; disabling only the owner keeps it. An owner not active in
/// the scene cannot start one: the refusal is logged as a warning and the returned handle is done.
/// <para>
/// Runs start at every shot, hit and gate and many are dropped with their owner, so their records
/// are kept for later runs once they have ended, up to a cap: in steady state starting, running and
/// dropping them allocates nothing. Every callback runs inside the routines' guard: one that throws
/// ends its run and is logged. Main thread only.
/// </para>
/// </summary>
public sealed class Delays
{
    // Beyond this many ended runs kept at once, ended records are left to the collector.
    private const int MaxFree = 4096;

    private readonly World _world;
    private readonly Stack<DelayedRun> _free = new();
    // Records made so far, for FreeListGrowth.
    private int _made;

    internal Delays(World world)
    {
        _world = world;
    }

    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="seconds"/> of <paramref name="clock"/>,
    /// as a routine of <paramref name="owner"/>; never within the calling frame, also for 0 or less.
    /// A null action waits out the time and ends.
    /// </summary>
    public DelayHandle RunAfter(Component owner, float seconds, Action? action, DelayClock clock = DelayClock.Game)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var run = Take();
        run.Action = action;
        return Launch(run, owner, seconds, clock);
    }

    /// <summary>The same as <see cref="RunAfter(Component, float, Action?, DelayClock)"/>, raising every listener of <paramref name="action"/>.</summary>
    public DelayHandle RunAfter(Component owner, float seconds, BoundEvent? action, DelayClock clock = DelayClock.Game)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var run = Take();
        run.Event = action;
        return Launch(run, owner, seconds, clock);
    }

    /// <summary>
    /// Starts a run of <paramref name="steps"/> owned by <paramref name="owner"/>. Step 0 runs at
    /// once, inside this call, like the first step of a routine; each step says which one follows
    /// after which wait. The handle is done already when step 0 ended the run.
    /// </summary>
    public DelayHandle Run(Component owner, IDelayedSteps steps)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(steps);
        var run = Take();
        run.Steps = steps;
        return Launch(run, owner, 0f, DelayClock.Game);
    }

    private DelayedRun Take()
    {
        if (_free.TryPop(out var run))
            return run;
        for (int i = FreeListGrowth.Spares(ref _made, MaxFree); i > 0; i--)
            _free.Push(new DelayedRun(this));
        return new DelayedRun(this);
    }

    private DelayHandle Launch(DelayedRun run, Component owner, float seconds, DelayClock clock)
    {
        run.Owner = owner;
        run.Seconds = seconds;
        run.Clock = clock;
        run.Started = false;
        int use = run.Use;
        var routine = _world.Routines.RunPooled(owner, run);
        if (routine != null && run.Use == use)
            run.Routine = routine;
        return new DelayHandle(run, use);
    }

    private void Return(DelayedRun run)
    {
        if (_free.Count < MaxFree)
            _free.Push(run);
    }

    /// <summary>
    /// The body of one run, reused from run to run. <see cref="Use"/> changes whenever a run lets
    /// go of it, which is how handles and steps tell their run from a later one. Nothing of the
    /// body is touched after an action or a step has been called unless the run is still the same,
    /// so a callback that ends its own run may hand the body on to a run it starts.
    /// </summary>
    internal sealed class DelayedRun : IEnumerator, IRoutineBody
    {
        private readonly Delays _delays;
        private object? _current;
        private float _elapsed;
        private int _step;

        internal DelayedRun(Delays delays)
        {
            _delays = delays;
        }

        internal int Use;
        internal Component? Owner;
        internal Routine? Routine;
        internal Action? Action;
        internal BoundEvent? Event;
        internal IDelayedSteps? Steps;
        internal float Seconds;
        internal DelayClock Clock;
        internal bool Started;

        public object? Current => _current;

        public bool MoveNext()
        {
            if (!Started)
            {
                Started = true;
                if (Steps != null)
                {
                    _step = 0;
                    return CallStep();
                }
                Arm(Seconds, Clock);
                return true;
            }
            // A counted wait looks at its sum every frame.
            if (Clock == DelayClock.CountedGame && _elapsed < Seconds)
            {
                _elapsed += _delays._world.Time.DeltaTime;
                return true;
            }
            if (Steps != null)
                return CallStep();
            var action = Action;
            var ev = Event;
            action?.Invoke();
            ev?.Invoke();
            return false;
        }

        private bool CallStep()
        {
            int use = Use;
            var next = Steps!.Step(_step);
            // The step ended its own run; the body may serve another one already.
            if (use != Use || !next.Continues)
                return false;
            _step = next.Step;
            Arm(next.Seconds, next.Clock);
            return true;
        }

        private void Arm(float seconds, DelayClock clock)
        {
            Seconds = seconds;
            Clock = clock;
            switch (clock)
            {
                case DelayClock.Real:
                    _current = WaitRealSeconds.Of(seconds);
                    break;
                case DelayClock.CountedGame:
                    // The frame in which the wait begins counts with its whole delta.
                    _elapsed = 0f;
                    _elapsed += _delays._world.Time.DeltaTime;
                    _current = null;
                    break;
                default:
                    _current = WaitSeconds.Of(seconds);
                    break;
            }
        }

        internal void Stop() => Routine?.Stop();

        public void Dropped()
        {
            Use++;
            Owner = null;
            Routine = null;
            Action = null;
            Event = null;
            Steps = null;
            _current = null;
            _delays.Return(this);
        }

        public void Reset() => throw new NotSupportedException();
    }
}
