using Volley.Engine.SceneGraph;

namespace Volley.Engine.Animation;

/// <summary>
/// Plays a looping <see cref="AnimationClip"/> on its scene object and raises the clip's events,
/// driven by named bool parameters and a playback speed. Advanced once per frame in the animation
/// phase (<see cref="World.Animation"/>) on game time, while its object is active and it is enabled.
/// <para>Resting: while the bool named by <see cref="RestWhile"/> is true the animator rests: the
/// clip time holds and no event fires; it goes on from where it stood when the bool turns false.</para>
/// <para>Events: each event fires once per loop when the clip time reaches it, in time order, also
/// when one frame's advance crosses several events or loop ends; an event at 0 fires when the clip
/// starts and then at each loop end. An event calls the parameterless method of that name on every
/// component of the scene object that has one (public or not), each call inside the guard. When an
/// event makes the animator rest or disables it, the events after it wait until it runs again.</para>
/// <para>Activation: every activation of its object (not the first only) starts the clip over from
/// its beginning, so a model switched off mid-clip and on again plays its clip from the start, its
/// events at 0 first. The parameters and the speed are kept.</para>
/// Main thread only.
/// </summary>
public sealed class Animator : Component
{
    // A very short clip at a high speed could otherwise loop thousands of times in one frame.
    internal const int MaxLoopsPerStep = 64;

    // The first two bools set are held in place; further ones, rare, in a dictionary made for them.
    // An animator driven by one or two bools (a cannon's "stop") then allocates nothing when they
    // are first set, which happens in play, at a cannon's first pick-up.
    private string? _boolName0;
    private bool _boolValue0;
    private string? _boolName1;
    private bool _boolValue1;
    private Dictionary<string, bool>? _moreBools;
    private AnimationClip? _clip;
    private double _time;

    // Events at exactly _time with an index below this have fired; 0 at a fresh start, so that an
    // event at time 0 fires when the clip starts.
    private int _resumeIndex;

    /// <summary>The looping clip; setting another clip starts it from its beginning.</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            _clip = value;
            _time = 0;
            _resumeIndex = 0;
        }
    }

    /// <summary>Playback speed: clip seconds per game second. Negative or non-finite values play nothing.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Name of the bool parameter that makes the animator rest while true; null for none.</summary>
    public string? RestWhile { get; set; }

    /// <summary>True while the <see cref="RestWhile"/> bool is set.</summary>
    public bool IsResting => RestWhile != null && GetBool(RestWhile);

    /// <summary>Seconds into the current loop of the clip.</summary>
    public float ClipTime => (float)_time;

    /// <summary>Position in the current loop, 0 to 1 (0 without a playable clip), for posing the model.</summary>
    public float NormalizedTime => _clip is { Length: > 0f } c && float.IsFinite(c.Length) ? (float)(_time / c.Length) : 0f;

    /// <summary>Sets the bool parameter <paramref name="name"/>.</summary>
    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        // A bool never set reads false: setting it false needs no entry (a pooled copy's first
        // use would otherwise make one).
        if (string.Equals(_boolName0, name, StringComparison.Ordinal))
            _boolValue0 = value;
        else if (string.Equals(_boolName1, name, StringComparison.Ordinal))
            _boolValue1 = value;
        else if (_moreBools != null && _moreBools.ContainsKey(name))
            _moreBools[name] = value;
        else if (!value)
            return;
        else if (_boolName0 == null)
            (_boolName0, _boolValue0) = (name, true);
        else if (_boolName1 == null)
            (_boolName1, _boolValue1) = (name, true);
        else
            (_moreBools ??= new Dictionary<string, bool>(StringComparer.Ordinal))[name] = true;
    }

    /// <summary>The bool parameter <paramref name="name"/>; false when never set.</summary>
    public bool GetBool(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (string.Equals(_boolName0, name, StringComparison.Ordinal))
            return _boolValue0;
        if (string.Equals(_boolName1, name, StringComparison.Ordinal))
            return _boolValue1;
        return _moreBools != null && _moreBools.TryGetValue(name, out var v) && v;
    }

    protected internal override void OnCreate() => World.Animation.Register(this);

    protected internal override void OnActivate()
    {
        _time = 0;
        _resumeIndex = 0;
    }

    internal void Advance(float deltaTime, AnimationSystem system)
    {
        var clip = _clip;
        if (clip == null || IsResting)
            return;
        double length = clip.Length;
        if (!(length > 0) || !double.IsFinite(length))
            return;
        double speed = float.IsFinite(Speed) && Speed > 0f ? Speed : 0;
        double remaining = deltaTime * speed;
        if (!(remaining > 0))
            return;
        var events = clip.Events;
        double time = _time;
        int resume = _resumeIndex;
        for (int loop = 0; loop <= MaxLoopsPerStep; loop++)
        {
            double end = time + remaining;
            bool wraps = end >= length;
            double stopAt = wraps ? length : end;
            for (int i = 0; i < events.Count; i++)
            {
                double e = events[i].Time;
                if (e > stopAt)
                    break;
                if (e < time || (e == time && i < resume))
                    continue;
                _time = e;
                _resumeIndex = i + 1;
                system.Dispatch(this, events[i].MethodName);
                if (!CanGoOn(clip))
                    return;
            }
            if (!wraps)
            {
                _time = end;
                _resumeIndex = events.Count;
                return;
            }
            // The loop's end is the next loop's start: events at 0 fire there, on the next pass.
            remaining = Math.Max(0, remaining - (length - time));
            time = 0;
            resume = 0;
            _time = 0;
            _resumeIndex = 0;
        }
        // Too many loops in one frame: skip ahead without events.
        _time = remaining % length;
        _resumeIndex = events.Count;
    }

    private bool CanGoOn(AnimationClip clip) =>
        ReferenceEquals(_clip, clip) && !IsDestroyed && IsActiveAndEnabled && !IsResting;
}
