namespace Volley.Game.Art;

/// <summary>
/// A thin layer over <see cref="MeshBuilder"/> for modelling in plain terms: centres, sizes, radii
/// and angles in degrees, all placed under a root transform (usually the model's overall size), so
/// one model can be written once and grown with its level.
/// </summary>
internal sealed class ShapeKit
{
    private const float Deg = MathF.PI / 180f;
    private readonly MeshBuilder _builder = new();

    public ShapeKit(float rootScale = 1f)
    {
        Root = Matrix4x4.CreateScale(rootScale);
    }

    /// <summary>Applied after each shape's own placement.</summary>
    public Matrix4x4 Root { get; set; }

    /// <summary>Rotation of <paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/> degrees, in the scene's z-x-y order.</summary>
    public static Matrix4x4 Turn(float x = 0f, float y = 0f, float z = 0f) =>
        Matrix4x4.CreateRotationZ(z * Deg) * Matrix4x4.CreateRotationX(x * Deg) * Matrix4x4.CreateRotationY(y * Deg);

    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Matrix4x4? turn = null) =>
        _builder.AddBox(Matrix4x4.CreateScale(size) * (turn ?? Matrix4x4.Identity) * Matrix4x4.CreateTranslation(center) * Root);

    /// <summary>An upright cylinder (axis along y before <paramref name="turn"/>) around <paramref name="center"/>.</summary>
    public void Cylinder(Vector3 center, float radius, float height, Matrix4x4? turn = null) =>
        _builder.AddCylinder(Matrix4x4.CreateScale(radius, height * 0.5f, radius) * (turn ?? Matrix4x4.Identity) * Matrix4x4.CreateTranslation(center) * Root);

    /// <summary>A cylinder along +z (a barrel) whose middle is <paramref name="center"/>.</summary>
    public void Tube(Vector3 center, float radius, float length, float pitchUp = 0f, float yaw = 0f) =>
        Cylinder(center, radius, length, Turn(x: 90f - pitchUp, y: yaw));

    /// <summary>A wheel: a cylinder along x.</summary>
    public void Wheel(Vector3 center, float radius, float width) =>
        Cylinder(center, radius, width, Turn(z: 90f));

    /// <summary>A cone, tip up before <paramref name="turn"/>, whose middle height is <paramref name="center"/>.</summary>
    public void Cone(Vector3 center, float radius, float height, Matrix4x4? turn = null) =>
        _builder.AddCone(Matrix4x4.CreateScale(radius, height, radius) * (turn ?? Matrix4x4.Identity) * Matrix4x4.CreateTranslation(center) * Root);

    /// <summary>A ball, optionally squashed by <paramref name="stretch"/> per axis.</summary>
    public void Ball(Vector3 center, float radius, Vector3? stretch = null) =>
        _builder.AddCapsule(Matrix4x4.CreateScale((stretch ?? Vector3.One) * radius) * Matrix4x4.CreateTranslation(center) * Root, 0f);

    /// <summary>A flat rectangle facing up at height <paramref name="y"/>, from (x0, z0) to (x1, z1).</summary>
    public void Floor(float x0, float z0, float x1, float z1, float y)
    {
        Vector3 P(float x, float z) => Vector3.Transform(new Vector3(x, y, z), Root);
        _builder.AddQuad(P(x0, z0), P(x0, z1), P(x1, z1), P(x1, z0), Vector3.UnitY);
    }

    /// <summary>Closes the current sub-mesh; the next shapes go to the next one.</summary>
    public void Next() => _builder.EndSubMesh();

    /// <summary>Closes the last sub-mesh and makes the mesh.</summary>
    public Mesh Finish(string name)
    {
        _builder.EndSubMesh();
        var mesh = new Mesh(name);
        _builder.ApplyTo(mesh);
        return mesh;
    }
}
