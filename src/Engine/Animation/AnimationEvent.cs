namespace Volley.Engine.Animation;

/// <summary>
/// A moment of an <see cref="AnimationClip"/> at which the animator calls the parameterless method
/// <paramref name="MethodName"/> on the components of its scene object.
/// </summary>
/// <param name="Time">Seconds from the start of the clip, 0 to the clip's length.</param>
/// <param name="MethodName">Name of a public or non-public instance method without parameters.</param>
public readonly record struct AnimationEvent(float Time, string MethodName);
