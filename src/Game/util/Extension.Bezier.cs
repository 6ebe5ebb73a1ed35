namespace Core.Manager;

public static partial class Extension
{
    /// <summary>One cubic Bezier curve: its end points and its two inner control points.</summary>
    [Serializable]
    public class BezierData
    {
        public Vector3 origin;
        public Vector3 destination;
        public Vector3 tangent1;
        public Vector3 tangent2;
    }

    /// <summary>
    /// The shape of one tangent of an arc, in units of the end points' 3D distance divided by
    /// <see cref="divider"/>: sideways <see cref="x"/>, upward <see cref="y"/>, forward <see cref="z"/>.
    /// </summary>
    [Serializable]
    public class BezierModifier
    {
        public float x;
        public float y;
        public float z;
        public float divider;

        public BezierModifier(float xV, float yV, float zV, float div)
        {
            x = xV;
            y = yV;
            z = zV;
            divider = div;
        }
    }

    /// <summary>
    /// An upward arc from <paramref name="origin"/> to <paramref name="destination"/> (world
    /// positions). Each tangent is placed from the modifier given, or from a default one built from
    /// the horizontal direction between the nodes and a lift that grows with their distance;
    /// <paramref name="lean"/> moves both tangents sideways, in each node's own turned frame.
    /// Given modifiers are read, never changed.
    /// </summary>
    public static BezierData CalculateBezier(SceneNode origin, SceneNode destination, float lean,
        BezierModifier? modifier1 = null, BezierModifier? modifier2 = null)
    {
        var p0 = origin.Position;
        var p3 = destination.Position;
        float dx = p3.X - p0.X, dz = p3.Z - p0.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        float u1x = 0f, u1z = 0f, u2x = 0f, u2z = 0f;
        if (d > 0.00001f)
        {
            u1x = dx / d;
            u1z = dz / d;
            u2x = -dx / d;
            u2z = -dz / d;
        }
        float h = Math.Clamp((d - 0.5f) * 4f, 0f, 2f);
        modifier1 ??= new BezierModifier(u1x, h, u1z, 5f);
        modifier2 ??= new BezierModifier(u2x, h + 1f, -u2z, 5f);

        float length = Vector3.Distance(p0, p3);
        float k1 = length / modifier1.divider;
        var o1 = new Vector3((modifier1.x + lean) * k1, modifier1.y * k1, modifier1.z * k1);
        float k2 = length / modifier2.divider;
        // The end tangent's forward component is negated: it points back along the end node's frame.
        var o2 = new Vector3(k2 * (modifier2.x + lean), k2 * modifier2.y, -(k2 * modifier2.z));

        return new BezierData
        {
            origin = p0,
            destination = p3,
            tangent1 = p0 + BasicRotationMatrix(origin.EulerAngles, o1),
            tangent2 = p3 + BasicRotationMatrix(destination.EulerAngles, o2),
        };
    }

    /// <summary>Estimated arc length without sampling: half the sum of the chord and the control polygon.</summary>
    public static float BezierLenght(BezierData data) =>
        (Vector3.Distance(data.origin, data.destination)
         + Vector3.Distance(data.origin, data.tangent1)
         + Vector3.Distance(data.tangent1, data.tangent2)
         + Vector3.Distance(data.tangent2, data.destination)) / 2f;

    /// <summary>
    /// The point of the curve at parameter <paramref name="value"/>, clamped to [0, 1]; 0 is the
    /// origin and 1 the destination exactly. The parameter is not proportional to arc length.
    /// </summary>
    public static Vector3 BezierFollower(BezierData data, float value)
    {
        float t = Math.Clamp(value, 0f, 1f);
        var a = Lerp(data.origin, data.tangent1, t);
        var b = Lerp(data.tangent1, data.tangent2, t);
        var c = Lerp(data.tangent2, data.destination, t);
        var e = Lerp(a, b, t);
        var f = Lerp(b, c, t);
        return Lerp(e, f, t);
    }

    /// <summary>
    /// Debug drawing of a curve in the scene editor. The game draws no debug geometry, so this does
    /// nothing; it is kept so that authoring code may call it freely.
    /// </summary>
    public static void BezierDrawer(BezierData data, float width)
    {
    }

    // Written as a weighted sum so that t = 0 and t = 1 give the end points exactly.
    private static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;
}
