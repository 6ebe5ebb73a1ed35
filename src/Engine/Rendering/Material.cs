using Volley.Engine.SceneGraph;

namespace Volley.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a main colour and named colour, float and integer properties that the
/// renderer's shading reads (their names are in <see cref="MaterialProperties"/>). A material is
/// a shared asset: every renderer that lists it draws with the same instance, and copies of scene
/// objects keep referring to it. <see cref="MeshRenderer.Materials"/> hands each renderer copies of
/// its own. The main colour is also the colour property <see cref="MainColorProperty"/>, so tweens of
/// a named colour reach it under that name. Main thread only.
/// </summary>
public sealed class Material : Asset
{
    /// <summary>The name under which <see cref="MainColor"/> is also a colour property.</summary>
    public const string MainColorProperty = "_Color";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);

    public Material(string name = "Material")
    {
        Name = name;
        _colors[MainColorProperty] = Color.White;
    }

    /// <summary>
    /// What kind of shading draws this material: "Lit" (diffuse with the scene light), "Unlit"
    /// (flat colour), "UI". The renderer falls back to "Lit" for a name it does not know.
    /// </summary>
    public string Shader { get; set; } = "Lit";

    /// <summary>Drawn after the opaque geometry with alpha blending.</summary>
    public bool Transparent { get; set; }

    /// <summary>The renderer that made this material as its own copy; null for an authored material.</summary>
    internal MeshRenderer? Owner { get; set; }

    /// <summary>Grows by one at every change, so a renderer can tell cached state is stale.</summary>
    public int Version { get; private set; }

    public Color MainColor
    {
        get => _colors[MainColorProperty];
        set => SetColor(MainColorProperty, value);
    }

    /// <summary>True when the material has a colour, float or integer property of that name.</summary>
    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _ints.ContainsKey(name) || _floats.ContainsKey(name);

    /// <summary>The colour property <paramref name="name"/>; transparent black when it has none.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Clear;

    /// <summary>Sets (or adds) the colour property <paramref name="name"/>.</summary>
    public void SetColor(string name, Color value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _colors[name] = value;
        Version++;
    }

    /// <summary>The integer property <paramref name="name"/>; 0 when it has none.</summary>
    public int GetInt(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    public void SetInt(string name, int value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _ints[name] = value;
        Version++;
    }

    /// <summary>The float property <paramref name="name"/>; 0 when it has none.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _floats[name] = value;
        Version++;
    }

    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public bool TryGetInt(string name, out int value) => _ints.TryGetValue(name, out value);

    /// <summary>An independent copy with the same name, shading and properties, owned by nobody.</summary>
    public Material Clone()
    {
        var copy = new Material(Name)
        {
            Shader = Shader,
            Transparent = Transparent,
        };
        foreach (var (k, v) in _colors)
            copy._colors[k] = v;
        foreach (var (k, v) in _floats)
            copy._floats[k] = v;
        foreach (var (k, v) in _ints)
            copy._ints[k] = v;
        return copy;
    }
}
