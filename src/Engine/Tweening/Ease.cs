namespace Volley.Engine.Tweening;

/// <summary>
/// Easing curves of tweens: how the fraction of a tween's duration that has passed maps to the
/// fraction of the way from its start value to its end value. Every curve starts at 0 and ends at
/// exactly 1; the back and elastic curves overshoot in between. <see cref="Default"/> (the zero
/// value, so an authored curve that was never set gets it) stands for the library default,
/// <see cref="OutQuad"/>.
/// </summary>
public enum Ease
{
    /// <summary>The library default: <see cref="OutQuad"/>.</summary>
    Default = 0,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,

    /// <summary>Pulls back before moving; overshoot parameter, default 1.70158.</summary>
    InBack,

    /// <summary>Overshoots the end and settles back; overshoot parameter, default 1.70158.</summary>
    OutBack,
    InOutBack,

    /// <summary>Growing oscillation; amplitude (default 1) and period (default 0.3).</summary>
    InElastic,

    /// <summary>Overshoots the end and rings down to it; amplitude (default 1) and period (default 0.3).</summary>
    OutElastic,

    /// <summary>Both ends ring; amplitude (default 1) and period (default 0.45).</summary>
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
