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
/// <para>
/// Colours that differ from one renderer to the next while the materials stay shared (a side's tint,
/// a hit flash) are the renderer's own colours (<see cref="SetColor"/>): drawn in place of the
/// material's property of the same name, for one position of the list, without copying the material.
/// Thousands of units of one look thus share three materials. Copies of the scene object start with
/// the original's own colours.
/// </para>
/// Main thread only, but for the reads <see cref="ReadableInParallel"/> allows.
/// </summary>
public sealed class MeshRenderer : Component, IRegisteredComponent
{
    // Never changed in place, only replaced whole, so copies of the object share it until one of
    // them changes its list.
    [ShareInCopies]
    private Material?[] _materials = [];
    private MeshFilter? _filter;
    // The renderer's own colours, first _ownColorCount used; null until the first is set or reserved.
    private OwnColor[]? _ownColors;
    private int _ownColorCount;

    int IRegisteredComponent.RegistryIndex { get; set; } = -1;

    /// <summary>The materials as they are, shared or the renderer's own (a new array each read).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = (Material?[])value.Clone();
        }
    }

    /// <summary>The first material as it is; setting it replaces the first entry (or adds one).</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            var list = _materials.Length == 0 ? new Material?[1] : (Material?[])_materials.Clone();
            list[0] = value;
            _materials = list;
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
            return (Material?[])_materials.Clone();
        }
        set => SharedMaterials = value;
    }

    /// <summary>
    /// The renderer's own materials, the same copies <see cref="Materials"/> hands out, as a view
    /// rather than a new array: for code that tints them often. The view is the list as it is now:
    /// setting the list makes a new one.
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

    /// <summary>The materials it draws with, without copying anything (for the renderer); the list as it is now.</summary>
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

    /// <summary>
    /// Whether a job thread may draw this renderer now: read <see cref="Mesh"/>,
    /// <see cref="DrawMaterials"/>, the colours and the world placement of its node
    /// (<see cref="SceneNode.LocalToWorld"/>, <see cref="SceneNode.LossyScale"/>,
    /// <see cref="SceneNode.Position"/>), while the other job threads do the same for other
    /// renderers of the world for which this is true, and nothing changes the scene. True when no
    /// other renderer draws from its node or from one above it and the node's ancestors are up to
    /// date, so such reads write to nothing but this renderer and its node. May be asked from job
    /// threads during such reads.
    /// </summary>
    public bool ReadableInParallel => Node.ReadableByOneRendererJob;

    /// <summary>True when the renderer has own colours (<see cref="SetColor"/>) that its drawing must honour.</summary>
    public bool HasOwnColors => _ownColorCount > 0;

    /// <summary>Counts the calls of <see cref="SetColor"/>, so a drawer can keep what it worked out from the colours until they change.</summary>
    public int ColorVersion { get; private set; }

    /// <summary>
    /// Sets the renderer's own colour property <paramref name="name"/> for the material at
    /// <paramref name="materialIndex"/> of its list: drawn in place of that material's property of
    /// the name (or added to it when it has none), whether the material is shared or the renderer's
    /// copy. The material itself is not changed, so every other renderer that lists it stays as it was.
    /// Kept for that position when the list is replaced.
    /// </summary>
    public void SetColor(int materialIndex, string name, Color value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegative(materialIndex);
        ColorVersion++;
        int at = FindOwnColor(materialIndex, name);
        if (at < 0)
        {
            if (_ownColors == null || _ownColorCount == _ownColors.Length)
                Array.Resize(ref _ownColors, Math.Max(2, _ownColorCount * 2));
            at = _ownColorCount++;
            _ownColors[at] = new OwnColor(materialIndex, name, value);
            return;
        }
        _ownColors![at].Value = value;
    }

    /// <summary>
    /// The colour property <paramref name="name"/> the material at <paramref name="materialIndex"/>
    /// is drawn with: the renderer's own (<see cref="SetColor"/>), else the material's. False when
    /// neither has it (also for a position without a material).
    /// </summary>
    public bool TryGetColor(int materialIndex, string name, out Color value)
    {
        int at = FindOwnColor(materialIndex, name);
        if (at >= 0)
        {
            value = _ownColors![at].Value;
            return true;
        }
        if ((uint)materialIndex < (uint)_materials.Length && _materials[materialIndex] is { } material)
            return material.TryGetColor(name, out value);
        value = default;
        return false;
    }

    /// <summary>The colour property as <see cref="TryGetColor"/> finds it; transparent black when there is none.</summary>
    public Color GetColor(int materialIndex, string name) => TryGetColor(materialIndex, name, out var c) ? c : Color.Clear;

    /// <summary>
    /// Makes room for <paramref name="count"/> own colours in all, so that setting them later
    /// allocates nothing (for pooled objects that set their colours in the middle of play).
    /// </summary>
    public void ReserveColors(int count)
    {
        if (count > (_ownColors?.Length ?? 0))
            Array.Resize(ref _ownColors, count);
    }

    protected internal override void OnActivate() => World.Rendering.Add(this);

    protected internal override void OnDeactivate() => World.Rendering.Remove(this);

    private int FindOwnColor(int materialIndex, string name)
    {
        var colors = _ownColors;
        for (int i = 0; i < _ownColorCount; i++)
        {
            ref readonly var c = ref colors![i];
            if (c.MaterialIndex == materialIndex && (ReferenceEquals(c.Name, name) || string.Equals(c.Name, name, StringComparison.Ordinal)))
                return i;
        }
        return -1;
    }

    private void MakeOwnCopies()
    {
        Material?[]? list = null;
        for (int i = 0; i < _materials.Length; i++)
        {
            var m = _materials[i];
            if (m != null && !ReferenceEquals(m.Owner, this))
            {
                var copy = m.Clone();
                copy.Owner = this;
                list ??= (Material?[])_materials.Clone();
                list[i] = copy;
            }
        }
        if (list != null)
            _materials = list;
    }

    private struct OwnColor
    {
        public readonly int MaterialIndex;
        public readonly string Name;
        public Color Value;

        public OwnColor(int materialIndex, string name, Color value)
        {
            MaterialIndex = materialIndex;
            Name = name;
            Value = value;
        }
    }
}
