/*
 * Exercises the tween runner of a World by starting tweens, stepping whole frames and comparing
 * the values and callbacks that come out. Time moves only when a test steps it, so the frame in
 * which something must happen can be counted from the durations. Setters and callbacks write to
 * captured locals or to one list, and such a list also shows the order between tweens. Exceptions
 * thrown in callbacks during a step reach the world's log and not the test, so some tests check
 * the error count as well. The handle tests at the end cover records that are used again after
 * their tween has ended.
 */
using System.Numerics;
using Volley.Engine.Rendering;
using Volley.Engine.Tweening;

namespace Volley.Engine.Tests.Tweening;

public class TweenRunnerTests
{
    [Fact]
    public void Start_value_is_set_at_once_and_the_end_value_exactly_before_completion()
    {
        var w = new MotionWorld(frameTime: 0.1f);
        var seen = new List<(string What, float Value)>();
        float value = -1f;
        var tween = w.World.Tweens.To(0.1f, 0.3f, 0.35f, v => value = v)
            .SetEase(Ease.Linear)
            .OnUpdate(() => seen.Add(("update", value)))
            .OnComplete(() => seen.Add(("complete", value)));

        // To has already called the setter, which replaced the -1, yet neither callback has run.
        Assert.Equal(0.1f, value);
        Assert.Empty(seen);

        // Three frames of 0.1 s reach 0.3 s of 0.35 s, so the linear value is 0.1 + 0.2 × 0.857,
        // about 0.271.
        w.Step(3);
        Assert.True(tween.IsActive);
        Assert.Equal(0.1f + 0.2f * (0.3f / 0.35f), value, 1e-5f);

        // The fourth frame would reach 0.4 s. The tween stops at its duration instead, so Elapsed
        // reads 0.35 and no overshoot enters the value.
        w.Step();
        Assert.Equal(0.3f, value); // exactly, not a rounded interpolation
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.Equal(0.35f, tween.Elapsed);
        Assert.Equal(["update", "update", "update", "update", "complete"], seen.Select(s => s.What));
        // Skipping three entries leaves the last update and the completion. Both must see 0.3, so
        // the end value has to be set before either callback runs.
        Assert.Equal([0.3f, 0.3f], seen.Skip(3).Select(s => s.Value));

        w.Step(5);
        Assert.Equal(5, seen.Count);
        Assert.Equal(0, w.World.Tweens.ActiveCount);
    }

    /// <summary>
    /// The frame count is the 1 s duration divided by 0.1 s times the scale; at scale 0.5 a frame
    /// adds 0.05 s, which gives 20. The count is exact, so a rounding shortfall that cost one more
    /// frame would fail.
    /// </summary>
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(0.5f, 20)]
    [InlineData(2f, 5)]
    public void Tweens_run_on_game_time(float timeScale, int expectedFrames)
    {
        var w = new MotionWorld(frameTime: 0.1f);
        w.World.Time.TimeScale = timeScale;
        bool done = false;
        w.World.Tweens.To(0f, 1f, 1f, _ => { }).OnComplete(() => done = true);

        Assert.Equal(expectedFrames, w.StepUntil(() => done));
    }

    [Fact]
    public void At_time_scale_0_a_tween_holds_its_start_value_and_resumes_when_time_runs_again()
    {
        var w = new MotionWorld(frameTime: 0.1f);
        // NaN can't pass for a start value, so reading 2 later proves that the setter ran although
        // time stood still.
        float value = float.NaN;
        int completions = 0;
        w.World.Time.TimeScale = 0f;
        var tween = w.World.Tweens.To(2f, 4f, 0.5f, v => value = v).OnComplete(() => completions++);

        w.Step(100);
        Assert.Equal(2f, value);
        Assert.True(tween.IsActive);

        w.World.Time.TimeScale = 1f;
        // Five frames of 0.1 s are just the 0.5 s duration, so the hundred stopped frames must
        // have added nothing to the elapsed time.
        w.Step(5);
        Assert.Equal(4f, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_in_the_next_frame()
    {
        var w = new MotionWorld(frameTime: 0.02f);
        var hook = w.Scene.CreateObject("hook").AddComponent<FrameHook>();
        w.Step(); // the hook starts
        float y = 200f;
        Tween? tiny = null;
        float x = 0f;
        Tween? normal = null;
        // The closing asserts hold only if this action runs in a single frame, since a second run
        // would replace tiny and normal with fresh tweens.
        hook.OnFrame = () =>
        {
            tiny = w.World.Tweens.To(y, 1000f, 0.0001f, v => y = v);
            normal = w.World.Tweens.To(0f, 1f, 0.04f, v => x = v).SetEase(Ease.Linear);
        };

        // At 0.0001 s, tiny would finish in any step it took part in. Finding y still at 200 shows
        // that it was left out of the frame that made it.
        w.Step();
        Assert.Equal(200f, y);
        Assert.Equal(0f, x);
        Assert.True(tiny!.IsActive);

        w.Step();
        Assert.Equal(1000f, y);
        Assert.True(tiny.IsComplete);
        // One frame of 0.02 s out of 0.04 s is half way, so normal has been stepped once and not
        // twice.
        Assert.Equal(0.5f, x, 1e-5f);
        Assert.True(normal!.IsActive);
    }

    [Fact]
    public void Zero_duration_completes_in_the_next_tween_phase_even_with_time_stopped()
    {
        var w = new MotionWorld();
        w.World.Time.TimeScale = 0f;
        float value = 0f;
        int completions = 0;
        // Even with no duration, To sets the start value 1 and leaves the end value and the
        // completion to the next step.
        w.World.Tweens.To(1f, 5f, 0f, v => value = v).OnComplete(() => completions++);
        Assert.Equal(1f, value);

        w.Step();
        Assert.Equal(5f, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Chained_tweens_add_up_to_the_sum_of_their_durations()
    {
        // A fade of 0.1 s followed by a 1 s entrance: the second ends 1.1 s after the first began.
        var w = new MotionWorld(frameTime: 0.02f);
        double startedAt = w.World.Time.Time;
        double endedAt = double.NaN;
        float scale = 0f;
        // The second tween is made inside the first one's completion. The first takes 5 frames of
        // 0.02 s and the second 50, which gives 1.1 s only if the new tween sits out the frame it
        // was made in; otherwise the sum would be 1.08 s.
        w.World.Tweens.To(1f, 0.4f, 0.1f, _ => { }).OnComplete(() =>
            w.World.Tweens.To(0f, 1f, 1f, v => scale = v)
                .SetEase(Ease.OutElastic)
                .OnComplete(() => endedAt = w.World.Time.Time));

        w.StepUntil(() => !double.IsNaN(endedAt));
        Assert.Equal(1.1, endedAt - startedAt, 1e-4);
        // No tolerance is given: an elastic ease swings around its target, but the final value
        // must be the end value itself.
        Assert.Equal(1f, scale);
    }

    [Fact]
    public void Kill_leaves_the_value_and_fires_nothing_while_kill_with_complete_jumps_to_the_end()
    {
        var w = new MotionWorld(frameTime: 0.1f);
        float a = 0f, b = 0f;
        int aDone = 0, bDone = 0;
        var ta = w.World.Tweens.To(0f, 10f, 1f, v => a = v).SetEase(Ease.Linear).OnComplete(() => aDone++);
        var tb = w.World.Tweens.To(0f, 10f, 1f, v => b = v).SetEase(Ease.Linear).OnComplete(() => bDone++);
        w.Step(3);

        // Both tweens stand at 3 after three of ten frames. No step follows the two kills, so the
        // jump to 10 and the completion call must happen inside Kill.
        ta.Kill();
        tb.Kill(complete: true);
        Assert.Equal(3f, a, 1e-4f);
        Assert.Equal(10f, b);
        Assert.Equal((0, 1), (aDone, bDone));
        Assert.False(ta.IsActive);
        Assert.False(ta.IsComplete);
        Assert.True(tb.IsComplete);

        w.Step(20);
        // Killing an ended tween does nothing, even with complete set: ta does not complete late
        // and tb does not complete twice.
        ta.Kill(complete: true);
        tb.Kill(complete: true);
        Assert.Equal(3f, a, 1e-4f);
        Assert.Equal((0, 1), (aDone, bDone));
    }

    [Fact]
    public void Kill_all_fires_no_completion_and_tweens_made_later_run()
    {
        var w = new MotionWorld(frameTime: 0.1f);
        int completions = 0;
        float value = 0f;
        // The durations run from 0.5 s to 4.5 s, so none ends in the first two frames, while the
        // 100 frames after the kill would have outlasted them all.
        for (int i = 0; i < 5; i++)
            w.World.Tweens.To(0f, 1f, 0.5f + i, v => value = v).OnComplete(() => completions++);
        w.Step(2);
        float before = value;

        w.World.Tweens.KillAll();
        w.Step(100);
        Assert.Equal(0, completions);
        Assert.Equal(before, value);
        Assert.Equal(0, w.World.Tweens.ActiveCount);

        // The runner must stay usable after KillAll, so a new tween of two frames has to complete
        // as usual.
        bool later = false;
        w.World.Tweens.To(0f, 1f, 0.2f, _ => { }).OnComplete(() => later = true);
        w.Step(2);
        Assert.True(later);
    }

    [Fact]
    public void Kill_all_from_inside_a_completion_stops_the_others_mid_frame_and_keeps_what_the_callback_makes()
    {
        // The covering half of a scene switch: when it completes it stops every tween and goes on.
        var w = new MotionWorld(frameTime: 0.1f);
        var log = new List<string>();
        int earlierUpdates = 0;
        // The order of these three starts matters, because tweens are stepped in the order they
        // were made. In the third frame this one updates, the next completes and kills all, and
        // the last is never reached, hence 3 updates against 2.
        w.World.Tweens.To(0f, 1f, 5f, _ => { }).OnUpdate(() => earlierUpdates++).OnComplete(() => log.Add("earlier done"));
        w.World.Tweens.To(0f, 1f, 0.3f, _ => { }).OnComplete(() =>
        {
            log.Add("cover done");
            w.World.Tweens.KillAll();
            // Made after KillAll but within the same callback, this tween must survive the rest of
            // the frame; it is the one counted as active below.
            w.World.Tweens.To(0f, 1f, 0.2f, _ => { }).OnComplete(() => log.Add("made after"));
        });
        int laterUpdates = 0;
        w.World.Tweens.To(0f, 1f, 5f, _ => { }).OnUpdate(() => laterUpdates++).OnComplete(() => log.Add("later done"));

        w.Step(3);
        Assert.Equal(["cover done"], log);
        Assert.Equal(3, earlierUpdates);
        Assert.Equal(2, laterUpdates); // killed before its turn in the third frame
        Assert.Equal(1, w.World.Tweens.ActiveCount);

        w.Step(10);
        Assert.Equal(["cover done", "made after"], log);
        Assert.Equal(3, earlierUpdates);
        Assert.Equal(2, laterUpdates);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_completion_that_kills_all_and_loads_a_scene_leaves_only_the_new_scene_tweens(bool loadAtOnce)
    {
        var w = new MotionWorld(frameTime: 0.1f);
        float newSceneValue = 0f;
        // The tween is made while the scene is being built, after the callback's KillAll.
        // Unloading the old scene must not take it along.
        w.World.RegisterScene("Next", _ => w.World.Tweens.To(0f, 1f, 0.2f, v => newSceneValue = v));
        int oldCompletions = 0;
        w.World.Tweens.To(0f, 1f, 0.1f, _ => { }).OnComplete(() =>
        {
            w.World.Tweens.KillAll();
            if (loadAtOnce)
                w.World.LoadSceneNow("Next");
            else
                w.World.LoadScene("Next");
        });
        w.World.Tweens.To(0f, 1f, 0.3f, _ => { }).OnComplete(() => oldCompletions++);

        // The 0.1 s tween completes in this frame. With either way of loading, the new scene is
        // active when the step returns, and its tween has set its start value but not moved.
        w.Step();
        Assert.Equal("Next", w.World.ActiveScene!.Name);
        Assert.Equal(1, w.World.Tweens.ActiveCount);
        Assert.Equal(0f, newSceneValue);

        w.Step(2);
        Assert.Equal(1f, newSceneValue);
        Assert.Equal(0, oldCompletions);
        // An exception inside the completion would only be logged, so the count is what shows that
        // the load went through cleanly.
        Assert.Equal(0, w.World.Log.ErrorCount);
    }

    [Fact]
    public void Kill_all_with_complete_finishes_each_running_tween_once()
    {
        var w = new MotionWorld();
        var ends = new List<float>();
        w.World.Tweens.To(0f, 1f, 1f, _ => { }).OnComplete(() => ends.Add(1f));
        w.World.Tweens.To(0f, 2f, 1f, _ => { }).OnComplete(() =>
        {
            ends.Add(2f);
            // This tween is started while KillAll is still finishing the others. It must not be
            // swept up too, so 3 is missing from ends and one tween stays active.
            w.World.Tweens.To(0f, 3f, 1f, _ => { }).OnComplete(() => ends.Add(3f));
        });

        w.World.Tweens.KillAll(complete: true);
        Assert.Equal([1f, 2f], ends);
        Assert.Equal(1, w.World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_ends_only_its_own_tween()
    {
        var w = new MotionWorld(frameTime: 0.1f);
        // The first setter call is the start value, made inside To. Throwing on the second call
        // places the failure inside a step, where the runner has to catch it.
        int calls = 0;
        var bad = w.World.Tweens.To(0f, 1f, 1f, _ =>
        {
            if (++calls == 2)
                throw new InvalidOperationException("boom");
        }).OnComplete(() => Assert.Fail("a failed tween must not complete"));
        bool goodDone = false;
        w.World.Tweens.To(0f, 1f, 0.5f, _ => { }).OnComplete(() => goodDone = true);
        // This tween fails in its completion instead of its setter. The two errors expected below
        // are this one and "boom"; a wrongly fired Assert.Fail would be logged as a third.
        w.World.Tweens.To(0f, 1f, 0.1f, _ => { }).OnComplete(() => throw new InvalidOperationException("completion"));

        w.Step(10);
        Assert.False(bad.IsActive);
        Assert.Equal(2, calls);
        Assert.True(goodDone);
        Assert.Equal(2, w.World.Log.ErrorCount);
        Assert.Contains(w.World.Log.Entries, e => e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Unloading_the_scene_kills_its_tweens_without_completion()
    {
        var w = new MotionWorld();
        var node = w.Scene.CreateObject("title").Node;
        int completions = 0;
        // One tween is started through a node and the other directly on the runner without an
        // owner; the scene change must end both.
        node.ScaleTo(2f, 1f).OnComplete(() => completions++);
        w.World.Tweens.To(0f, 1f, 1f, _ => { }).OnComplete(() => completions++);

        w.World.LoadScene("Other");
        w.Step();
        Assert.Equal(0, w.World.Tweens.ActiveCount);
        w.Step(100);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void Vector_and_colour_tweens_interpolate_every_component()
    {
        var w = new MotionWorld(frameTime: 0.1f);
        Vector2 size = default;
        Color colour = default;
        w.World.Tweens.To(new Vector2(0, 100), new Vector2(50, 0), 0.2f, v => size = v).SetEase(Ease.Linear);
        w.World.Tweens.To(Color.Black, Color.White.WithAlpha(0f), 0.2f, c => colour = c).SetEase(Ease.Linear);

        // One of two frames is half way: (0, 100) to (50, 0) gives (25, 50), and alpha falls from
        // 1 to 0.5 along with the rising colour parts.
        w.Step();
        Assert.Equal(new Vector2(25, 50), size);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), colour);
        w.Step();
        Assert.Equal(new Vector2(50, 0), size);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), colour);
    }

    /// <summary>
    /// Takes both value types and writes all calls to one list, so their order across channels can
    /// be compared.
    /// </summary>
    private sealed class Target : ITweenTarget<float>, ITweenTarget<Color>
    {
        public readonly List<string> Seen = new();

        public void SetTweenValue(int channel, float value) => Seen.Add($"{channel} = {value:0.##}");

        /// <summary>
        /// Red alone is enough here, because the tests only go from black to white, where the
        /// colour parts are equal.
        /// </summary>
        public void SetTweenValue(int channel, Color value) => Seen.Add($"{channel} = {value.R:0.##}");

        public void TweenUpdated(int channel) => Seen.Add($"{channel} update");

        public void TweenCompleted(int channel) => Seen.Add($"{channel} complete");
    }

    [Theory]
    // update call, completion call → what the target hears of a one-frame tween, start value first
    [InlineData(false, false, "1 = 0|1 = 1")]
    [InlineData(true, false, "1 = 0|1 = 1|1 update")]
    [InlineData(false, true, "1 = 0|1 = 1|1 complete")]
    [InlineData(true, true, "1 = 0|1 = 1|1 update|1 complete")]
    public void A_tween_sent_to_a_target_makes_the_calls_it_was_started_with_in_the_order_of_callbacks(bool update, bool complete, string expected)
    {
        var w = new MotionWorld(frameTime: 0.1f);
        var target = new Target();
        var handle = w.World.Tweens.Run(0f, 1f, 0.1f, target, 1, update: update, complete: complete);
        Assert.Equal("1 = 0", Assert.Single(target.Seen));

        // One frame would finish the tween. The two extra frames would reveal any call made after
        // its end.
        w.Step(3);

        Assert.False(handle.IsActive);

        Assert.Equal(expected, string.Join("|", target.Seen));
    }

    [Fact]
    public void Tweens_of_one_target_keep_their_channels_apart_and_a_reused_record_forgets_its_target()
    {
        var w = new MotionWorld(frameTime: 0.1f);
        var target = new Target();
        var runner = w.World.Tweens;
        runner.Run(0f, 1f, 0.1f, target, 4, complete: true);
        var killed = runner.Run(Color.Black, Color.White, 0.1f, target, 5, complete: true);
        // Channel 5 has heard only its start value by now, and after the kill it gets neither an
        // end value nor a completion.
        killed.Kill();
        w.Step(2);
        Assert.Equal(["4 = 0", "5 = 0", "4 = 1", "4 complete"], target.Seen);

        // The ended records are taken again for tweens with setters: the target hears nothing more.
        target.Seen.Clear();
        float value = -1f;
        int done = 0;
        runner.Run(0f, 2f, 0.1f, v => value = v, onComplete: () => done++);
        runner.Run(Color.Black, Color.White, 0.1f, _ => done++);
        w.Step(2);
        Assert.Empty(target.Seen);
        // done reaches 3 from one completion of the float tween plus two setter calls of the
        // colour tween, for its start and its end value.
        Assert.Equal((2f, 3), (value, done));
    }

    [Fact]
    public void Stepping_running_tweens_allocates_nothing()
    {
        var w = new MotionWorld(frameTime: 0.01f);
        var node = w.Scene.CreateObject("n").Node;
        float sink = 0f;
        for (int i = 0; i < 200; i++)
        {
            // The index modulo 32 cycles through the ease values, and the 1000 s duration keeps
            // tweens from ending while allocations are measured.
            w.World.Tweens.To(0f, 1f, 1000f, v => sink += v).SetEase((Ease)(i % 32)).OnUpdate(() => sink++);
            node.MoveTo(new Vector3(i, 1, 2), 1000f);
        }
        var runner = w.World.Tweens;
        // Stepping before the measurement lets one-time allocations of the first frames happen
        // outside it.
        w.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The runner is stepped directly, so allocations made by the rest of a frame are not
        // counted.
        for (int i = 0; i < 50; i++)
            runner.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty pass: the setters and update callbacks must really have run.
        Assert.True(sink > 0f);
    }
}

/// <summary>
/// Covers the handle that Run returns, which must stay tied to one use of a record. The tests kill
/// through it while the tween runs, after it has ended, and through a default handle.
/// </summary>
public class TweenHandleTests
{
    [Fact]
    public void A_handle_kills_its_own_use_of_a_reused_tween_and_never_a_later_one()
    {
        var w = TestWorld.Empty();
        var owner = w.Scene.CreateObject("owner");
        float first = 0f, second = 0f;
        int completed = 0;

        var handle = w.World.Tweens.Run(0f, 1f, 0.1f, v => first = v, owner, () => completed++);
        Assert.True(handle.IsActive);
        handle.Kill();
        Assert.False(handle.IsActive);
        w.Step(10);
        Assert.Equal((0f, 0), (first, completed));

        // The ended tween's record is taken again for the next one; the old handle does not reach it.
        var next = w.World.Tweens.Run(0f, 1f, 0.1f, v => second = v, owner, () => completed++, () => { });
        // Both tweens share the completed counter, so the final 1 shows that this stale kill
        // neither stopped the second tween nor completed anything itself.
        handle.Kill();
        Assert.False(handle.IsActive);
        Assert.True(next.IsActive);
        w.Step(10);

        Assert.Equal((1f, 1), (second, completed));
        Assert.False(next.IsActive);
        Assert.False(default(TweenHandle).IsActive);
        // A handle that was never given a tween reads as inactive, and killing it must not throw.
        default(TweenHandle).Kill();
    }

    [Fact]
    public void Killing_through_a_handle_with_completion_sets_the_end_value_and_completes()
    {
        var w = TestWorld.Empty();
        float value = 0f;
        int updates = 0, completed = 0;
        var handle = w.World.Tweens.Run(0f, 2f, 1f, v => value = v, null, () => completed++, () => updates++);
        w.Step(2);
        Assert.Equal(2, updates);

        handle.Kill(complete: true);

        // The value was part of the way to 2 after two frames. Kill sets the end value and calls
        // the completion before it returns.
        Assert.Equal((2f, 1), (value, completed));
        Assert.False(handle.IsActive);
    }
}
