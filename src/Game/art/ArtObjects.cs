namespace Volley.Game.Art;

/// <summary>Puts art on scene objects: a mesh with its material list.</summary>
public static class ArtObjects
{
    /// <summary>Gives <paramref name="obj"/> <paramref name="mesh"/> drawn with <paramref name="materials"/> (one per sub-mesh).</summary>
    public static MeshRenderer AddModel(this SceneObject obj, Mesh mesh, params Material[] materials)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = materials;
        return renderer;
    }

    /// <summary>A new object of the scene at <paramref name="position"/> showing <paramref name="mesh"/>.</summary>
    public static SceneObject Place(Scene scene, string name, Mesh mesh, Material[] materials, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var obj = scene.CreateObject(name);
        obj.Node.Position = position;
        obj.AddModel(mesh, materials);
        return obj;
    }
}
