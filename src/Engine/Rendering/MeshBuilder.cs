using System.Numerics;
using System.Runtime.InteropServices;

namespace Volley.Engine.Rendering;

/// <summary>
/// Builds the generated shapes: low-poly primitives appended into one vertex and index buffer,
/// grouped into sub-meshes. Every triangle is wound so that its face normal points the way of its
/// vertex normals (out of the surface); degenerate triangles are left out. Content code builds its
/// own models the same way: add primitives, close each sub-mesh with <see cref="EndSubMesh"/>, then
/// <see cref="ApplyTo"/> a mesh. Not thread-safe; one builder per model.
/// </summary>
public sealed class MeshBuilder
{
    private const int Segments = 16;
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<int> _indices = new();
    private readonly List<SubMeshDescriptor> _subMeshes = new();
    private int _subMeshIndexStart;
    private int _subMeshVertexStart;
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalTransform = Matrix4x4.Identity;

    public static MeshBuilder Build(MeshShape shape)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case MeshShape.Cube:
                b.AddBox(Matrix4x4.Identity);
                break;
            case MeshShape.Sphere:
                b.AddCapsule(Matrix4x4.CreateScale(0.5f), 0f);
                break;
            case MeshShape.Cylinder:
                b.AddCylinder(Matrix4x4.CreateScale(0.5f, 1f, 0.5f));
                break;
            case MeshShape.Capsule:
                b.AddCapsule(Matrix4x4.CreateScale(0.5f), 1f);
                break;
            case MeshShape.Cone:
                b.AddCone(Matrix4x4.CreateScale(0.5f, 1f, 0.5f));
                break;
            case MeshShape.Plane:
                b.AddQuad(new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5), Vector3.UnitY);
                break;
            case MeshShape.Quad:
                b.AddQuad(new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0), -Vector3.UnitZ);
                break;
            case MeshShape.Unit:
                // Legs and belt.
                b.AddBox(Matrix4x4.CreateScale(0.34f, 0.4f, 0.22f) * Matrix4x4.CreateTranslation(0f, 0.2f, 0f));
                b.EndSubMesh();
                // Torso, arms and head.
                b.AddBox(Matrix4x4.CreateScale(0.4f, 0.34f, 0.26f) * Matrix4x4.CreateTranslation(0f, 0.57f, 0f));
                b.AddBox(Matrix4x4.CreateScale(0.1f, 0.32f, 0.12f) * Matrix4x4.CreateTranslation(-0.26f, 0.56f, 0f));
                b.AddBox(Matrix4x4.CreateScale(0.1f, 0.32f, 0.12f) * Matrix4x4.CreateTranslation(0.26f, 0.56f, 0f));
                b.AddCapsule(Matrix4x4.CreateScale(0.14f) * Matrix4x4.CreateTranslation(0f, 0.86f, 0f), 0f);
                b.EndSubMesh();
                // Face band.
                b.AddBox(Matrix4x4.CreateScale(0.26f, 0.07f, 0.08f) * Matrix4x4.CreateTranslation(0f, 0.88f, 0.11f));
                break;
            case MeshShape.Cannon:
                b.AddBox(Matrix4x4.CreateScale(0.8f, 0.3f, 0.9f) * Matrix4x4.CreateTranslation(0f, 0.15f, 0f));
                b.AddCylinder(Matrix4x4.CreateScale(0.22f, 0.05f, 0.22f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(-0.42f, 0.22f, 0f));
                b.AddCylinder(Matrix4x4.CreateScale(0.22f, 0.05f, 0.22f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.42f, 0.22f, 0f));
                b.EndSubMesh();
                b.AddCylinder(Matrix4x4.CreateScale(0.18f, 0.5f, 0.18f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0f, 0.55f, 0.2f));
                b.AddCapsule(Matrix4x4.CreateScale(0.24f) * Matrix4x4.CreateTranslation(0f, 0.55f, -0.3f), 0f);
                break;
            case MeshShape.Tower:
                b.AddCylinder(Matrix4x4.CreateScale(0.5f, 0.7f, 0.5f) * Matrix4x4.CreateTranslation(0f, 0.7f, 0f));
                b.EndSubMesh();
                b.AddCone(Matrix4x4.CreateScale(0.65f, 0.6f, 0.65f) * Matrix4x4.CreateTranslation(0f, 1.7f, 0f));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape, "No generated geometry for this shape.");
        }
        b.EndSubMesh();
        return b;
    }

    /// <summary>Replaces the geometry and sub-meshes of <paramref name="mesh"/> with what was built (close the last sub-mesh first).</summary>
    public void ApplyTo(Mesh mesh) =>
        mesh.SetGenerated(_vertices.ToArray(), _normals.ToArray(), _indices.ToArray(), _subMeshes);

    /// <summary>Closes the current sub-mesh (nothing happens when it holds no indices).</summary>
    public void EndSubMesh()
    {
        int count = _indices.Count - _subMeshIndexStart;
        if (count == 0)
            return;
        int vertexCount = _vertices.Count - _subMeshVertexStart;
        _subMeshes.Add(new SubMeshDescriptor(_subMeshIndexStart, count)
        {
            FirstVertex = _subMeshVertexStart,
            VertexCount = vertexCount,
            Bounds = Mesh.BoundsOf(CollectionsMarshal.AsSpan(_vertices).Slice(_subMeshVertexStart, vertexCount)),
        });
        _subMeshIndexStart = _indices.Count;
        _subMeshVertexStart = _vertices.Count;
    }

    /// <summary>Unit box (−0.5 to 0.5) under <paramref name="transform"/>.</summary>
    public void AddBox(Matrix4x4 transform)
    {
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int a = 0; a < 3; a++)
        {
            var n = axes[a];
            var u = axes[(a + 1) % 3];
            var v = axes[(a + 2) % 3];
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var c = n * (0.5f * sign);
                Begin(transform);
                AddQuadLocal(c - (u + v) * 0.5f, c + (u - v) * 0.5f, c + (u + v) * 0.5f, c + (v - u) * 0.5f, n * sign);
            }
        }
    }

    /// <summary>Cylinder of radius 1 from y = −1 to y = 1 under <paramref name="transform"/>.</summary>
    public void AddCylinder(Matrix4x4 transform)
    {
        Begin(transform);
        int start = _vertices.Count;
        for (int i = 0; i <= Segments; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / Segments);
            var n = new Vector3(c, 0, s);
            AddVertex(new Vector3(c, -1, s), n);
            AddVertex(new Vector3(c, 1, s), n);
        }
        for (int i = 0; i < Segments; i++)
        {
            int k = start + i * 2;
            AddTriangle(k, k + 1, k + 3);
            AddTriangle(k, k + 3, k + 2);
        }
        AddDisc(1f, Vector3.UnitY);
        AddDisc(-1f, -Vector3.UnitY);
    }

    /// <summary>Cone of base radius 1 at y = −0.5 and tip at y = 0.5 under <paramref name="transform"/>.</summary>
    public void AddCone(Matrix4x4 transform)
    {
        Begin(transform);
        int start = _vertices.Count;
        for (int i = 0; i <= Segments; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / Segments);
            var n = Vector3.Normalize(new Vector3(c, 1f, s));
            AddVertex(new Vector3(c, -0.5f, s), n);
            var (sm, cm) = MathF.SinCos((i + 0.5f) * MathF.Tau / Segments);
            AddVertex(new Vector3(0, 0.5f, 0), Vector3.Normalize(new Vector3(cm, 1f, sm)));
        }
        for (int i = 0; i < Segments; i++)
        {
            int k = start + i * 2;
            AddTriangle(k, k + 1, k + 2);
        }
        AddDisc(-0.5f, -Vector3.UnitY);
    }

    /// <summary>
    /// Sphere of radius 1 whose upper half is raised by <paramref name="halfHeight"/> and lower half
    /// lowered by it (0: a sphere; 1: a capsule of height 4 before scaling).
    /// </summary>
    public void AddCapsule(Matrix4x4 transform, float halfHeight)
    {
        Begin(transform);
        const int rings = 8;
        int start = _vertices.Count;
        int columns = Segments + 1;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            var (sinPhi, cosPhi) = MathF.SinCos(phi);
            float lift = r <= rings / 2 ? halfHeight : -halfHeight;
            for (int i = 0; i <= Segments; i++)
            {
                var (s, c) = MathF.SinCos(i * MathF.Tau / Segments);
                var n = new Vector3(sinPhi * c, cosPhi, sinPhi * s);
                AddVertex(n + new Vector3(0, lift, 0), n);
            }
            if (r == rings / 2 && halfHeight > 0f)
            {
                // The equator once more, lowered: the straight middle of the capsule.
                for (int i = 0; i <= Segments; i++)
                {
                    var (s, c) = MathF.SinCos(i * MathF.Tau / Segments);
                    var n = new Vector3(c, 0, s);
                    AddVertex(n - new Vector3(0, halfHeight, 0), n);
                }
            }
        }
        int rows = halfHeight > 0f ? rings + 2 : rings + 1;
        for (int r = 0; r < rows - 1; r++)
        {
            for (int i = 0; i < Segments; i++)
            {
                int a = start + r * columns + i;
                int b = a + columns;
                AddTriangle(a, b, b + 1);
                AddTriangle(a, b + 1, a + 1);
            }
        }
    }

    /// <summary>Quad a-b-c-d (two triangles) with one normal, in model space.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        Begin(Matrix4x4.Identity);
        AddQuadLocal(a, b, c, d, normal);
    }

    private void Begin(Matrix4x4 transform)
    {
        _transform = transform;
        _normalTransform = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
    }

    private void AddDisc(float y, Vector3 normal)
    {
        int centre = _vertices.Count;
        AddVertex(new Vector3(0, y, 0), normal);
        for (int i = 0; i <= Segments; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / Segments);
            AddVertex(new Vector3(c, y, s), normal);
        }
        for (int i = 0; i < Segments; i++)
            AddTriangle(centre, centre + 1 + i, centre + 2 + i);
    }

    private void AddQuadLocal(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        int k = _vertices.Count;
        AddVertex(a, normal);
        AddVertex(b, normal);
        AddVertex(c, normal);
        AddVertex(d, normal);
        AddTriangle(k, k + 1, k + 2);
        AddTriangle(k, k + 2, k + 3);
    }

    private void AddVertex(Vector3 position, Vector3 normal)
    {
        _vertices.Add(Vector3.Transform(position, _transform));
        var n = Vector3.TransformNormal(normal, _normalTransform);
        float length = n.Length();
        _normals.Add(length > 1e-12f ? n / length : Vector3.UnitY);
    }

    private void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        if (face.LengthSquared() < 1e-14f)
            return;
        var outward = _normals[a] + _normals[b] + _normals[c];
        _indices.Add(a);
        if (Vector3.Dot(face, outward) >= 0f)
        {
            _indices.Add(b);
            _indices.Add(c);
        }
        else
        {
            _indices.Add(c);
            _indices.Add(b);
        }
    }
}
