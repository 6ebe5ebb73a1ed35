/// <summary>The pooled muzzle effect of a shot; frees itself once its effect has run. Main thread only.</summary>
public class CanonShootParticle : Component
{
    public ParticleEffect ps = null!;

    /// <summary>Plays the effect at <paramref name="pos"/> and deactivates it after its duration in game time.</summary>
    public void Shoot(Vector3 pos)
    {
        Node.Position = pos;
        ps.Play();
        GManager.Delay(_hide, ps.Duration);
    }

    // Made with the effect, not at its first shot.
    private Action _hide = null!;

    protected override void OnCreate() => _hide = Hide;

    private void Hide() => SceneObject.SetActive(false);
}
