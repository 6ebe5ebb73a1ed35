namespace Volley.Engine.Tweening;

/// <summary>
/// Names one use of a tween made by <see cref="TweenRunner.Run{T}"/>. The tween's record is reused
/// once it has ended, so the handle remembers which use it names: once that use has ended the handle
/// reads as ended and killing through it does nothing, whatever the record runs now. The default
/// handle names no tween. Main thread only.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _version;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _version = tween.Version;
    }

    /// <summary>True while the named tween runs.</summary>
    public bool IsActive => _tween != null && _tween.Version == _version && _tween.IsActive;

    /// <summary>Kills the named tween like <see cref="Tween.Kill"/>; does nothing once it has ended.</summary>
    public void Kill(bool complete = false)
    {
        if (IsActive)
            _tween!.Kill(complete);
    }
}
