using System.Numerics;
using System.Text;
using Volley.Engine.Animation;
using Volley.Engine.Jobs;
using Volley.Engine.Navigation;
using Volley.Engine.Physics;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.Jobs;

/// <summary>
/// Navigation, physics and clip players work on the job scheduler; a frame must come out the same
/// to the last bit however many threads the scheduler has, also where nodes hang under moving,
/// turned parents, under other agents' or colliders' nodes, or carry two of them.
/// </summary>
public sealed class WorkerCountIdentityTests
{
    private const float Dt = 1f / 60f;
    private const int Frames = 40;

    public enum Layout
    {
        // Every unit at the scene root.
        Flat,
        // Units under holders that move and turn every frame.
        Held,
        // Some units under other units' nodes; some objects with two agents or two colliders.
        Nested,
    }

    [Theory]
    [InlineData(Layout.Flat, 2)]
    [InlineData(Layout.Flat, 7)]
    [InlineData(Layout.Held, 2)]
    [InlineData(Layout.Held, 7)]
    [InlineData(Layout.Nested, 2)]
    [InlineData(Layout.Nested, 7)]
    public void Frames_are_the_same_with_one_thread_and_with_several(Layout layout, int workers)
    {
        using var one = new JobScheduler(1);
        using var several = new JobScheduler(workers);
        var a = new Crowd(one, layout, seed: (int)layout + 1);
        var b = new Crowd(several, layout, seed: (int)layout + 1);
        for (int frame = 0; frame < Frames; frame++)
        {
            a.World.Step(Dt);
            b.World.Step(Dt);
            Assert.Equal(a.State(), b.State());
        }
        Assert.NotEmpty(a.Contacts);
        Assert.Equal(a.Contacts, b.Contacts);
    }

    private sealed class Crowd
    {
        private readonly List<SceneNode> _nodes = new();
        private readonly List<NavAgent> _agents = new();
        private readonly List<ClipPlayer> _players = new();

        public Crowd(JobScheduler jobs, Layout layout, int seed)
        {
            World = new World { Jobs = jobs };
            World.RegisterScene("test", _ => { });
            var scene = World.LoadSceneNow("test");
            var random = new Random(seed);
            var holders = new SceneNode[4];
            for (int h = 0; h < holders.Length; h++)
            {
                var holder = scene.CreateObject($"holder{h}");
                holders[h] = holder.Node;
                if (layout == Layout.Held)
                {
                    holder.Node.Position = new Vector3(h - 1.5f, 0f, 0.5f * h);
                    // Two of them turned, so their units' Euler angles are not their local ones.
                    holder.Node.EulerAngles = new Vector3(0f, h % 2 == 0 ? 0f : 30f * h, 0f);
                    holder.AddComponent<Drift>().Phase = h;
                }
                _nodes.Add(holder.Node);
            }
            for (int i = 0; i < 600; i++)
            {
                SceneNode? parent = layout switch
                {
                    Layout.Held => holders[i % holders.Length],
                    Layout.Nested when i % 7 == 3 && _agents.Count > 0 => _agents[random.Next(_agents.Count)].Node,
                    _ => null,
                };
                var obj = scene.CreateObject($"u{i}", parent);
                obj.Node.Position = new Vector3((random.NextSingle() - 0.5f) * 6f, 0f, (random.NextSingle() - 0.5f) * 6f);
                var agent = obj.AddComponent<NavAgent>();
                agent.Radius = 0.15f + random.NextSingle() * 0.2f;
                agent.Speed = 1f + random.NextSingle() * 3f;
                if (i % 5 != 0)
                    agent.SetDestination(i % 2 == 0 ? new Vector3(3f, 0f, 0f) : new Vector3(-3f, 0f, 0.5f));
                _agents.Add(agent);
                obj.AddComponent<SphereCollider>().Radius = 0.2f;
                var clip = obj.AddComponent<ClipPlayer>();
                clip.SetClips(0.5f + i % 3, 0.8f);
                clip.Speed = 0.5f + random.NextSingle();
                _players.Add(clip);
                if (layout == Layout.Nested && i % 11 == 5)
                {
                    var second = obj.AddComponent<NavAgent>();
                    second.Radius = 0.1f;
                    second.SetDestination(new Vector3(0f, 0f, 3f));
                    _agents.Add(second);
                    obj.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
                }
                _nodes.Add(obj.Node);
            }
            // Gates across the crowd's way, enough of them for the grid search.
            for (int g = 0; g < 12; g++)
            {
                var gate = scene.CreateObject($"gate{g}");
                gate.Node.Position = new Vector3(-3f + g * 0.5f, 0f, g % 3 - 1f);
                var box = gate.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.4f, 1f, 0.4f);
                box.IsTrigger = true;
                gate.AddComponent<ContactLog>().Contacts = Contacts;
            }
        }

        public World World { get; }

        public List<string> Contacts { get; } = new();

        public string State()
        {
            var text = new StringBuilder();
            foreach (var node in _nodes)
                text.Append(Bits(node.Position)).Append(Bits(node.EulerAngles)).Append(';');
            foreach (var agent in _agents)
                text.Append(Bits(agent.Velocity)).Append(BitConverter.SingleToInt32Bits(agent.RemainingDistance)).Append(';');
            foreach (var player in _players)
                text.Append(BitConverter.SingleToInt32Bits(player.ClipTime)).Append(';');
            return text.ToString();
        }

        private static string Bits(Vector3 v) =>
            $"{BitConverter.SingleToInt32Bits(v.X)},{BitConverter.SingleToInt32Bits(v.Y)},{BitConverter.SingleToInt32Bits(v.Z)},";
    }

    private sealed class Drift : Component
    {
        public int Phase;

        protected internal override void Update()
        {
            float t = (float)Time.Time + Phase;
            Node.Position += new Vector3(MathF.Sin(t) * 0.01f, 0f, MathF.Cos(t) * 0.01f);
            var e = Node.EulerAngles;
            if (Phase % 2 == 1)
                Node.EulerAngles = new Vector3(e.X, e.Y + 0.5f, e.Z);
        }
    }

    private sealed class ContactLog : Component, ITriggerReceiver
    {
        public List<string> Contacts = null!;

        public void OnTriggerEnter(Collider other) => Contacts.Add($"{Time.FrameCount} {Name} enter {other.Name}");

        public void OnTriggerExit(Collider other) => Contacts.Add($"{Time.FrameCount} {Name} exit {other.Name}");
    }
}
