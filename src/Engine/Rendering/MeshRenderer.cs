using Volley.Engine.SceneGraph;

namespace Volley.Engine.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on the same object at the node's placement, sub-mesh
/// i with material i of its list (a sub-mesh without a material is not drawn; materials beyond the
/// sub-mesh count draw the last sub-mesh again).
/// <para>
/// The list holds shared materials until <see cref="Materials"/> is read: that read replaces every
/// material the renderer does not own by a copy of its own, made once, so that tinting one unit
/// never tints another; later reads return the same copies. Copies of the scene object start with
/// the original's current materials and make their own copies at their first read.
/// </para>
/// Main thread only.
/// </summary>
public sealed class MeshRenderer : Component, IRegisteredComponent
{
    private List<Material?> _materials = new();
    private MeshFilter? _filter;

    int IRegisteredComponent.RegistryIndex { get; set; } = -1;

    /// <summary>The materials as they are, shared or the renderer's own (a new array each read).</summary>
    public Material?[] SharedMaterials
    {
        get => _materials.ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = new List<Material?>(value);
        }
    }

    /// <summary>The first material as it is; setting it replaces the first entry (or adds one).</summary>
    public Material? SharedMaterial
    {
        get => _materials.Count > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Count == 0)
                _materials.Add(value);
            else
                _materials[0] = value;
        }
    }

    /// <summary>
    /// The renderer's own materials (a new array each read, holding the same copies each time).
    /// Setting writes the whole list back: the renderer draws with exactly those materials, and any of
    /// them it did not make is copied at the next read.
    /// </summary>
    public Material?[] Materials
    {
        get
        {
            MakeOwnCopies();
            return _materials.ToArray();
        }
        set => SharedMaterials = value;
    }

    /// <summary>
    /// The renderer's own materials, the same copies <see cref="Materials"/> hands out, as a view
    /// rather than a new array: for code that tints them often.
    /// </summary>
    public IReadOnlyList<Material?> OwnMaterials
    {
        get
        {
            MakeOwnCopies();
            return _materials;
        }
    }

    /// <summary>The renderer's own copy of its first material.</summary>
    public Material? Material
    {
        get
        {
            MakeOwnCopies();
            return SharedMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>The materials it draws with, without copying anything (for the renderer).</summary>
    public IReadOnlyList<Material?> DrawMaterials => _materials;

    /// <summary>The mesh of the filter on the same object, or null.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter == null || _filter.IsDestroyed || !ReferenceEquals(_filter.SceneObject, SceneObject))
                _filter = GetComponent<MeshFilter>();
            return _filter?.SharedMesh;
        }
    }

    protected internal override void OnActivate() => World.Rendering.Add(this);

    protected internal override void OnDeactivate() => World.Rendering.Remove(this);

    private void MakeOwnCopies()
    {
        for (int i = 0; i < _materials.Count; i++)
        {
            var m = _materials[i];
            if (m != null && !ReferenceEquals(m.Owner, this))
            {
                var copy = m.Clone();
                copy.Owner = this;
                _materials[i] = copy;
            }
        }
    }
}
