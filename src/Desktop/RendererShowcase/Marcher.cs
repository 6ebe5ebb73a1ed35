using System.Numerics;
using Volley.Engine.Animation;
using Volley.Engine.SceneGraph;
using Volley.Game.Art;

namespace Volley.Desktop.RendererShowcase;

/// <summary>
/// A showcase soldier: runs along z from its start line to its place on the front (run clip),
/// swings there for a while (attack clip), then starts again from its start line.
/// </summary>
internal sealed class Marcher : Component
{
    private ClipPlayer? _clips;
    private float _fightLeft;
    private bool _fighting;

    /// <summary>World units per game second.</summary>
    public float Speed { get; set; } = 2f;

    /// <summary>+1 runs toward +z (allies), −1 toward −z (enemies).</summary>
    public float Direction { get; set; } = 1f;

    public float StartZ { get; set; }

    public float FrontZ { get; set; }

    /// <summary>Game seconds spent swinging at the front before starting again.</summary>
    public float FightSeconds { get; set; } = 3f;

    protected override void Start()
    {
        _clips = GetComponent<ClipPlayer>();
        _clips?.Play(UnitClips.Run);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var p = Node.LocalPosition;
        if (_fighting)
        {
            _fightLeft -= dt;
            if (_fightLeft > 0f)
                return;
            _fighting = false;
            Node.LocalPosition = new Vector3(p.X, p.Y, StartZ);
            _clips?.Play(UnitClips.Run);
            return;
        }
        p.Z += Direction * Speed * dt;
        if (Direction * (p.Z - FrontZ) >= 0f)
        {
            p.Z = FrontZ;
            _fighting = true;
            _fightLeft = FightSeconds;
            _clips?.Play(UnitClips.Attack);
        }
        Node.LocalPosition = p;
    }
}
