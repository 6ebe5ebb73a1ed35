using Volley.Engine.Animation;
using Volley.Engine.SceneGraph;
using Volley.Engine.Tests.Tweening;

namespace Volley.Engine.Tests.Animation;

public class ClipPlayerTests
{
    private static (MotionWorld, ClipPlayer) Build()
    {
        var w = new MotionWorld(0.1f);
        var player = w.Scene.CreateObject("unit").AddComponent<ClipPlayer>();
        player.SetClips(1f, 0.8f);
        return (w, player);
    }

    [Fact]
    public void Play_switches_clips_from_their_first_frame_and_leaves_the_playing_clip_alone()
    {
        var (w, p) = Build();
        w.Step(3);
        Assert.Equal((0, 0.3f), (p.CurrentClip, p.ClipTime));

        p.Play(0); // already playing: no restart
        Assert.Equal(0.3f, p.ClipTime, 1e-5f);

        p.Play(1);
        Assert.Equal((1, 0f), (p.CurrentClip, p.ClipTime));
        w.Step(10); // 1 s over a 0.8 s loop
        Assert.Equal(0.2f, p.ClipTime, 1e-4f);
        Assert.Equal(0.25f, p.NormalizedTime, 1e-4f);

        p.Restart();
        Assert.Equal(0f, p.ClipTime);
    }

    [Fact]
    public void Off_freezes_the_player_until_the_next_play()
    {
        var (w, p) = Build();
        w.Step(2);
        p.Off();
        w.Step(5);
        Assert.False(p.IsOn);
        Assert.Equal(0.2f, p.ClipTime, 1e-5f);

        p.Play(0);
        p.Restart();
        Assert.True(p.IsOn);
        w.Step();
        Assert.Equal(0.1f, p.ClipTime, 1e-5f);
    }

    [Fact]
    public void Speed_scales_playback_and_clip_lengths_are_read_by_index()
    {
        var (w, p) = Build();
        p.Speed = 1.6f;
        p.Play(1);
        w.Step(5); // 0.8 s of clip time: one whole loop
        Assert.Equal(0f, p.NormalizedTime % 1f, 1e-4f);
        Assert.Equal(0.8f, p.GetClipLength(1));
        // A swing lasts the attack clip's length over the playback speed.
        Assert.Equal(0.5f, p.GetClipLength(1) / p.Speed, 1e-6f);

        Assert.Throws<ArgumentOutOfRangeException>(() => p.Play(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => p.GetClipLength(-1));
        Assert.Equal(1, p.CurrentClip);
    }

    [Fact]
    public void The_declared_motion_follows_the_clip_being_played_and_copies_carry_it()
    {
        var (w, p) = Build();
        Assert.Equal(ClipMotion.Still, p.CurrentMotion);
        var declared = new[] { ClipMotion.Swing, ClipMotion.Bob };
        p.SetMotions(declared);
        declared[0] = ClipMotion.Still; // the player keeps its own list
        Assert.Equal(ClipMotion.Swing, p.CurrentMotion);
        p.Play(1);
        Assert.Equal(ClipMotion.Bob, p.CurrentMotion);

        var template = SceneObject.CreateTemplate("template");
        var authored = template.AddComponent<ClipPlayer>();
        authored.SetMotions(ClipMotion.Bob);
        authored.SetClips(0.5f, 0.5f, 0.5f);
        var copy = w.Scene.Instantiate(template).GetComponent<ClipPlayer>()!;
        Assert.Equal(ClipMotion.Bob, copy.CurrentMotion);
        copy.Play(2); // beyond the declared motions
        Assert.Equal(ClipMotion.Still, copy.CurrentMotion);
    }
}
