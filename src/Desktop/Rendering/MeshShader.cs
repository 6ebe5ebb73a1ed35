using Raylib_cs;

namespace Volley.Desktop.Rendering;

/// <summary>
/// The one shader of the 3D pass: instanced transforms (one matrix per instance as a vertex
/// attribute), a flat material colour and a fixed key light, so low-poly shapes read clearly
/// without textures. Owns the GPU buffer of the instance matrices; sends a uniform only when its value changes.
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
            // Two matrix-vector products per vertex rather than a matrix product and one.
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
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

    // One instance's matrix: four vec4 attributes, in the memory order of System.Numerics' row-vector
    // matrix, which is the column order the shader's column-vector matrix wants.
    private const int InstanceStride = 64;

    public MeshShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _mvpLocation = Raylib.GetShaderLocation(Shader, "mvp");
        _colorLocation = Raylib.GetShaderLocation(Shader, "colDiffuse");
        _litLocation = Raylib.GetShaderLocation(Shader, "lit");
        _instanceLocation = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
    }

    private readonly int _mvpLocation;
    private readonly int _colorLocation;
    private readonly int _litLocation;
    private readonly int _instanceLocation;
    private uint _instanceBuffer;
    private int _instanceCapacity;
    // The colour and shading the shader holds; not known yet after Begin, until the first draw sends both.
    private Raylib_cs.Color _color;
    private bool _lit;
    private bool _uniformsSent;

    public readonly Shader Shader;

    /// <summary>
    /// Sends the instance matrices of a frame (engine world space, System.Numerics convention) to the
    /// GPU buffer the draws read from; <see cref="Draw"/> picks a run of them by its first index.
    /// </summary>
    public void UploadInstances(ReadOnlySpan<System.Numerics.Matrix4x4> transforms, int capacity)
    {
        if (transforms.IsEmpty)
            return;
        fixed (System.Numerics.Matrix4x4* data = transforms)
        {
            if (_instanceCapacity < transforms.Length)
            {
                if (_instanceBuffer != 0)
                    Rlgl.UnloadVertexBuffer(_instanceBuffer);
                _instanceCapacity = Math.Max(capacity, transforms.Length);
                _instanceBuffer = Rlgl.LoadVertexBuffer(null, _instanceCapacity * InstanceStride, true);
            }
            Rlgl.UpdateVertexBuffer(_instanceBuffer, data, transforms.Length * InstanceStride, 0);
        }
    }

    /// <summary>
    /// Makes the shader current with <paramref name="viewProjection"/> (column-vector convention, as
    /// Rlgl keeps it); the colour and shading of the first draw after it are always sent.
    /// </summary>
    public void Begin(in System.Numerics.Matrix4x4 viewProjection)
    {
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrix(_mvpLocation, viewProjection);
        _uniformsSent = false;
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances of <paramref name="mesh"/> in <paramref name="color"/>,
    /// lit or flat, placed by the uploaded matrices from <paramref name="first"/> on. Between
    /// <see cref="Begin"/> and <see cref="End"/>; false when the mesh has no vertex array.
    /// </summary>
    public bool Draw(in Raylib_cs.Mesh mesh, Raylib_cs.Color color, bool lit, int first, int count)
    {
        if (_instanceBuffer == 0 || !Rlgl.EnableVertexArray(mesh.VaoId))
            return false;
        if (!_uniformsSent || color.R != _color.R || color.G != _color.G || color.B != _color.B || color.A != _color.A)
        {
            var rgba = new System.Numerics.Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
            Rlgl.SetUniform(_colorLocation, &rgba, (int)ShaderUniformDataType.Vec4, 1);
            _color = color;
        }
        if (!_uniformsSent || lit != _lit)
        {
            float value = lit ? 1f : 0f;
            Rlgl.SetUniform(_litLocation, &value, (int)ShaderUniformDataType.Float, 1);
            _lit = lit;
        }
        _uniformsSent = true;
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        for (uint column = 0; column < 4; column++)
        {
            uint location = (uint)_instanceLocation + column;
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttribute(location, 4, Rlgl.FLOAT, false, InstanceStride, first * InstanceStride + (int)column * 16);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        return true;
    }

    /// <summary>Leaves the shader and the last vertex array, for Rlgl's own drawing.</summary>
    public static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    /// <summary>Unloads the shader and the instance buffer.</summary>
    public void Dispose()
    {
        if (_instanceBuffer != 0)
            Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _instanceBuffer = 0;
        Raylib.UnloadShader(Shader);
    }
}
