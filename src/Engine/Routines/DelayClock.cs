namespace Volley.Engine.Routines;

/// <summary>The time a delayed action (<see cref="Delays"/>) waits on.</summary>
public enum DelayClock
{
    /// <summary>
    /// Game time, which follows the time scale, measured like a routine's <see cref="WaitSeconds"/>:
    /// due in the first later frame in which the game time since the wait began has reached it.
    /// </summary>
    Game,

    /// <summary>Real time, measured like a routine's <see cref="WaitRealSeconds"/>: paused frames do not count.</summary>
    Real,

    /// <summary>
    /// Game time counted frame by frame: the game deltas of the frames stepped are added up in
    /// single precision, the delta of the frame in which the wait began included, and the wait is
    /// due in the first later frame whose sum before its own delta has reached the length. With a
    /// steady frame time it falls in the same frame as <see cref="Game"/> up to rounding; it counts
    /// the first frame the way a caller that adds each frame's delta by hand does.
    /// </summary>
    CountedGame,
}
