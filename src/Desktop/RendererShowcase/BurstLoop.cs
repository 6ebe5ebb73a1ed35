using System.Numerics;
using Volley.Engine.Particles;
using Volley.Engine.SceneGraph;

namespace Volley.Desktop.RendererShowcase;

/// <summary>Plays its effects in turn, one every <see cref="Interval"/> game seconds, each at a new spot of its area.</summary>
internal sealed class BurstLoop : Component
{
    private readonly List<ParticleEffect> _effects = new();
    private Random _random = new(7);
    private float _wait;
    private int _next;

    public float Interval { get; set; } = 0.5f;

    /// <summary>Centre of the area the effects play in.</summary>
    public Vector3 Centre { get; set; }

    /// <summary>Half extent of the area along each axis.</summary>
    public Vector3 Spread { get; set; }

    public int Seed { get; set; } = 7;

    public void Add(ParticleEffect effect) => _effects.Add(effect);

    protected override void Start()
    {
        _random = new Random(Seed);
        PlayNext();
    }

    protected override void Update()
    {
        _wait -= Time.DeltaTime;
        if (_wait <= 0f)
            PlayNext();
    }

    private void PlayNext()
    {
        _wait += Interval;
        if (_wait <= 0f)
            _wait = Interval;
        if (_effects.Count == 0)
            return;
        var effect = _effects[_next];
        _next = (_next + 1) % _effects.Count;
        float Unit() => (float)(_random.NextDouble() * 2 - 1);
        effect.Node.Position = Centre + new Vector3(Unit() * Spread.X, Unit() * Spread.Y, Unit() * Spread.Z);
        effect.Play();
    }
}
