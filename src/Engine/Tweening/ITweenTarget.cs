namespace Volley.Engine.Tweening;

/// <summary>
/// Takes the values and the update and completion calls of tweens in place of delegates (see
/// <see cref="TweenRunner.Run(float, float, float, ITweenTarget{float}, int, EngineObject?, bool, bool)"/>):
/// one object serves every tween it starts, each told apart by the channel number it was started
/// with, so that a pooled object that tweens again and again carries no delegates. Called in the
/// tween phase, inside the tweens' guard, on the main thread.
/// </summary>
public interface ITweenTarget<in T>
{
    /// <summary>The tween of <paramref name="channel"/> has the value <paramref name="value"/> (the start value at once, inside the call that started it).</summary>
    void SetTweenValue(int channel, T value);

    /// <summary>After every advance of a tween of <paramref name="channel"/> started with its update call, once its new value is set.</summary>
    void TweenUpdated(int channel);

    /// <summary>Once when a tween of <paramref name="channel"/> started with its completion call completes; never when it is killed.</summary>
    void TweenCompleted(int channel);
}
