using System.Numerics;
using Volley.Engine.Physics;

namespace Volley.Engine.Tests.Physics;

public sealed class TriggerTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void A_collider_crossing_a_trigger_gives_one_enter_and_one_exit_to_both_objects()
    {
        var f = new PhysicsFixture();
        var gate = f.Box("gate", Vector3.Zero, new Vector3(4, 2, 0.5f), trigger: true);
        var gateLog = gate.SceneObject.AddComponent<TriggerLog>();
        var unit = f.Sphere("unit", new Vector3(0, 0, -3), radius: 0.3f);
        var unitLog = unit.SceneObject.AddComponent<TriggerLog>();

        var enterFrames = new List<float>();
        for (int frame = 0; frame < 60; frame++)
        {
            unit.Node.Position += new Vector3(0, 0, 0.1f);
            int before = gateLog.Calls.Count;
            f.World.Step(Dt);
            if (gateLog.Calls.Count > before && gateLog.Calls[^1].StartsWith("enter", StringComparison.Ordinal))
                enterFrames.Add(unit.Node.Position.Z);
        }

        Assert.Equal(["enter unit", "exit unit"], gateLog.Calls);
        Assert.Equal(["enter gate", "exit gate"], unitLog.Calls);
        // The contact begins in the first step in which the sphere touches the box (z ≥ −0.55).
        Assert.Single(enterFrames);
        Assert.InRange(enterFrames[0], -0.55f, -0.45f);
    }

    [Fact]
    public void Deactivated_objects_get_no_further_calls_and_the_other_side_hears_the_exit()
    {
        var f = new PhysicsFixture();
        var gate = f.Box("gate", Vector3.Zero, new Vector3(4, 2, 2), trigger: true);
        var gateLog = gate.SceneObject.AddComponent<TriggerLog>();
        var unit = f.Sphere("unit", Vector3.Zero);
        var unitLog = unit.SceneObject.AddComponent<TriggerLog>();
        f.World.Step(Dt);
        Assert.Equal(["enter unit"], gateLog.Calls);

        unit.SceneObject.SetActive(false);
        for (int i = 0; i < 3; i++)
            f.World.Step(Dt);
        Assert.Equal(["enter unit", "exit unit"], gateLog.Calls);
        Assert.Equal(["enter gate"], unitLog.Calls);

        // Back from the pool somewhere else, then walking in again: a fresh contact.
        unit.Node.Position = new Vector3(0, 0, -5);
        unit.SceneObject.SetActive(true);
        f.World.Step(Dt);
        Assert.Equal(["enter gate"], unitLog.Calls);
        unit.Node.Position = Vector3.Zero;
        f.World.Step(Dt);
        Assert.Equal(["enter gate", "enter gate"], unitLog.Calls);

        // The gate itself switched off: the unit hears the exit, the gate hears nothing more.
        gate.SceneObject.SetActive(false);
        f.World.Step(Dt);
        f.World.Step(Dt);
        Assert.Equal(["enter unit", "exit unit", "enter unit"], gateLog.Calls);
        Assert.Equal(["enter gate", "enter gate", "exit gate"], unitLog.Calls);
    }

    [Fact]
    public void A_unit_deactivated_inside_the_enter_call_gets_no_call_of_its_own()
    {
        var f = new PhysicsFixture();
        var gate = f.Box("minus", Vector3.Zero, new Vector3(4, 2, 2), trigger: true);
        var gateLog = gate.SceneObject.AddComponent<TriggerLog>();
        gateLog.OnEnter = other => other.SceneObject.SetActive(false);
        var unit = f.Sphere("unit", Vector3.Zero);
        var unitLog = unit.SceneObject.AddComponent<TriggerLog>();

        f.World.Step(Dt);
        f.World.Step(Dt);
        Assert.Empty(unitLog.Calls);
        Assert.Equal(["enter unit", "exit unit"], gateLog.Calls);
    }

    public enum SwitchOff { UnitDeactivated, UnitDisabled, UnitHandedOutAgain, SecondGateDeactivated }

    [Theory]
    [InlineData(SwitchOff.UnitDeactivated)]
    [InlineData(SwitchOff.UnitDisabled)]
    [InlineData(SwitchOff.UnitHandedOutAgain)]
    [InlineData(SwitchOff.SecondGateDeactivated)]
    public void A_contact_switched_off_earlier_in_the_same_step_is_never_delivered(SwitchOff how)
    {
        // A unit on the seam of two gates: the first gate's enter switches something off before the
        // second gate's contact with the unit is delivered.
        var f = new PhysicsFixture();
        var first = f.Box("first", new Vector3(-1.05f, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var firstLog = first.SceneObject.AddComponent<TriggerLog>();
        var second = f.Box("second", new Vector3(1.05f, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var secondLog = second.SceneObject.AddComponent<TriggerLog>();
        var unit = f.Sphere("unit", Vector3.Zero, radius: 0.3f);
        var unitLog = unit.SceneObject.AddComponent<TriggerLog>();
        firstLog.OnEnter = other =>
        {
            switch (how)
            {
                case SwitchOff.UnitDeactivated:
                    other.SceneObject.SetActive(false);
                    break;
                case SwitchOff.UnitDisabled:
                    other.Enabled = false;
                    break;
                case SwitchOff.UnitHandedOutAgain:
                    other.SceneObject.SetActive(false);
                    other.SceneObject.SetActive(true);
                    break;
                case SwitchOff.SecondGateDeactivated:
                    second.SceneObject.SetActive(false);
                    break;
            }
        };

        f.World.Step(Dt);
        f.World.Step(Dt);
        Assert.Equal("enter unit", firstLog.Calls[0]);
        // Neither side of the switched-off contact hears of it, and no exit follows later.
        Assert.Empty(secondLog.Calls);
        Assert.DoesNotContain("enter second", unitLog.Calls);
        Assert.DoesNotContain("exit second", unitLog.Calls);
    }

    [Fact]
    public void A_disabled_collider_ends_its_contacts_for_both_sides_and_enabling_starts_them_again()
    {
        var f = new PhysicsFixture();
        var gate = f.Box("gate", Vector3.Zero, new Vector3(4, 2, 2), trigger: true);
        var gateLog = gate.SceneObject.AddComponent<TriggerLog>();
        var unit = f.Sphere("unit", Vector3.Zero);
        var unitLog = unit.SceneObject.AddComponent<TriggerLog>();
        f.World.Step(Dt);

        unit.Enabled = false;
        f.World.Step(Dt);
        f.World.Step(Dt);
        unit.Enabled = true;
        f.World.Step(Dt);
        Assert.Equal(["enter unit", "exit unit", "enter unit"], gateLog.Calls);
        Assert.Equal(["enter gate", "exit gate", "enter gate"], unitLog.Calls);
    }

    [Fact]
    public void Two_triggers_meet_once_and_colliders_of_one_object_never_meet()
    {
        var f = new PhysicsFixture();
        var a = f.Sphere("a", Vector3.Zero, trigger: true);
        var aLog = a.SceneObject.AddComponent<TriggerLog>();
        var b = f.Sphere("b", new Vector3(0.5f, 0, 0), trigger: true);
        var bLog = b.SceneObject.AddComponent<TriggerLog>();
        var body = a.SceneObject.AddComponent<BoxCollider>();

        f.World.Step(Dt);
        f.World.Step(Dt);
        Assert.Equal(2, f.World.Physics.ContactCount); // a–b and b–a's box
        Assert.Equal(["enter b", "enter b"], aLog.Calls);
        Assert.Equal(["enter a", "enter a"], bLog.Calls);
        Assert.NotNull(body);
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_others_still_hear()
    {
        var f = new PhysicsFixture();
        var gate = f.Box("gate", Vector3.Zero, new Vector3(4, 2, 2), trigger: true);
        var failing = gate.SceneObject.AddComponent<TriggerLog>();
        failing.OnEnter = _ => throw new InvalidOperationException("boom");
        var second = gate.SceneObject.AddComponent<TriggerLog>();
        var disabled = gate.SceneObject.AddComponent<TriggerLog>();
        disabled.Enabled = false;
        f.Sphere("unit", Vector3.Zero);

        f.World.Step(Dt);
        Assert.Equal(["enter unit"], second.Calls);
        Assert.Empty(disabled.Calls);
        Assert.Equal(1, f.World.Log.ErrorCount);
    }

    [Fact]
    public void A_copy_made_inside_a_trigger_enters_it_as_a_new_collider()
    {
        var f = new PhysicsFixture();
        var gate = f.Box("gate", Vector3.Zero, new Vector3(4, 2, 2), trigger: true);
        var gateLog = gate.SceneObject.AddComponent<TriggerLog>();
        var unit = f.Sphere("unit", Vector3.Zero);
        f.World.Step(Dt);

        f.Scene.Instantiate(unit.SceneObject);
        f.World.Step(Dt);
        Assert.Equal(["enter unit", "enter unit"], gateLog.Calls);
        Assert.Equal(2, f.World.Physics.ContactCount);
    }

    [Fact]
    public void Loading_another_scene_drops_every_contact_without_calls()
    {
        var f = new PhysicsFixture();
        var gate = f.Box("gate", Vector3.Zero, new Vector3(4, 2, 2), trigger: true);
        var gateLog = gate.SceneObject.AddComponent<TriggerLog>();
        f.Sphere("unit", Vector3.Zero);
        f.World.Step(Dt);

        f.World.LoadSceneNow("test");
        f.World.Step(Dt);
        Assert.Equal(["enter unit"], gateLog.Calls);
        Assert.Equal(0, f.World.Physics.ColliderCount);
        Assert.Equal(0, f.World.Physics.ContactCount);
    }
}
