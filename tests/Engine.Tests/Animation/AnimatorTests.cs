using Volley.Engine.Animation;
using Volley.Engine.SceneGraph;
using Volley.Engine.Tests.Tweening;

namespace Volley.Engine.Tests.Animation;

public class AnimatorTests
{
    private static (MotionWorld World, Animator Animator, EventLog Receiver) Build(AnimationClip clip, float frameTime = 0.1f, float speed = 1f)
    {
        var w = new MotionWorld(frameTime);
        var obj = w.Scene.CreateObject("model");
        var animator = obj.AddComponent<Animator>();
        animator.Clip = clip;
        animator.Speed = speed;
        animator.RestWhile = "stop";
        var receiver = obj.AddComponent<EventLog>();
        return (w, animator, receiver);
    }

    [Theory]
    [InlineData(1f, new[] { 0.5, 1.5, 2.5 })]
    [InlineData(2f, new[] { 0.3, 0.8, 1.3, 1.8, 2.3, 2.8 })]
    [InlineData(0.5f, new[] { 1.0 })]
    public void An_event_fires_once_per_loop_at_its_time_scaled_by_the_speed(float speed, double[] expectedTimes)
    {
        // Spawn at 0.5 s of a 1 s clip; frames of 0.1 s.
        var (w, _, log) = Build(new AnimationClip("fire", 1f).AddEvent(0.5f, "Spawn"), speed: speed);
        double start = w.World.Time.Time;
        w.Step(29);
        // At speed 2 the event is at 0.25 s of game time, reached in the frame ending at 0.3 s.
        Assert.Equal(expectedTimes, log.Times("Spawn").Select(t => Math.Round(t - start, 3)));
    }

    [Fact]
    public void Events_fire_in_time_order_across_several_loops_in_one_frame()
    {
        var clip = new AnimationClip("fast", 0.04f)
            .AddEvent(0.03f, "B")
            .AddEvent(0.01f, "A")
            .AddEvent(0f, "Begin");
        var (w, animator, log) = Build(clip);

        w.Step(); // 0.1 s: 2.5 loops
        Assert.Equal(["Begin", "A", "B", "Begin", "A", "B", "Begin", "A"], log.Names);
        Assert.Equal(0.5f, animator.NormalizedTime, 1e-4f);

        w.World.Time.TimeScale = 0.15f; // 0.015 s: from 0.02 to 0.035
        w.Step();
        Assert.Equal(["B"], log.Names.Skip(8));
    }

    [Fact]
    public void A_resting_animator_holds_its_clip_and_fires_nothing_then_goes_on_from_where_it_stood()
    {
        var (w, animator, log) = Build(new AnimationClip("fire", 1f).AddEvent(0.5f, "Spawn"));
        w.Step(3);
        animator.SetBool("stop", true);
        Assert.True(animator.IsResting);
        w.Step(50);
        Assert.Empty(log.Names);
        Assert.Equal(0.3f, animator.ClipTime, 1e-4f);

        double resumedAt = w.World.Time.Time;
        animator.SetBool("stop", false);
        w.Step(10);
        Assert.Equal([0.2], log.Times("Spawn").Select(t => Math.Round(t - resumedAt, 3)));
    }

    [Fact]
    public void An_event_that_makes_the_animator_rest_holds_back_the_events_after_it()
    {
        // A cannon whose shot after the end of the level stops its own animation.
        var clip = new AnimationClip("fire", 0.02f).AddEvent(0.01f, "Spawn").AddEvent(0.015f, "Other");
        var (w, animator, log) = Build(clip);
        log.OnSpawn = () => animator.SetBool("stop", true);

        w.Step(); // would cross five shots
        Assert.Equal(["Spawn"], log.Names);

        log.OnSpawn = null;
        animator.SetBool("stop", false);
        w.World.Time.TimeScale = 0.05f; // 0.005 s of clip time per frame
        w.Step();
        Assert.Equal(["Spawn", "Other"], log.Names);
    }

    [Fact]
    public void Events_reach_every_component_that_has_the_method_public_or_not_and_a_failing_one_is_logged()
    {
        var w = new MotionWorld(0.1f);
        var obj = w.Scene.CreateObject("model");
        var animator = obj.AddComponent<Animator>();
        animator.Clip = new AnimationClip("fire", 1f).AddEvent(0.5f, "Spawn").AddEvent(0.6f, "Nobody");
        var thrower = obj.AddComponent<ThrowingReceiver>();
        var first = obj.AddComponent<EventLog>();
        var second = obj.AddComponent<DerivedLog>();
        var child = w.Scene.CreateObject("child", obj.Node).AddComponent<EventLog>();

        w.Step(20);
        Assert.Equal(2, thrower.Calls);
        Assert.Equal(2, first.Times("Spawn").Count);
        Assert.Equal(2, second.Times("Spawn").Count);
        Assert.Empty(child.Names); // only the animator's own object
        Assert.Equal(2, w.World.Log.ErrorCount);
        Assert.Single(w.World.Log.Entries, e => e.Message.Contains("'Nobody'", StringComparison.Ordinal));
    }

    [Fact]
    public void An_inactive_or_disabled_animator_does_not_advance()
    {
        var (w, animator, log) = Build(new AnimationClip("fire", 1f).AddEvent(0.5f, "Spawn"));
        animator.SceneObject.SetActive(false);
        w.Step(20);
        animator.SceneObject.SetActive(true);
        animator.Enabled = false;
        w.Step(20);
        Assert.Equal(0f, animator.ClipTime);
        Assert.Empty(log.Names);
    }

    [Fact]
    public void Bools_keep_their_own_values_however_many_are_set()
    {
        var (_, animator, _) = Build(new AnimationClip("fire", 1f));
        string[] names = ["stop", "aim", "reload", "hide"];
        animator.SetBool("never", false);
        for (int i = 0; i < names.Length; i++)
            animator.SetBool(names[i], true);
        animator.SetBool("aim", false);
        animator.SetBool("hide", false);

        Assert.Equal([true, false, true, false, false], [.. names.Append("never").Select(animator.GetBool)]);
        animator.SetBool("hide", true);
        animator.SetBool("stop", false);
        Assert.Equal([false, false, true, true], [.. names.Select(animator.GetBool)]);
    }

    [Fact]
    public void Copies_of_a_template_have_their_own_parameters_and_their_own_receivers()
    {
        var w = new MotionWorld(0.1f);
        var template = SceneObject.CreateTemplate("cannon");
        var animator = template.AddComponent<Animator>();
        animator.Clip = new AnimationClip("fire", 1f).AddEvent(0.5f, "Spawn");
        animator.RestWhile = "stop";
        template.AddComponent<EventLog>();

        var a = w.Scene.Instantiate(template);
        var b = w.Scene.Instantiate(template);
        a.GetComponent<Animator>()!.SetBool("stop", true);
        w.Step(10);

        Assert.Empty(a.GetComponent<EventLog>()!.Names);
        Assert.Single(b.GetComponent<EventLog>()!.Names);
        Assert.False(b.GetComponent<Animator>()!.GetBool("stop"));
        Assert.Equal(2, w.World.Animation.Animators.Count);
    }

    [Fact]
    public void Stepping_animators_and_clip_players_allocates_nothing()
    {
        var w = new MotionWorld(0.01f);
        for (int i = 0; i < 100; i++)
        {
            var obj = w.Scene.CreateObject("m" + i);
            var animator = obj.AddComponent<Animator>();
            animator.Clip = new AnimationClip("c", 0.05f).AddEvent(0.02f, "Spawn");
            obj.AddComponent<CountingReceiver>();
            obj.AddComponent<ClipPlayer>().SetClips(0.7f, 0.4f);
        }
        w.Step(3);
        var system = w.World.Animation;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
            system.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(w.Scene.Objects[0].GetComponent<CountingReceiver>()!.Count > 5);
    }

    [Fact]
    public void Setting_a_bool_to_false_before_it_was_ever_set_costs_nothing_and_reads_false()
    {
        var w = new MotionWorld(0.1f);
        var animator = w.Scene.CreateObject("cannon").AddComponent<Animator>();

        long before = GC.GetAllocatedBytesForCurrentThread();
        animator.SetBool("stop", false);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(animator.GetBool("stop"));
        animator.SetBool("stop", true);
        Assert.True(animator.GetBool("stop"));
        animator.SetBool("stop", false);
        Assert.False(animator.GetBool("stop"));
    }
}

internal class EventLog : Component
{
    private readonly List<(string Name, double Time)> _calls = new();

    public Action? OnSpawn;

    public List<string> Names => _calls.Select(c => c.Name).ToList();

    public List<double> Times(string name) => _calls.Where(c => c.Name == name).Select(c => c.Time).ToList();

    private void Spawn()
    {
        _calls.Add(("Spawn", World.Time.Time));
        OnSpawn?.Invoke();
    }

    public void Other() => _calls.Add(("Other", World.Time.Time));

    public void Begin() => _calls.Add(("Begin", World.Time.Time));

    public void A() => _calls.Add(("A", World.Time.Time));

    public void B() => _calls.Add(("B", World.Time.Time));
}

internal sealed class DerivedLog : EventLog
{
}

internal sealed class ThrowingReceiver : Component
{
    public int Calls;

    public void Spawn()
    {
        Calls++;
        throw new InvalidOperationException("receiver failed");
    }
}

internal sealed class CountingReceiver : Component
{
    public int Count;

    public void Spawn() => Count++;
}
