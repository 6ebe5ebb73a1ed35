namespace GM.SceneSwitch;

/// <summary>
/// A band over the screen's height, twice the screen's width when covering, that grows and
/// shrinks in width about its pivot. Its pivot stands (<see cref="positionX"/> + 1) half screen
/// widths right of the left edge: -1, 0 and 1 are the left edge, the middle and the right edge.
/// </summary>
public sealed class VerticalSwitch : BandSwitch
{
    public float positionX;

    protected override Vector2 Collapsed => new(0f, init.Y);

    // Half the view in whole pixels, as the platform's integer screen size divides.
    protected override Vector2 Place(int w, int h)
    {
        var p = Node.Position;
        Node.Position = new Vector3((positionX + 1f) * (w / 2), p.Y, p.Z);
        return new Vector2(2 * w, h);
    }
}
