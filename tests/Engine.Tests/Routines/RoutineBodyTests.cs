/*
 * Checks the contract between the runner and a routine body that implements IRoutineBody: in the
 * six endings tested, Dropped is called once and Dispose is not called. The hand-written Body
 * counts its steps and those calls, so a test can end a routine in a chosen way and compare the
 * counts. A second test restarts the same body right after its drop.
 */
using System.Collections;
using Volley.Engine.Routines;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.Routines;

public class RoutineBodyTests
{
    private sealed class Owner : Component
    {
    }

    // Waits a frame per step, throws at the step asked for, counts what the runner tells it.
    private sealed class Body : IEnumerator, IRoutineBody, IDisposable
    {
        public int steps;
        public int length = 3;
        public int throwAt = -1;
        public int dropped;
        public int disposed;

        public object? Current => null;

        public bool MoveNext()
        {
            if (steps == throwAt)
                throw new InvalidOperationException("step failed");
            // With length 3 the first two calls return true and the third returns false, so the
            // body runs out in the second frame after its start.
            return ++steps < length;
        }

        public void Reset() => steps = 0;

        public void Dropped() => dropped++;

        public void Dispose() => disposed++;
    }

    public enum Ending
    {
        RanOut,
        Threw,
        Stopped,
        AllStopped,
        OwnerDeactivated,
        OwnerInactiveAtStart,
    }

    [Theory]
    [InlineData(Ending.RanOut, false)]
    [InlineData(Ending.RanOut, true)]
    [InlineData(Ending.Threw, false)]
    [InlineData(Ending.Stopped, false)]
    [InlineData(Ending.AllStopped, true)]
    [InlineData(Ending.OwnerDeactivated, false)]
    [InlineData(Ending.OwnerDeactivated, true)]
    [InlineData(Ending.OwnerInactiveAtStart, true)]
    public void A_body_learns_once_that_its_routine_has_ended_and_is_never_disposed(Ending ending, bool withoutHandle)
    {
        var w = TestWorld.Empty();
        var owner = w.Scene.CreateObject("owner").AddComponent<Owner>();
        // Step 0 runs inside the start call, so throwing at 1 puts the exception in the first
        // frame after it; -1 never equals the step count.
        var body = new Body { throwAt = ending == Ending.Threw ? 1 : -1 };
        if (ending == Ending.OwnerInactiveAtStart)
            owner.SceneObject.SetActive(false);

        Routine? handle = withoutHandle ? null : owner.StartRoutine(body);
        if (withoutHandle)
            owner.RunRoutine(body);
        // A start on an inactive owner may already have told the body, so that case is left out
        // here.
        if (ending != Ending.OwnerInactiveAtStart)
            Assert.Equal(0, body.dropped);

        w.Step();
        switch (ending)
        {
            case Ending.Stopped:
                handle!.Stop();
                // The second Stop must not report a second drop.
                handle.Stop();
                break;
            case Ending.AllStopped:
                owner.StopAllRoutines();
                break;
            case Ending.OwnerDeactivated:
                owner.SceneObject.SetActive(false);
                break;
        }
        w.Step(5);

        Assert.Equal((1, 0), (body.dropped, body.disposed));
        Assert.Equal(0, w.World.Routines.ActiveCount);
    }

    [Fact]
    public void A_body_told_it_was_dropped_can_be_started_again_at_once()
    {
        var w = TestWorld.Empty();
        var owner = w.Scene.CreateObject("owner").AddComponent<Owner>();
        var body = new Body { length = 100 };
        owner.RunRoutine(body);
        w.Step();
        owner.StopAllRoutines();

        body.Reset();
        Assert.True(owner.RunRoutine(body));
        w.Step(3);

        // One step inside RunRoutine plus three frames gives 4, counted from the zero set by
        // Reset; length 100 keeps it from running out.
        Assert.Equal(4, body.steps);
        Assert.Equal(1, body.dropped);
        Assert.Equal(1, w.World.Routines.ActiveCount);
    }
}
