using System.Numerics;
using Volley.Engine.Physics;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.Physics;

/// <summary>
/// Both searches (a few triggers each tested against every collider, many through the grid) must
/// find exactly the contacts that testing every pair finds, also while colliders are switched
/// off and on between steps (a switched-off one keeps nothing of its last place).
/// </summary>
public sealed class TriggerGridTests
{
    [Theory]
    [InlineData(1, 40, false)]
    [InlineData(4, 200, false)]
    [InlineData(2, 400, false)]
    [InlineData(3, 1500, false)]
    [InlineData(5, 43, true)]
    [InlineData(6, 1500, true)]
    public void Contacts_equal_those_of_testing_every_pair(int seed, int count, bool switchOff)
    {
        var rng = new Random(seed);
        var f = new PhysicsFixture();
        var colliders = new List<Collider>();
        var logs = new Dictionary<Collider, Counter>();
        for (int i = 0; i < count; i++)
        {
            bool trigger = i % 25 == 0;
            Collider c = rng.Next(2) == 0
                ? f.Sphere($"s{i}", Vector3.Zero, radius: 0.1f + (float)rng.NextDouble() * 0.5f, trigger: trigger)
                : f.Box($"b{i}", Vector3.Zero, new Vector3(0.2f + (float)rng.NextDouble(), 0.5f, 0.2f + (float)rng.NextDouble()), trigger: trigger);
            if (i % 97 == 0)
            {
                // Now and then a collider far larger than the rest, as a ground or a wide gate.
                c.Node.LocalScale = new Vector3(30f, 1f, 3f);
            }
            Place(c.Node, rng, i);
            colliders.Add(c);
            logs[c] = c.SceneObject.AddComponent<Counter>();
        }
        var inContact = new HashSet<(Collider, Collider)>();

        for (int frame = 0; frame < 12; frame++)
        {
            foreach (var c in colliders)
            {
                if (rng.Next(3) == 0)
                    Place(c.Node, rng, frame);
                if (switchOff && !c.IsTrigger && rng.Next(4) == 0)
                    c.Enabled = !c.Enabled;
            }
            f.World.Step(1f / 60f);

            var expected = new HashSet<(Collider, Collider)>();
            foreach (var t in colliders.Where(c => c.IsTrigger))
            {
                var ts = t.ComputeShape();
                foreach (var o in colliders)
                {
                    if (o != t && o.Enabled && ColliderShape.Overlap(ts, o.ComputeShape()))
                        expected.Add(Ordered(t, o));
                }
            }
            Assert.Equal(expected.Count, f.World.Physics.ContactCount);
            foreach (var pair in expected.Except(inContact))
            {
                Assert.Equal(1, logs[pair.Item1].Enters[pair.Item2]);
                Assert.Equal(1, logs[pair.Item2].Enters[pair.Item1]);
            }
            foreach (var pair in inContact.Except(expected))
            {
                Assert.Equal(0, logs[pair.Item1].Enters.GetValueOrDefault(pair.Item2));
                Assert.Equal(0, logs[pair.Item2].Enters.GetValueOrDefault(pair.Item1));
            }
            foreach (var log in logs.Values)
            {
                foreach (var (other, balance) in log.Enters)
                {
                    bool touching = expected.Contains(Ordered(log.Collider, other));
                    Assert.Equal(touching ? 1 : 0, balance);
                }
            }
            inContact = expected;
        }
        Assert.NotEmpty(inContact);
    }

    private static (Collider, Collider) Ordered(Collider a, Collider b) =>
        a.RegistrationId < b.RegistrationId ? (a, b) : (b, a);

    private static void Place(SceneNode node, Random rng, int salt)
    {
        node.Position = new Vector3((float)rng.NextDouble() * 30f - 15f, (float)rng.NextDouble() * 2f, (float)rng.NextDouble() * 30f - 15f);
        node.LocalEulerAngles = new Vector3(salt % 7 == 0 ? 30f : 0f, (float)rng.NextDouble() * 360f, 0f);
    }

    /// <summary>Enter minus exit count per other collider: 1 while touching, 0 otherwise.</summary>
    private sealed class Counter : Component, ITriggerReceiver
    {
        public Dictionary<Collider, int> Enters = new();

        public Collider Collider => GetComponent<Collider>()!;

        public void OnTriggerEnter(Collider other) => Enters[other] = Enters.GetValueOrDefault(other) + 1;

        public void OnTriggerExit(Collider other) => Enters[other] = Enters.GetValueOrDefault(other) - 1;
    }
}
