using Volley.Engine.Animation;
using Volley.Engine.Physics;
using Volley.Game.Tests.Fixtures;

namespace Volley.Game.Tests.Battle;

public sealed class CharacterEventTests : IDisposable
{
    private readonly BattleScene _battle = new();

    public void Dispose() => _battle.Dispose();

    public static TheoryData<CharacterEventType, int, int, CharacterEventType, int, string> SetUps() => new()
    {
        // authored kind, num, index -> kind, num, label
        { CharacterEventType.Minus, 3, -1, CharacterEventType.Minus, 3, "-3" },
        { CharacterEventType.Minus, 3, 2, CharacterEventType.Multiply, 2, "x2" },
        { CharacterEventType.Multiply, 4, 1, CharacterEventType.Minus, 2, "-2" },
        { CharacterEventType.Multiply, 4, -1, CharacterEventType.Multiply, 4, "x4" },
    };

    [Theory]
    [MemberData(nameof(SetUps))]
    public void First_frame_takes_the_row_and_shows_the_kind(
        CharacterEventType kind, int num, int index, CharacterEventType expectedKind, int expectedNum, string label)
    {
        _battle.SecondGate = (kind, num, index);
        _battle.Load();
        var gate = _battle.Gate2;
        bool minus = expectedKind == CharacterEventType.Minus;
        Assert.Equal((expectedKind, expectedNum, label), (gate.eventType, gate.num, gate.text.Text));
        Assert.Equal(!minus, gate.correct.ActiveSelf);
        Assert.Equal(minus, gate.wrong.ActiveSelf);
        Assert.Equal(!minus, gate.img.SceneObject.ActiveSelf);
        if (minus)
            Assert.Equal(_battle.Asset.minusGateColor, gate.wrong.GetComponent<MeshRenderer>()!.Material!.MainColor);
        else
            Assert.Equal(_battle.Asset.multiplyGateColor, gate.img.Color);
        Assert.Equal(gate.moveSpeed, gate.GetComponent<Animator>()!.Speed);
    }

    [Fact]
    public void A_row_of_an_unknown_kind_leaves_the_gate_as_authored_and_inert()
    {
        _battle.Asset.events[3] = new EventData { eventType = 2, value = 7 };
        _battle.SecondGate = (CharacterEventType.Minus, 3, 3);
        _battle.Load();
        var gate = _battle.Gate2;
        Assert.Equal(("authored", true, true, true), (gate.text.Text, gate.correct.ActiveSelf, gate.wrong.ActiveSelf, gate.img.SceneObject.ActiveSelf));
        var ally = _battle.Spawn(false, new Vector3(0f, 0f, 6f));
        gate.StartEvent(ally);
        Assert.True(ally.SceneObject.ActiveSelf);
        Assert.Equal(7, gate.num);
    }

    [Theory]
    [InlineData(3, new[] { "-2", "-1", "-0" })]
    [InlineData(0, new[] { "--1" })]
    [InlineData(1, new[] { "-0" })]
    public void Minus_gate_kills_one_ally_per_contact_and_goes_off_when_used_up(int num, string[] labels)
    {
        _battle.SecondGate = (CharacterEventType.Minus, num, -1);
        _battle.Load();
        var gate = _battle.Gate2;
        var debris = gate.wrong.Node.GetChild(0);
        var debrisAt = debris.Position;
        for (int i = 0; i < labels.Length; i++)
        {
            Assert.True(gate.SceneObject.ActiveSelf);
            var ally = _battle.Spawn(false, new Vector3(0f, 0f, 6f));
            gate.StartEvent(ally);
            Assert.Equal(labels[i], gate.text.Text);
            Assert.False(ally.SceneObject.ActiveSelf);
            Assert.DoesNotContain(ally, _battle.Crowd.allies);
        }
        Assert.False(gate.SceneObject.ActiveSelf);
        Assert.Null(debris.Parent);
        Assert.True(debris.SceneObject.ActiveInScene);
        Assert.Equal(debrisAt, debris.Position);
        Assert.True(debris.SceneObject.GetComponent<ParticleEffect>()!.IsPlaying);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(1, 0)]
    public void Multiply_gate_adds_copies_and_stays(int num, int copies)
    {
        _battle.FirstGate = (CharacterEventType.Multiply, num, -1);
        _battle.Load();
        var ally = _battle.Spawn(false, new Vector3(0f, 0f, 3f));
        _battle.Gate1.StartEvent(ally);
        Assert.Equal(1 + copies, _battle.Crowd.allies.Count);
        Assert.True(_battle.Gate1.SceneObject.ActiveSelf);
        Assert.Equal(num, _battle.Gate1.num);
    }

    [Fact]
    public void An_ally_on_the_seam_of_a_minus_and_a_multiply_gate_dies_once_and_comes_back_never()
    {
        // The subtracting gate is registered first, so its contact is delivered first in the step.
        _battle.FirstGate = (CharacterEventType.Minus, 3, -1);
        _battle.SecondGate = (CharacterEventType.Multiply, 3, -1);
        _battle.Load();
        var minus = _battle.Gate1;
        var multiply = _battle.Gate2;
        minus.Node.Position = new Vector3(-1.6f, 0.5f, 4f);
        minus.Node.LocalScale = new Vector3(0.5f, 1f, 1f);
        multiply.Node.Position = new Vector3(1.6f, 0.5f, 4f);
        multiply.Node.LocalScale = new Vector3(0.5f, 1f, 1f);
        var ally = _battle.Spawn(false, new Vector3(0f, 0f, 1f));
        _battle.StepUntil(_battle.Time + 0.2);

        ally.Node.Position = new Vector3(0f, 0.5f, 4f);
        _battle.Step();
        Assert.False(ally.SceneObject.ActiveSelf);
        Assert.Equal(2, minus.num);
        Assert.Empty(_battle.Crowd.allies);
        _battle.Step(5);
        Assert.Empty(_battle.Crowd.allies);
        Assert.Empty(_battle.Errors());
    }

    [Fact]
    public void A_dead_ally_takes_no_gate_and_makes_no_copies()
    {
        _battle.Load();
        var ally = _battle.Spawn(false, new Vector3(0f, 0f, 1f));
        _battle.StepUntil(_battle.Time + 0.2);
        ally.Die();

        _battle.Gate1.StartEvent(ally);
        ally.Multiply(3);
        ally.StartCharaEvent(_battle.Gate2);
        Assert.Empty(_battle.Crowd.allies);
        Assert.Equal(3, _battle.Gate2.num);
        Assert.Equal("-3", _battle.Gate2.text.Text);
        Assert.Empty(_battle.Errors());
    }

    [Fact]
    public void Contacts_act_on_allies_that_accept_the_gate_and_never_on_enemies()
    {
        _battle.Load();
        var gate = _battle.Gate2;
        var ally = _battle.Spawn(false, new Vector3(0f, 0f, 5f));
        var enemy = _battle.Spawn(true, new Vector3(1f, 0f, 5f));
        _battle.StepUntil(_battle.Time + 0.2);

        enemy.Node.Position = new Vector3(1f, 0f, 7f);
        _battle.Step(2);
        Assert.True(enemy.SceneObject.ActiveSelf);
        Assert.Equal(3, gate.num);

        ally.Node.Position = new Vector3(0f, 0f, 7f);
        _battle.Step(2);
        Assert.False(ally.SceneObject.ActiveSelf);
        Assert.Equal(2, gate.num);
        Assert.Empty(_battle.Errors());
    }

    [Fact]
    public void Range_relays_enter_and_exit_with_the_other_collider()
    {
        _battle.Load();
        var zone = _battle.Scene.CreateObject("Zone");
        zone.Node.Position = new Vector3(0f, 0f, 20f);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var range = zone.AddComponent<Range>();
        var seen = new List<string>();
        range.onEnter.AddListener(c => seen.Add("enter " + c.Name));
        range.onExit.AddListener(c => seen.Add("exit " + c.Name));
        var visitor = _battle.Scene.CreateObject("Visitor");
        visitor.Node.Position = new Vector3(0f, 0f, 25f);
        visitor.AddComponent<SphereCollider>();
        _battle.Step(2);
        visitor.Node.Position = new Vector3(0f, 0f, 20f);
        _battle.Step(2);
        visitor.Node.Position = new Vector3(0f, 0f, 25f);
        _battle.Step(2);
        Assert.Equal(["enter Visitor", "exit Visitor"], seen);
    }
}
