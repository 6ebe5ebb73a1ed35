using Volley.Engine.SceneGraph;

namespace Volley.Engine.Animation;

/// <summary>
/// An authored looping animation of an <see cref="Animator"/>: a length in seconds and the events
/// it raises, kept in time order (events of equal time in the order added). A shared asset: copies of
/// scene objects keep the same clip. Main thread only.
/// </summary>
public sealed class AnimationClip : Asset
{
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length)
    {
        Name = name;
        Length = length;
    }

    /// <summary>Seconds of one loop at playback speed 1. A clip of 0 or less (or not finite) does not play.</summary>
    public float Length { get; }

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>
    /// Adds an event calling <paramref name="methodName"/> at <paramref name="time"/> seconds;
    /// a time outside the clip is clamped to [0, <see cref="Length"/>].
    /// </summary>
    public AnimationClip AddEvent(float time, string methodName)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        float clamped = float.IsFinite(time) ? Math.Clamp(time, 0f, Math.Max(0f, Length)) : 0f;
        int at = _events.Count;
        while (at > 0 && _events[at - 1].Time > clamped)
            at--;
        _events.Insert(at, new AnimationEvent(clamped, methodName));
        return this;
    }
}
