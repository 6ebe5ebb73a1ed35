/*
 * Tells the runner which tweens to advance or drop.
 */
namespace Volley.Engine.Tweening;

internal enum TweenState
{
    /// <summary>
    /// Zero value, so ClearForReuse resets a record to this.
    /// </summary>
    Running,
    Completed,
    Killed,
}
