using Volley.Engine.SceneGraph;

namespace Volley.Engine.Animation;

/// <summary>
/// Plays the baked (vertex-animation) clips of a unit's model: clips by index, each looping, with a
/// playback speed. Advanced once per frame in the animation phase (<see cref="World.Animation"/>)
/// on game time while it is on, its object is active and it is enabled. The renderer poses the model
/// from <see cref="CurrentMotion"/> and <see cref="NormalizedTime"/>. Main thread only.
/// </summary>
public sealed class ClipPlayer : Component
{
    // Authored facts, replaced whole by their setters: every copy of a unit plays the same clips.
    [ShareInCopies]
    private float[] _clipLengths = [];
    [ShareInCopies]
    private ClipMotion[] _motions = [];
    private int _clip;
    private double _time;
    private bool _on = true;

    /// <summary>Playback speed: clip seconds per game second; negative plays backwards, non-finite stands still.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Number of clips.</summary>
    public int ClipCount => _clipLengths.Length;

    /// <summary>Index of the clip being played (or last played).</summary>
    public int CurrentClip => _clip;

    /// <summary>How the model moves while the current clip plays; <see cref="ClipMotion.Still"/> for a clip given none.</summary>
    public ClipMotion CurrentMotion => _clip < _motions.Length ? _motions[_clip] : ClipMotion.Still;

    /// <summary>Seconds into the current loop of the current clip.</summary>
    public float ClipTime => (float)_time;

    /// <summary>Position in the current loop, 0 to 1, for posing the model.</summary>
    public float NormalizedTime
    {
        get
        {
            float length = _clip < _clipLengths.Length ? _clipLengths[_clip] : 0f;
            return length > 0f ? (float)(_time / length) : 0f;
        }
    }

    /// <summary>False after <see cref="Off"/> until the next <see cref="Play"/>: the model neither moves nor is posed.</summary>
    public bool IsOn => _on;

    /// <summary>
    /// Sets the clips, by index, from their lengths in seconds at speed 1 (authoring). A length that
    /// is not positive and finite makes a clip that stands still on its first frame.
    /// </summary>
    public void SetClips(params float[] lengths)
    {
        ArgumentNullException.ThrowIfNull(lengths);
        _clipLengths = (float[])lengths.Clone();
        _clip = 0;
        _time = 0;
    }

    /// <summary>
    /// Declares how the model moves in each clip, by index (authoring); clips beyond the list stand
    /// still. Kept apart from <see cref="SetClips"/>, so either may be set first.
    /// </summary>
    public void SetMotions(params ClipMotion[] motions)
    {
        ArgumentNullException.ThrowIfNull(motions);
        _motions = (ClipMotion[])motions.Clone();
    }

    /// <summary>Length in seconds of clip <paramref name="index"/>; fails for an index that names no clip.</summary>
    public float GetClipLength(int index)
    {
        CheckIndex(index);
        return _clipLengths[index];
    }

    /// <summary>
    /// Plays clip <paramref name="index"/> and switches the player on. Another clip starts from its
    /// first frame; the clip already playing goes on where it is. Fails for an index that names no clip.
    /// </summary>
    public void Play(int index)
    {
        CheckIndex(index);
        _on = true;
        if (index == _clip)
            return;
        _clip = index;
        _time = 0;
    }

    /// <summary>Puts the current clip back on its first frame.</summary>
    public void Restart() => _time = 0;

    /// <summary>Switches the player off; a later <see cref="Play"/> switches it on again.</summary>
    public void Off() => _on = false;

    protected internal override void OnCreate() => World.Animation.Register(this);

    internal void Advance(float deltaTime)
    {
        if (!_on || _clip >= _clipLengths.Length)
            return;
        double length = _clipLengths[_clip];
        if (!(length > 0) || !double.IsFinite(length) || !float.IsFinite(Speed))
            return;
        double t = (_time + (double)deltaTime * Speed) % length;
        _time = t < 0 ? t + length : t;
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_clipLengths.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Name}' has {_clipLengths.Length} clips.");
    }
}
