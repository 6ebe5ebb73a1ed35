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
        out vec4 finalColor;
        // Direction toward the light in the renderer's (mirrored) space: from above, front, left.
        const vec3 toLight = vec3(-0.35, 0.85, 0.4);
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, normalize(toLight)), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.55 + 0.45 * diffuse), colDiffuse.a);
        }
        """;

    public MeshShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
        // Raylib's instanced draw binds the per-instance matrices at the model-matrix location.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public readonly Shader Shader;

    public Material Material;

    /// <summary>Sets the colour the next instanced draw uses.</summary>
    public void SetColor(Raylib_cs.Color color) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    /// <summary>Unloads the shader and the material's map array; the default texture stays with Raylib.</summary>
    public void Dispose() => Raylib.UnloadMaterial(Material);
}
