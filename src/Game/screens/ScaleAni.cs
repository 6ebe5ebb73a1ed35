/// <summary>
/// A pop-in: on its first frame the node's local scale goes to 0 and grows to 1 on every axis over
/// <see cref="duration"/> with <see cref="ease"/>, <see cref="easeForce"/> being the curve's overshoot
/// (back curves) or amplitude (elastic curves). The node ends at scale 1 whatever it was authored at.
/// </summary>
public sealed class ScaleAni : Component
{
    public float duration;
    public Ease ease;
    public float easeForce;

    protected override void Start()
    {
        Node.LocalScale = Vector3.Zero;
        Node.ScaleTo(Vector3.One, duration).SetEase(ease, easeForce);
    }
}
