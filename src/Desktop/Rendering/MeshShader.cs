using Raylib_cs;

namespace Volley.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D pass: instanced transforms (one matrix per instance as a vertex
/// attribute), a flat material colour and a fixed key light, so low-poly shapes read clearly
/// without textures. Owns the material the instanced draws use.
/// </summary>
internal sealed unsafe class MeshShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform float lit;
        out vec4 finalColor;
        // Toward the light, in the engine's world axes: from above, from the left, from the viewer's side.
        const vec3 toLight = vec3(-0.35, 0.85, -0.4);
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, normalize(toLight)), 0.0);
            float shade = mix(1.0, 0.5 + 0.55 * diffuse, lit);
            finalColor = vec4(min(colDiffuse.rgb * shade, vec3(1.0)), colDiffuse.a);
        }
        """;

    public MeshShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
        // Raylib's instanced draw binds the per-instance matrices at the model-matrix location.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _litLocation = Raylib.GetShaderLocation(Shader, "lit");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    private readonly int _litLocation;

    public readonly Shader Shader;

    public Material Material;

    /// <summary>Sets the colour the next instanced draw uses.</summary>
    public void SetColor(Raylib_cs.Color color) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    /// <summary>Diffuse shading from the key light (lit) or the flat colour (unlit) for the next draw.</summary>
    public void SetLit(bool lit) => Raylib.SetShaderValue(Shader, _litLocation, lit ? 1f : 0f, ShaderUniformDataType.Float);

    /// <summary>Unloads the shader and the material's map array; the default texture stays with Raylib.</summary>
    public void Dispose() => Raylib.UnloadMaterial(Material);
}
