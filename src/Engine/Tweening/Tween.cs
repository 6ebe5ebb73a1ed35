using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tweening;

/// <summary>
/// A running animation of one value from a start to an end value over a duration of game time,
/// made by <see cref="TweenRunner"/>. The handle stays valid for good: once a tween has completed
/// or been killed it never runs again, and killing it again does nothing.
/// <para>Timing: the start value is set when the tween is made; the tween advances in the tween
/// phase of every later frame by that frame's game delta time (so a tween made during a frame first
/// moves in the next one); it completes in the first frame in which its elapsed time has reached
/// its duration, with the end value set exactly. Each advance sets the value, then runs the update
/// callback; the completing advance then runs the completion callback.</para>
/// Main thread only.
/// </summary>
public abstract class Tween
{
    private TweenRunner? _runner;
    private Action? _onUpdate;
    private Action? _onComplete;

    private protected Tween()
    {
    }

    /// <summary>Seconds of game time from start to end; 0 or more.</summary>
    public float Duration { get; private set; }

    /// <summary>Game seconds the tween has advanced, at most <see cref="Duration"/>.</summary>
    public float Elapsed => (float)Math.Min(ElapsedExact, Duration);

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => State == TweenState.Running;

    /// <summary>True once the tween has reached its end value (also through <c>Kill(true)</c>).</summary>
    public bool IsComplete => State == TweenState.Completed;

    /// <summary>The engine object the tween animates, if it was given one: named in log lines; a destroyed owner ends the tween.</summary>
    public EngineObject? Owner { get; private set; }

    /// <summary>The easing curve; <see cref="Tweening.Ease.Default"/> until set.</summary>
    public Ease Ease { get; private set; }

    /// <summary>Overshoot (back curves) or amplitude (elastic curves); null for the curve's default.</summary>
    public float? OvershootOrAmplitude { get; private set; }

    /// <summary>Period of the elastic curves as a fraction of the duration; null for the default.</summary>
    public float? Period { get; private set; }

    internal TweenState State { get; private set; }

    internal double ElapsedExact { get; set; }

    internal long CreatedFrame { get; private set; }

    /// <summary>Sets the easing curve and, for back and elastic curves, its parameters.</summary>
    public Tween SetEase(Ease ease, float? overshootOrAmplitude = null, float? period = null)
    {
        Ease = ease;
        OvershootOrAmplitude = overshootOrAmplitude;
        Period = period;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> after every advance, once the new value is set (replaces an earlier one).</summary>
    public Tween OnUpdate(Action? callback)
    {
        _onUpdate = callback;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> once when the tween completes (replaces an earlier one); never when it is killed.</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>
    /// Ends the tween now. Without <paramref name="complete"/> the value stays where it is and no
    /// callback runs; with it the end value is set and the completion callback runs. Does nothing
    /// on a tween that has already ended.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (State != TweenState.Running)
            return;
        if (complete)
            _runner?.CompleteNow(this);
        else
            MarkKilled();
    }

    // Made by TweenRunner.Run: no handle went out, so the runner recycles it once it has let go of it.
    internal bool Pooled { get; init; }

    /// <summary>Puts a pooled tween back on its free list.</summary>
    internal virtual void Recycle()
    {
    }

    // Bumped each time a pooled tween is put back, so handles to its earlier use know it is gone.
    internal int Version { get; private set; }

    private protected void ClearForReuse()
    {
        Version++;
        _runner = null;
        _onUpdate = null;
        _onComplete = null;
        Owner = null;
        Ease = default;
        OvershootOrAmplitude = null;
        Period = null;
        ElapsedExact = 0;
        State = default;
    }

    internal void Init(TweenRunner runner, float duration, EngineObject? owner, long frame)
    {
        _runner = runner;
        Duration = duration;
        Owner = owner;
        CreatedFrame = frame;
        State = TweenState.Running;
    }

    internal void MarkCompleted()
    {
        State = TweenState.Completed;
        _runner?.NoteEnded();
    }

    internal void MarkKilled()
    {
        if (State != TweenState.Running)
            return;
        State = TweenState.Killed;
        _runner?.NoteEnded();
    }

    /// <summary>The update call after an advance: the callback, if any.</summary>
    internal virtual void CallUpdate() => _onUpdate?.Invoke();

    /// <summary>The completion call: the callback, if any.</summary>
    internal virtual void CallComplete() => _onComplete?.Invoke();

    /// <summary>Sets the value for the eased fraction <paramref name="eased"/>.</summary>
    internal abstract void ApplyEased(float eased);

    /// <summary>Sets the start value.</summary>
    internal abstract void ApplyStart();

    /// <summary>Sets the end value exactly.</summary>
    internal abstract void ApplyEnd();
}
