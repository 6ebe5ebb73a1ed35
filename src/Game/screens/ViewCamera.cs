/// <summary>
/// Keeps its node turned like the main camera (world rotation copied as Euler angles): with
/// <see cref="once"/> set, once on the first frame, after which the component disables itself;
/// otherwise every frame through <see cref="Set"/>.
/// </summary>
public sealed class ViewCamera : Component
{
    private Camera cam = null!;
    public bool once = true;

    protected override void Start()
    {
        if (once)
        {
            Node.EulerAngles = World.MainCamera!.Node.EulerAngles;
            Enabled = false;
            return;
        }
        cam = World.MainCamera!;
    }

    protected override void Update() => Set();

    /// <summary>Turns the node like the followed camera.</summary>
    public void Set() => Node.EulerAngles = cam.Node.EulerAngles;
}
