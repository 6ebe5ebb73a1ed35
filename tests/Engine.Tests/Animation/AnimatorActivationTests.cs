using Volley.Engine.Animation;
using Volley.Engine.Tests.Tweening;

namespace Volley.Engine.Tests.Animation;

/// <summary>A model switched off in the middle of its clip plays the clip from its start when switched on again.</summary>
public class AnimatorActivationTests
{
    private static (MotionWorld World, Animator Animator, EventLog Log) Build()
    {
        // Frames of 0.1 s; "Begin" at the clip's start, a shot at 0.5 s of a 1 s clip.
        var w = new MotionWorld(0.1f);
        var parent = w.Scene.CreateObject("cannon");
        var obj = w.Scene.CreateObject("model", parent.Node);
        var animator = obj.AddComponent<Animator>();
        animator.Clip = new AnimationClip("fire", 1f).AddEvent(0f, "Begin").AddEvent(0.5f, "Spawn");
        animator.RestWhile = "stop";
        var log = obj.AddComponent<EventLog>();
        return (w, animator, log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switched_on_again_the_clip_starts_over_and_the_first_shot_comes_a_full_half_clip_later(bool switchParent)
    {
        var (w, animator, log) = Build();
        var switched = switchParent ? animator.Node.Parent!.SceneObject : animator.SceneObject;
        w.Step(3);
        Assert.Equal(0.3f, animator.ClipTime, 1e-4f);

        switched.SetActive(false);
        w.Step(4);
        switched.SetActive(true);
        Assert.Equal(0f, animator.ClipTime);
        double onAt = w.World.Time.Time;
        w.Step(9);

        Assert.Equal([0.5], log.Times("Spawn").Select(t => Math.Round(t - onAt, 3)));
        // The clip's start is played again: its event at 0 fires once more.
        Assert.Equal(2, log.Times("Begin").Count);
    }

    [Fact]
    public void An_event_that_switches_its_own_model_off_leaves_the_rest_of_the_clip_unplayed()
    {
        var (w, animator, log) = Build();
        animator.Clip = new AnimationClip("fire", 1f).AddEvent(0.5f, "Spawn").AddEvent(0.55f, "Other");
        log.OnSpawn = () => animator.SceneObject.SetActive(false);
        w.Step(6);
        Assert.Equal(["Spawn"], log.Names);

        log.OnSpawn = null;
        animator.SceneObject.SetActive(true);
        w.Step(4);
        Assert.Equal(["Spawn"], log.Names);
        w.Step(2);
        Assert.Equal(["Spawn", "Spawn", "Other"], log.Names);
    }

    [Fact]
    public void Parameters_and_speed_outlast_the_switch()
    {
        var (w, animator, log) = Build();
        animator.Speed = 2f;
        w.Step(2);
        animator.SetBool("stop", true);
        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);

        Assert.True(animator.IsResting);
        Assert.Equal(2f, animator.Speed);
        w.Step(10);
        Assert.Equal(0f, animator.ClipTime);
        Assert.Empty(log.Times("Spawn"));
    }
}
