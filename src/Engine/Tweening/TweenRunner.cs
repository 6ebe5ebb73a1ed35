using System.Numerics;
using Volley.Engine.Rendering;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tweening;

/// <summary>
/// The tweening service of a world (<see cref="World.Tweens"/>): makes tweens of floats, vectors,
/// colours or any value with an interpolation, and advances every running tween once per frame in
/// the tween phase, in the order the tweens were made, on game time (so they follow the time scale
/// and stand still at scale 0). See <see cref="Tween"/> for the timing of one tween.
/// <para>Every setter and callback runs inside a guard: one that throws is logged and ends its own
/// tween (without completion), and the other tweens go on. Unloading a scene kills every tween
/// without completing it. Stepping allocates nothing.</para>
/// Main thread only.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    // Game time is a sum of float frame times; a tween due within this margin is due, so that
    // a tween and a timed routine of the same length end in the same frame.
    private const double DueMargin = 1e-6;

    private static readonly Func<float, float, float, float> s_lerpFloat = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector2, Vector2, float, Vector2> s_lerpVector2 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector3, Vector3, float, Vector3> s_lerpVector3 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Color, Color, float, Color> s_lerpColor = Color.Lerp;

    private readonly World _world;
    private readonly List<Tween> _tweens = new();
    private bool _stepping;
    private int _ended;

    internal TweenRunner(World world)
    {
        _world = world;
    }

    public FramePhase Phase => FramePhase.Tweens;

    /// <summary>Number of tweens that are still running.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive)
                    n++;
            }
            return n;
        }
    }

    /// <summary>A float tween from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> game seconds; <paramref name="setter"/> gets each value, the start value at once.</summary>
    public Tween To(float from, float to, float duration, Action<float> setter, EngineObject? owner = null) =>
        To(from, to, duration, setter, s_lerpFloat, owner);

    /// <inheritdoc cref="To(float, float, float, Action{float}, EngineObject?)"/>
    public Tween To(Vector2 from, Vector2 to, float duration, Action<Vector2> setter, EngineObject? owner = null) =>
        To(from, to, duration, setter, s_lerpVector2, owner);

    /// <inheritdoc cref="To(float, float, float, Action{float}, EngineObject?)"/>
    public Tween To(Vector3 from, Vector3 to, float duration, Action<Vector3> setter, EngineObject? owner = null) =>
        To(from, to, duration, setter, s_lerpVector3, owner);

    /// <summary>A colour tween, channel by channel (alpha included).</summary>
    public Tween To(Color from, Color to, float duration, Action<Color> setter, EngineObject? owner = null) =>
        To(from, to, duration, setter, s_lerpColor, owner);

    /// <summary>
    /// A tween of any value: <paramref name="lerp"/>(from, to, f) gives the value at eased fraction f
    /// (f leaves [0, 1] for overshooting curves, so it must extrapolate). The start value goes to
    /// <paramref name="setter"/> at once, inside this call. A negative or non-finite duration is
    /// taken as 0 (a non-finite one is logged). <paramref name="owner"/>, when given, names the tween
    /// in log lines and ends it when destroyed.
    /// </summary>
    public Tween To<T>(T from, T to, float duration, Action<T> setter, Func<T, T, float, T> lerp, EngineObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(lerp);
        return Begin(new ValueTween<T>(from, to, setter, lerp), duration, owner);
    }

    /// <summary>A colour tween without a handle; see <see cref="Run{T}"/>.</summary>
    public TweenHandle Run(Color from, Color to, float duration, Action<Color> setter, EngineObject? owner = null, Action? onComplete = null) =>
        Run(from, to, duration, setter, s_lerpColor, owner, onComplete);

    /// <summary>A float tween without a handle; see <see cref="Run{T}"/>.</summary>
    public TweenHandle Run(float from, float to, float duration, Action<float> setter, EngineObject? owner = null, Action? onComplete = null, Action? onUpdate = null) =>
        Run(from, to, duration, setter, s_lerpFloat, owner, onComplete, onUpdate);

    /// <summary>A vector tween without a handle; see <see cref="Run{T}"/>.</summary>
    public TweenHandle Run(Vector3 from, Vector3 to, float duration, Action<Vector3> setter, EngineObject? owner = null, Action? onComplete = null) =>
        Run(from, to, duration, setter, s_lerpVector3, owner, onComplete);

    /// <summary>
    /// The same tween as <see cref="To{T}"/> with the default ease and <paramref name="onComplete"/>
    /// as its completion callback and <paramref name="onUpdate"/> as its update callback, for a caller
    /// that keeps no <see cref="Tween"/>: the tween's record is reused once it has ended, so tweens made
    /// at every hit or shot cost nothing. The returned <see cref="TweenHandle"/> can still kill this
    /// tween, and only this one, while it runs.
    /// </summary>
    public TweenHandle Run<T>(T from, T to, float duration, Action<T> setter, Func<T, T, float, T> lerp, EngineObject? owner = null, Action? onComplete = null, Action? onUpdate = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(lerp);
        var tween = ValueTween<T>.TakePooled(from, to, setter, lerp);
        tween.OnComplete(onComplete);
        tween.OnUpdate(onUpdate);
        Begin(tween, duration, owner);
        return new TweenHandle(tween);
    }

    /// <summary>
    /// A float tween like <see cref="Run(float, float, float, Action{float}, EngineObject?, Action?, Action?)"/>
    /// whose values go to <paramref name="target"/> under <paramref name="channel"/>, with its
    /// update call after every advance when <paramref name="update"/> and its completion call when
    /// <paramref name="complete"/>: nothing is allocated for it, not even once per target.
    /// </summary>
    public TweenHandle Run(float from, float to, float duration, ITweenTarget<float> target, int channel, EngineObject? owner = null, bool update = false, bool complete = false) =>
        Run(from, to, duration, target, channel, s_lerpFloat, owner, update, complete);

    /// <summary>A colour tween sent to a target; see <see cref="Run(float, float, float, ITweenTarget{float}, int, EngineObject?, bool, bool)"/>.</summary>
    public TweenHandle Run(Color from, Color to, float duration, ITweenTarget<Color> target, int channel, EngineObject? owner = null, bool update = false, bool complete = false) =>
        Run(from, to, duration, target, channel, s_lerpColor, owner, update, complete);

    private TweenHandle Run<T>(T from, T to, float duration, ITweenTarget<T> target, int channel, Func<T, T, float, T> lerp, EngineObject? owner, bool update, bool complete)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tween = ValueTween<T>.TakePooled(from, to, target, channel, update, complete, lerp);
        Begin(tween, duration, owner);
        return new TweenHandle(tween);
    }

    private Tween Begin(Tween tween, float duration, EngineObject? owner)
    {
        if (!float.IsFinite(duration))
        {
            _world.Log.Warning($"A tween{(owner == null ? "" : $" of '{owner.Name}'")} was given the duration {duration}; it completes at once.");
            duration = 0f;
        }
        tween.Init(this, Math.Max(0f, duration), owner, _world.Time.FrameCount);
        _tweens.Add(tween);
        try
        {
            tween.ApplyStart();
        }
        catch (Exception ex)
        {
            Report(ex, tween, "start");
            tween.MarkKilled();
        }
        return tween;
    }

    /// <summary>
    /// Ends every running tween. Without <paramref name="complete"/> no value changes and no
    /// callback runs; with it every tween running at the call jumps to its end value and completes
    /// (tweens that those completions make keep running). Safe from inside a tween callback.
    /// </summary>
    public void KillAll(bool complete = false)
    {
        if (complete)
        {
            int count = _tweens.Count;
            for (int i = 0; i < count && i < _tweens.Count; i++)
                _tweens[i].Kill(complete: true);
            return;
        }
        for (int i = 0; i < _tweens.Count; i++)
            _tweens[i].MarkKilled();
        // While stepping, the step compacts the list when it is done.
        if (!_stepping)
            Compact();
    }

    void IFrameSystem.Step() => Step();

    void IFrameSystem.SceneUnloaded(Scene scene) => KillAll(complete: false);

    internal void Step()
    {
        var clock = _world.Time;
        long frame = clock.FrameCount;
        double dt = clock.DeltaTime;
        _stepping = true;
        try
        {
            // Tweens made during this pass (by callbacks) are appended and wait for the next frame.
            int count = _tweens.Count;
            for (int i = 0; i < count && i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (!t.IsActive || t.CreatedFrame >= frame)
                    continue;
                if (t.Owner is { IsDestroyed: true })
                {
                    t.MarkKilled();
                    continue;
                }
                Advance(t, dt);
            }
        }
        finally
        {
            _stepping = false;
        }
        if (_ended > 0)
            Compact();
    }

    internal void NoteEnded() => _ended++;

    internal void CompleteNow(Tween t)
    {
        try
        {
            t.ApplyEnd();
        }
        catch (Exception ex)
        {
            Report(ex, t, "end value");
            t.MarkKilled();
            return;
        }
        Finish(t);
    }

    private void Advance(Tween t, double dt)
    {
        t.ElapsedExact += dt;
        bool done = t.ElapsedExact + DueMargin >= t.Duration;
        try
        {
            if (done)
                t.ApplyEnd();
            else
                t.ApplyEased(Easing.Evaluate(t.Ease, (float)(t.ElapsedExact / t.Duration), t.OvershootOrAmplitude, t.Period));
            t.CallUpdate();
        }
        catch (Exception ex)
        {
            Report(ex, t, "update");
            t.MarkKilled();
            return;
        }
        // The update callback may have killed its own tween.
        if (done && t.IsActive)
            Finish(t);
    }

    private void Finish(Tween t)
    {
        t.ElapsedExact = Math.Max(t.ElapsedExact, t.Duration);
        // Marked first, so that the callback sees an ended tween and may make new ones freely.
        t.MarkCompleted();
        try
        {
            t.CallComplete();
        }
        catch (Exception ex)
        {
            Report(ex, t, "completion");
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.IsActive)
                _tweens[write++] = t;
            else if (t.Pooled)
                t.Recycle();
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
        _ended = 0;
    }

    private void Report(Exception ex, Tween t, string what) =>
        _world.Log.Exception(ex, t.Owner == null
            ? $"tween {what} (no owner)"
            : $"tween {what} of '{t.Owner.Name}' ({t.Owner.GetType().Name})");
}
