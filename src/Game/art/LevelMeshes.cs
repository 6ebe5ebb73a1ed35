namespace Volley.Game.Art;

/// <summary>
/// The models of the level, built from low-poly primitives. Every call makes a new mesh (meshes
/// are shared assets: build each once per scene and share it between templates; authoring commands
/// that change a mesh in place change every holder). Models stand on y = 0 and face +z, the way
/// allies run; sub-mesh i is drawn with position i of the matching <see cref="LevelMaterials"/> list.
/// </summary>
public static class LevelMeshes
{
    /// <summary>
    /// The level whose model stands for <paramref name="level"/>: every level of the game
    /// (0 to <see cref="SPlayerData.UnitLevels"/> − 1, checked when the data asset loads) has a
    /// model of its own; previews and tools that ask for a level outside that get the nearest one.
    /// </summary>
    public static int ModelLevel(int level) => Math.Clamp(level, 0, SPlayerData.UnitLevels - 1);

    /// <summary>Sub-meshes of a unit: body, skin, mask.</summary>
    public const int UnitSubMeshCount = 3;

    /// <summary>Width and height of the opening of a gate made with the default sizes.</summary>
    public static readonly Vector2 GateSize = new(2.2f, 2f);

    /// <summary>
    /// Where a gate's world-text label goes, relative to the gate's node: in the middle of the panel,
    /// a little in front of it on the side the allies come from. Label height about 0.8.
    /// </summary>
    public static Vector3 GateLabelOffset(Vector2 size) => new(0f, size.Y * 0.55f, -0.12f);

    /// <summary>
    /// The cannon of <paramref name="level"/> (see <see cref="ModelLevel"/> for a level outside the game's): each level has its
    /// own silhouette (one short barrel; one long barrel on four wheels; twin barrels; three fanned
    /// barrels behind a shield; a four-barrel rotary on tracks; a crowned heavy mortar with side guns)
    /// and is larger than the one below. Sub-meshes: 0 carriage and wheels, 1 barrels (the level's
    /// colour), 2 trim.
    /// </summary>
    public static Mesh Cannon(int level)
    {
        level = ModelLevel(level);
        var k = new ShapeKit(1f + 0.1f * level);
        switch (level)
        {
            case 0:
                k.Box(new(0f, 0.22f, -0.05f), new(0.55f, 0.2f, 0.7f));
                k.Wheel(new(-0.34f, 0.2f, -0.05f), 0.2f, 0.08f);
                k.Wheel(new(0.34f, 0.2f, -0.05f), 0.2f, 0.08f);
                k.Next();
                k.Tube(new(0f, 0.48f, 0.12f), 0.15f, 0.65f, pitchUp: 10f);
                k.Ball(new(0f, 0.43f, -0.2f), 0.19f);
                k.Next();
                k.Tube(new(0f, 0.54f, 0.45f), 0.18f, 0.06f, pitchUp: 10f);
                k.Wheel(new(-0.39f, 0.2f, -0.05f), 0.06f, 0.04f);
                k.Wheel(new(0.39f, 0.2f, -0.05f), 0.06f, 0.04f);
                break;
            case 1:
                k.Box(new(0f, 0.24f, 0f), new(0.6f, 0.22f, 1f));
                foreach (float z in (ReadOnlySpan<float>)[-0.32f, 0.32f])
                {
                    k.Wheel(new(-0.37f, 0.17f, z), 0.17f, 0.08f);
                    k.Wheel(new(0.37f, 0.17f, z), 0.17f, 0.08f);
                }
                k.Next();
                k.Tube(new(0f, 0.52f, 0.2f), 0.15f, 1.1f, pitchUp: 6f);
                k.Ball(new(0f, 0.47f, -0.36f), 0.18f);
                k.Next();
                k.Tube(new(0f, 0.58f, 0.72f), 0.18f, 0.07f, pitchUp: 6f);
                k.Tube(new(0f, 0.51f, 0.05f), 0.17f, 0.06f, pitchUp: 6f);
                break;
            case 2:
                k.Box(new(0f, 0.25f, 0f), new(0.9f, 0.24f, 0.95f));
                k.Wheel(new(-0.52f, 0.27f, -0.05f), 0.27f, 0.1f);
                k.Wheel(new(0.52f, 0.27f, -0.05f), 0.27f, 0.1f);
                k.Next();
                foreach (float x in (ReadOnlySpan<float>)[-0.2f, 0.2f])
                {
                    k.Tube(new(x, 0.55f, 0.18f), 0.14f, 0.95f, pitchUp: 8f);
                    k.Ball(new(x, 0.5f, -0.3f), 0.16f);
                }
                k.Next();
                k.Box(new(0f, 0.58f, 0.2f), new(0.6f, 0.08f, 0.12f));
                foreach (float x in (ReadOnlySpan<float>)[-0.2f, 0.2f])
                    k.Tube(new(x, 0.61f, 0.64f), 0.17f, 0.06f, pitchUp: 8f);
                break;
            case 3:
                k.Box(new(0f, 0.26f, -0.05f), new(1f, 0.28f, 0.9f));
                k.Wheel(new(-0.58f, 0.26f, -0.05f), 0.26f, 0.1f);
                k.Wheel(new(0.58f, 0.26f, -0.05f), 0.26f, 0.1f);
                k.Next();
                foreach (float yaw in (ReadOnlySpan<float>)[-14f, 0f, 14f])
                {
                    var dir = Vector3.Transform(Vector3.UnitZ, ShapeKit.Turn(y: yaw));
                    k.Tube(new Vector3(0f, 0.6f, -0.05f) + dir * 0.5f, 0.12f, 0.9f, pitchUp: 5f, yaw: yaw);
                }
                k.Ball(new(0f, 0.58f, -0.3f), 0.26f);
                // Shield plate in the level's colour, low in front of the barrels.
                k.Box(new(0f, 0.42f, 0.4f), new(1f, 0.22f, 0.06f), ShapeKit.Turn(x: -12f));
                k.Next();
                k.Box(new(0f, 0.55f, 0.42f), new(1.05f, 0.05f, 0.08f), ShapeKit.Turn(x: -12f));
                k.Wheel(new(-0.64f, 0.26f, -0.05f), 0.08f, 0.04f);
                k.Wheel(new(0.64f, 0.26f, -0.05f), 0.08f, 0.04f);
                break;
            case 4:
                // Tracks and a turret ring.
                k.Box(new(-0.56f, 0.14f, 0f), new(0.26f, 0.28f, 1.15f));
                k.Box(new(0.56f, 0.14f, 0f), new(0.26f, 0.28f, 1.15f));
                k.Cylinder(new(0f, 0.3f, 0f), 0.42f, 0.26f);
                k.Next();
                for (int i = 0; i < 4; i++)
                {
                    var (s, c) = MathF.SinCos(i * MathF.PI / 2f + MathF.PI / 4f);
                    k.Tube(new(c * 0.14f, 0.66f + s * 0.14f, 0.3f), 0.09f, 1.05f);
                }
                k.Cylinder(new(0f, 0.66f, -0.15f), 0.3f, 0.45f, ShapeKit.Turn(x: 90f));
                k.Next();
                k.Tube(new(0f, 0.66f, 0.5f), 0.27f, 0.08f);
                k.Tube(new(0f, 0.66f, 0.1f), 0.25f, 0.06f);
                k.Box(new(0f, 0.3f, 0f), new(0.9f, 0.04f, 0.9f));
                break;
            default:
                k.Cylinder(new(0f, 0.2f, 0f), 0.62f, 0.4f);
                k.Box(new(0f, 0.5f, -0.1f), new(0.8f, 0.3f, 0.6f));
                k.Next();
                k.Tube(new(0f, 0.82f, 0.15f), 0.3f, 1.05f, pitchUp: 28f);
                k.Ball(new(0f, 0.6f, -0.25f), 0.36f);
                k.Tube(new(-0.5f, 0.6f, 0.2f), 0.09f, 0.6f, pitchUp: 8f);
                k.Tube(new(0.5f, 0.6f, 0.2f), 0.09f, 0.6f, pitchUp: 8f);
                k.Next();
                // Crown: a gold band with five points.
                k.Cylinder(new(0f, 0.42f, 0f), 0.66f, 0.08f);
                for (int i = 0; i < 5; i++)
                {
                    var (s, c) = MathF.SinCos(i * MathF.Tau / 5f);
                    k.Cone(new(c * 0.5f, 0.58f, s * 0.5f - 0.05f), 0.08f, 0.22f);
                }
                k.Tube(new(0f, 1.05f, 0.6f), 0.36f, 0.1f, pitchUp: 28f);
                k.Tube(new(0f, 0.74f, 0f), 0.33f, 0.08f, pitchUp: 28f);
                break;
        }
        return k.Finish($"Cannon {level}");
    }

    /// <summary>
    /// The unit of <paramref name="level"/> (see <see cref="ModelLevel"/> for a level outside the game's), about 1 high at
    /// level 0 and a little taller and bulkier at each level above, with more gear per level
    /// (shoulder pads; helmet and sword; shield; crest; horns and cape). Sub-meshes: 0 body (legs,
    /// belt, gear; never tinted), 1 skin (torso, arms, head, shield, cape; the side's colour), 2 mask
    /// (the face band, and a chest badge at the top level; the side's mask colour). The row scale of
    /// the data asset scales the unit's node on top of this.
    /// </summary>
    public static Mesh Unit(int level)
    {
        level = ModelLevel(level);
        var k = new ShapeKit(1f + 0.04f * level);
        float bulk = 1f + 0.06f * level;

        // Body: legs, boots and belt, then the gear of the level.
        k.Box(new(-0.09f, 0.2f, 0f), new(0.13f, 0.4f, 0.18f));
        k.Box(new(0.09f, 0.2f, 0f), new(0.13f, 0.4f, 0.18f));
        k.Box(new(0f, 0.04f, 0.03f), new(0.36f, 0.08f, 0.24f));
        k.Box(new(0f, 0.42f, 0f), new(0.38f * bulk, 0.06f, 0.26f * bulk));
        if (level >= 1)
        {
            k.Box(new(-0.25f * bulk, 0.72f, 0f), new(0.16f, 0.08f, 0.2f));
            k.Box(new(0.25f * bulk, 0.72f, 0f), new(0.16f, 0.08f, 0.2f));
        }
        if (level >= 2)
        {
            k.Ball(new(0f, 0.92f, -0.01f), 0.155f, new(1f, 0.7f, 1f));
            float blade = level >= 4 ? 0.55f : 0.38f;
            k.Box(new(0.28f * bulk, 0.45f + blade * 0.5f, 0.14f), new(0.05f, blade, 0.03f));
            k.Box(new(0.28f * bulk, 0.45f, 0.14f), new(0.14f, 0.04f, 0.05f));
        }
        if (level >= 4)
            k.Box(new(0f, 1.06f, -0.02f), new(0.05f, 0.12f, 0.24f));
        if (level >= 5)
        {
            k.Cone(new(-0.16f, 1.02f, 0f), 0.04f, 0.18f, ShapeKit.Turn(z: 35f));
            k.Cone(new(0.16f, 1.02f, 0f), 0.04f, 0.18f, ShapeKit.Turn(z: -35f));
        }
        k.Next();

        // Skin: torso, arms and head in the side's colour, shield and cape from level 3 and 5.
        k.Box(new(0f, 0.59f, 0f), new(0.4f * bulk, 0.32f, 0.26f * bulk));
        k.Box(new(-0.26f * bulk, 0.56f, 0f), new(0.1f, 0.32f, 0.12f));
        k.Box(new(0.26f * bulk, 0.56f, 0f), new(0.1f, 0.32f, 0.12f));
        k.Ball(new(0f, 0.86f, 0f), 0.14f);
        if (level >= 3)
            k.Box(new(-0.33f * bulk, 0.56f, 0.08f), new(0.05f, 0.3f, 0.26f));
        if (level >= 5)
            k.Box(new(0f, 0.5f, -0.16f * bulk), new(0.38f * bulk, 0.52f, 0.03f), ShapeKit.Turn(x: -8f));
        k.Next();

        // Mask: the face band, and a badge on the chest at the top level.
        k.Box(new(0f, 0.88f, 0.11f), new(0.26f, 0.07f, 0.08f));
        if (level >= 5)
            k.Box(new(0f, 0.63f, 0.135f * bulk), new(0.12f, 0.12f, 0.02f), ShapeKit.Turn(z: 45f));
        return k.Finish($"Unit {level}");
    }

    /// <summary>
    /// A board slot: a square pad <paramref name="size"/> wide, 0.16 high, centred on its node.
    /// Sub-meshes: 0 rim with corner studs, 1 the inset top a cannon stands on.
    /// </summary>
    public static Mesh SlotPad(float size = 1.2f)
    {
        var k = new ShapeKit();
        k.Box(new(0f, 0.05f, 0f), new(size, 0.1f, size));
        float c = size * 0.5f - 0.08f;
        foreach (float x in (ReadOnlySpan<float>)[-c, c])
        {
            foreach (float z in (ReadOnlySpan<float>)[-c, c])
                k.Cylinder(new(x, 0.12f, z), 0.06f, 0.06f);
        }
        k.Next();
        k.Box(new(0f, 0.12f, 0f), new(size * 0.78f, 0.06f, size * 0.78f));
        return k.Finish("Slot Pad");
    }

    /// <summary>
    /// The field: grass <paramref name="width"/> × <paramref name="length"/> (x by z) centred on the
    /// node at y = 0 (sub-mesh 0), and the running lane <paramref name="laneWidth"/> wide along z
    /// just above it (sub-mesh 1).
    /// </summary>
    public static Mesh FieldGround(float width = 14f, float length = 40f, float laneWidth = 6f)
    {
        var k = new ShapeKit();
        k.Floor(-width * 0.5f, -length * 0.5f, width * 0.5f, length * 0.5f, 0f);
        k.Next();
        k.Floor(-laneWidth * 0.5f, -length * 0.5f, laneWidth * 0.5f, length * 0.5f, 0.01f);
        return k.Finish("Field");
    }

    /// <summary>
    /// One border of the lane: a low kerb <paramref name="length"/> long along z, centred on the
    /// node (sub-mesh 0), with a post every two units (sub-mesh 1). Place one at each lane edge.
    /// </summary>
    public static Mesh LaneBorder(float length = 40f)
    {
        var k = new ShapeKit();
        k.Box(new(0f, 0.08f, 0f), new(0.18f, 0.16f, length));
        k.Next();
        int posts = Math.Max(1, (int)(length / 2f));
        for (int i = 0; i <= posts; i++)
            k.Box(new(0f, 0.2f, -length * 0.5f + i * length / posts), new(0.24f, 0.4f, 0.24f));
        return k.Finish("Lane Border");
    }

    /// <summary>
    /// The player's base: a light square keep between two round towers with blue cone roofs, a gold
    /// door and flag on the side the enemies come from (+z). About 3.4 wide and 3 high.
    /// Sub-meshes: 0 walls and battlements, 1 roofs, 2 trim.
    /// </summary>
    public static Mesh PlayerBase()
    {
        var k = new ShapeKit();
        k.Box(new(0f, 0.8f, 0f), new(2f, 1.6f, 1.4f));
        for (int i = 0; i < 5; i++)
        {
            k.Box(new(-0.8f + i * 0.4f, 1.72f, 0.62f), new(0.22f, 0.24f, 0.16f));
            k.Box(new(-0.8f + i * 0.4f, 1.72f, -0.62f), new(0.22f, 0.24f, 0.16f));
        }
        k.Cylinder(new(-1.2f, 1.1f, 0f), 0.45f, 2.2f);
        k.Cylinder(new(1.2f, 1.1f, 0f), 0.45f, 2.2f);
        k.Next();
        k.Cone(new(-1.2f, 2.55f, 0f), 0.58f, 0.7f);
        k.Cone(new(1.2f, 2.55f, 0f), 0.58f, 0.7f);
        k.Box(new(0f, 1.62f, 0f), new(1.7f, 0.04f, 1.1f));
        k.Next();
        k.Box(new(0f, 0.45f, 0.71f), new(0.6f, 0.9f, 0.04f));
        k.Cylinder(new(0f, 2.3f, 0f), 0.03f, 1.4f);
        k.Box(new(0.25f, 2.8f, 0f), new(0.5f, 0.32f, 0.03f));
        return k.Finish("Player Base");
    }

    /// <summary>
    /// The enemy's base: a dark round fortress on a wide plinth ringed with red spikes, a tall red
    /// spire and a glowing eye facing the allies (−z). About 3 wide and 4 high, round and spiky
    /// where the player's base is square and light. Sub-meshes: 0 walls, 1 spikes and spire, 2 glow.
    /// </summary>
    public static Mesh EnemyBase()
    {
        var k = new ShapeKit();
        k.Cylinder(new(0f, 0.3f, 0f), 1.4f, 0.6f);
        k.Cylinder(new(0f, 1.45f, 0f), 0.85f, 1.8f);
        k.Cylinder(new(0f, 2.45f, 0f), 1.0f, 0.25f);
        k.Next();
        for (int i = 0; i < 8; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / 8f);
            k.Cone(new(c * 1.2f, 0.85f, s * 1.2f), 0.15f, 0.6f, ShapeKit.Turn(x: 20f * s, z: -20f * c));
        }
        k.Cone(new(0f, 3.2f, 0f), 0.85f, 1.3f);
        k.Cone(new(-0.75f, 2.8f, 0f), 0.1f, 0.6f, ShapeKit.Turn(z: 25f));
        k.Cone(new(0.75f, 2.8f, 0f), 0.1f, 0.6f, ShapeKit.Turn(z: -25f));
        k.Next();
        k.Ball(new(0f, 1.8f, -0.82f), 0.22f, new(1.4f, 0.6f, 0.4f));
        k.Box(new(-0.45f, 1.2f, -0.72f), new(0.12f, 0.28f, 0.06f), ShapeKit.Turn(y: -30f));
        k.Box(new(0.45f, 1.2f, -0.72f), new(0.12f, 0.28f, 0.06f), ShapeKit.Turn(y: 30f));
        return k.Finish("Enemy Base");
    }

    /// <summary>
    /// A gate's frame around an opening of <paramref name="size"/> (width, height), standing across
    /// the lane (the opening faces ±z): two posts and a lintel (sub-mesh 0) with gold caps (sub-mesh 1).
    /// </summary>
    public static Mesh GateFrame(Vector2? size = null)
    {
        var s = size ?? GateSize;
        var k = new ShapeKit();
        float x = s.X * 0.5f + 0.1f;
        k.Box(new(-x, s.Y * 0.5f, 0f), new(0.2f, s.Y, 0.2f));
        k.Box(new(x, s.Y * 0.5f, 0f), new(0.2f, s.Y, 0.2f));
        k.Box(new(0f, s.Y + 0.12f, 0f), new(s.X + 0.6f, 0.24f, 0.26f));
        k.Next();
        k.Ball(new(-x, s.Y + 0.34f, 0f), 0.14f);
        k.Ball(new(x, s.Y + 0.34f, 0f), 0.14f);
        return k.Finish("Gate Frame");
    }

    /// <summary>
    /// A gate's panel filling the opening of <paramref name="size"/>: a thin slab, one sub-mesh, to
    /// be drawn with a see-through material whose colour is the gate kind's (<see cref="LevelMaterials.GatePanel"/>).
    /// </summary>
    public static Mesh GatePanel(Vector2? size = null)
    {
        var s = size ?? GateSize;
        var k = new ShapeKit();
        k.Box(new(0f, s.Y * 0.5f, 0f), new(s.X, s.Y, 0.06f));
        return k.Finish("Gate Panel");
    }

    /// <summary>The enemy base's shot: a dark ball 0.36 across (sub-mesh 0) with glowing spikes (sub-mesh 1), centred on its node.</summary>
    public static Mesh Projectile()
    {
        var k = new ShapeKit();
        k.Ball(Vector3.Zero, 0.18f);
        k.Next();
        Span<Vector3> dirs = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var d in dirs)
        {
            // Turn the cone's +y onto d.
            var turn = d.Y > 0.5f ? Matrix4x4.Identity
                : d.Y < -0.5f ? ShapeKit.Turn(x: 180f)
                : d.X > 0.5f ? ShapeKit.Turn(z: -90f)
                : d.X < -0.5f ? ShapeKit.Turn(z: 90f)
                : d.Z > 0.5f ? ShapeKit.Turn(x: 90f)
                : ShapeKit.Turn(x: -90f);
            k.Cone(d * 0.2f, 0.06f, 0.14f, turn);
        }
        return k.Finish("Projectile");
    }
}
