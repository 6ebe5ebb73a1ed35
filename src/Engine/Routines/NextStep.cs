namespace Volley.Engine.Routines;

/// <summary>
/// What a step of an <see cref="IDelayedSteps"/> run asks for next: the end of the run, or the
/// step to call after a wait. A small value, so asking costs nothing.
/// </summary>
public readonly struct NextStep
{
    private NextStep(int step, float seconds, DelayClock clock)
    {
        Step = step;
        Seconds = seconds;
        Clock = clock;
        Continues = true;
    }

    /// <summary>The run ends after this step.</summary>
    public static NextStep End => default;

    /// <summary>
    /// Calls step <paramref name="step"/> once <paramref name="seconds"/> of <paramref name="clock"/>
    /// have passed; never in the frame of the asking step, also for 0 or less.
    /// </summary>
    public static NextStep After(float seconds, DelayClock clock, int step) => new(step, seconds, clock);

    /// <summary>False for <see cref="End"/>.</summary>
    public bool Continues { get; }

    /// <summary>The number handed to the next call of <see cref="IDelayedSteps.Step"/>.</summary>
    public int Step { get; }

    /// <summary>Length of the wait before the next step, in seconds of <see cref="Clock"/>.</summary>
    public float Seconds { get; }

    public DelayClock Clock { get; }
}
