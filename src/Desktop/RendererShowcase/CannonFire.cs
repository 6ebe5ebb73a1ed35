using Volley.Engine.Particles;
using Volley.Engine.Rendering;
using Volley.Engine.SceneGraph;
using Volley.Engine.Tweening;
using Volley.Game.Art;

namespace Volley.Desktop.RendererShowcase;

/// <summary>Fires the showcase cannon: every <see cref="Interval"/> seconds a muzzle effect and a flash of the barrel's emission colour.</summary>
internal sealed class CannonFire : Component
{
    private float _wait;
    private Tween? _flash;

    public float Interval { get; set; } = 1.1f;

    public ParticleEffect? Muzzle { get; set; }

    /// <summary>Offset of the first shot, so several cannons do not fire together.</summary>
    public float Phase { get; set; }

    protected override void Start() => _wait = Phase;

    protected override void Update()
    {
        _wait -= Time.DeltaTime;
        if (_wait > 0f)
            return;
        _wait += Interval;
        if (Muzzle != null)
        {
            Muzzle.Node.Position = Node.TransformPoint(new System.Numerics.Vector3(0f, 0.55f, 0.75f));
            Muzzle.Play();
        }
        var renderer = GetComponent<MeshRenderer>();
        var materials = renderer?.Materials;
        if (materials == null || materials.Length < 2 || materials[1] is not { } barrel)
            return;
        _flash?.Kill();
        _flash = World.Tweens.To(new Color(0.7f, 0.6f, 0.3f, 0f), Color.Clear, 0.35f,
            c => barrel.SetColor(MaterialProperties.Emission, c), this).SetEase(Ease.OutQuad);
    }
}
