using System.Reflection;
using Volley.Engine.Jobs;
using Volley.Engine.Particles;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Animation;

/// <summary>
/// The animation service of a world (<see cref="World.Animation"/>): knows every animator, clip
/// player and particle effect of the scene (from their creation on, in creation order) and advances
/// the animators, then the clip players, once per frame in the animation phase on game time.
/// Stepping allocates nothing in steady state; the clip players are advanced on the job scheduler.
/// Main thread only.
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    private const BindingFlags InstanceMethods =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Receivers found by reflection, per component type and method name; null when the type has none.
    private static readonly Dictionary<(Type, string), MethodInvoker?> s_receivers = new();
    private static readonly Lock s_receiversGate = new();

    private readonly World _world;
    private readonly List<Animator> _animators = new();
    private readonly List<ClipPlayer> _clipPlayers = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly HashSet<(Animator, string)> _reportedMissing = new();
    private int _unloads;

    internal AnimationSystem(World world)
    {
        _world = world;
    }

    public FramePhase Phase => FramePhase.Animation;

    /// <summary>Every animator of the scene that has been created, in creation order.</summary>
    public IReadOnlyList<Animator> Animators => _animators;

    /// <summary>Every particle effect of the scene that has been created, in creation order (for the renderer).</summary>
    public IReadOnlyList<ParticleEffect> ParticleEffects => _particles;

    internal void Register(Animator animator) => _animators.Add(animator);

    internal void Register(ClipPlayer player) => _clipPlayers.Add(player);

    internal void Register(ParticleEffect effect) => _particles.Add(effect);

    void IFrameSystem.Step() => Step();

    void IFrameSystem.SceneUnloaded(Scene scene)
    {
        _unloads++;
        _animators.Clear();
        _clipPlayers.Clear();
        _particles.Clear();
        _reportedMissing.Clear();
    }

    internal void Step()
    {
        float dt = _world.Time.DeltaTime;
        int unloads = _unloads;
        // Components created by an event are stepped from the next frame on; an event that loads a
        // scene at once ends the pass (the lists then hold the new scene's components).
        int count = _animators.Count;
        for (int i = 0; i < count && i < _animators.Count && unloads == _unloads; i++)
        {
            var a = _animators[i];
            if (!a.IsDestroyed && a.IsActiveAndEnabled)
                a.Advance(dt, this);
        }
        if (unloads != _unloads)
            return;
        // A clip player advances its own clock and calls nothing, so the players are advanced in parallel.
        _clipDelta = dt;
        var job = new ClipJob(this);
        _world.Jobs.RunRange(ref job, _clipPlayers.Count, ClipBatch);
    }

    // Clip players one thread takes at a time.
    private const int ClipBatch = 256;

    private float _clipDelta;

    private void AdvanceClip(int i)
    {
        var p = _clipPlayers[i];
        if (!p.IsDestroyed && p.IsActiveAndEnabled)
            p.Advance(_clipDelta);
    }

    private readonly struct ClipJob(AnimationSystem animation) : IRangeJob
    {
        public void Execute(int index) => animation.AdvanceClip(index);
    }

    /// <summary>Calls <paramref name="method"/> on every component of the animator's object that has it.</summary>
    internal void Dispatch(Animator animator, string method)
    {
        var components = animator.SceneObject.Components;
        bool received = false;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            var invoker = ReceiverOf(c.GetType(), method);
            if (invoker == null)
                continue;
            received = true;
            try
            {
                invoker.Invoke(c);
            }
            catch (Exception ex)
            {
                var inner = ex is TargetInvocationException { InnerException: { } cause } ? cause : ex;
                _world.Log.Exception(inner, $"animation event {method} of '{c.Name}' ({c.GetType().Name})");
            }
        }
        if (!received && _reportedMissing.Add((animator, method)))
            _world.Log.Warning($"Animation event '{method}' of '{animator.Name}' has no receiver on its object.");
    }

    private static MethodInvoker? ReceiverOf(Type type, string method)
    {
        lock (s_receiversGate)
        {
            if (s_receivers.TryGetValue((type, method), out var known))
                return known;
        }
        MethodInvoker? found = null;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(method, InstanceMethods, Type.EmptyTypes);
            if (m != null && !m.ContainsGenericParameters)
            {
                found = MethodInvoker.Create(m);
                break;
            }
        }
        lock (s_receiversGate)
        {
            s_receivers[(type, method)] = found;
        }
        return found;
    }
}
