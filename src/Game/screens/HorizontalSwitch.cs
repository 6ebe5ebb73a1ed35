namespace GM.SceneSwitch;

/// <summary>
/// A band across the screen's width, twice the screen's height when covering, that grows and
/// shrinks in height about its pivot. Its pivot stands (<see cref="positionY"/> + 1) half screen
/// heights above the bottom edge: -1, 0 and 1 are the bottom edge, the middle and the top edge.
/// </summary>
public sealed class HorizontalSwitch : BandSwitch
{
    public float positionY;

    protected override Vector2 Collapsed => new(init.X, 0f);

    // Half the view in whole pixels, as the platform's integer screen size divides.
    protected override Vector2 Place(int w, int h)
    {
        var p = Node.Position;
        Node.Position = new Vector3(p.X, (positionY + 1f) * (h / 2), p.Z);
        return new Vector2(w, 2 * h);
    }
}
