using System.Numerics;
using Volley.Engine.SceneGraph;
using Volley.Engine.Tweening;

namespace Volley.Engine.Tests.Tweening;

public class NodeTweensTests
{
    [Fact]
    public void Moves_and_scales_reach_their_targets_in_world_and_local_space()
    {
        var w = new MotionWorld(frameTime: 0.1f);
        var parent = w.Scene.CreateObject("parent").Node;
        parent.LocalPosition = new Vector3(0, 10, 0);
        var a = w.Scene.CreateObject("a", parent).Node;
        var b = w.Scene.CreateObject("b", parent).Node;

        a.MoveTo(new Vector3(1, 2, 3), 0.5f);
        b.LocalMoveTo(new Vector3(1, 2, 3), 0.5f);
        a.ScaleTo(new Vector3(1, 2, 3), 0.5f);
        b.ScaleTo(0f, 0.5f);
        w.Step(5);

        Assert.Equal(new Vector3(1, 2, 3), a.Position);
        Assert.Equal(new Vector3(1, 12, 3), b.Position);
        Assert.Equal(new Vector3(1, 2, 3), a.LocalScale);
        Assert.Equal(Vector3.Zero, b.LocalScale);
    }

    [Fact]
    public void A_single_axis_move_leaves_the_other_axes_to_other_movers()
    {
        var w = new MotionWorld(frameTime: 0.1f);
        var parent = w.Scene.CreateObject("parent").Node;
        parent.LocalPosition = new Vector3(0, 100, 0);
        var button = w.Scene.CreateObject("button", parent).Node;
        var title = w.Scene.CreateObject("title", parent).Node;
        title.LocalPosition = new Vector3(5, 200, 0);

        button.MoveTo(new Vector3(4, 100, 8), 1f).SetEase(Ease.Linear);
        button.MoveYTo(90f, 1f).SetEase(Ease.Linear);
        // Tweens run in the order made: the y move runs after the full move and wins on y, while x
        // and z keep coming from the full move.
        w.Step(10);
        Assert.Equal(new Vector3(4, 90, 8), button.Position);

        title.LocalMoveYTo(1000f, 0.0001f);
        w.Step();
        Assert.Equal(new Vector3(5, 1000, 0), title.LocalPosition);
    }

    [Fact]
    public void A_template_node_cannot_be_tweened()
    {
        var template = SceneObject.CreateTemplate("t");
        Assert.Throws<InvalidOperationException>(() => template.Node.MoveTo(Vector3.One, 1f));
    }
}
