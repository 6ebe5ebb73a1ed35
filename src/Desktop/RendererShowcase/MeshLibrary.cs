using Volley.Engine.Rendering;
using Volley.Engine.SceneGraph;

namespace Volley.Desktop.RendererShowcase;

/// <summary>The showcase's generated meshes, one per shape, shared by every renderer of that shape so they batch.</summary>
internal sealed class MeshLibrary : Component
{
    private readonly Dictionary<MeshShape, Mesh> _meshes = new();

    public Mesh Get(MeshShape shape)
    {
        if (!_meshes.TryGetValue(shape, out var mesh))
        {
            mesh = Mesh.Create(shape);
            _meshes[shape] = mesh;
        }
        return mesh;
    }
}
