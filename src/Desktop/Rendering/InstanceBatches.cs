using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Volley.Desktop.Rendering;

/// <summary>
/// Collects every mesh instance of a frame by GPU mesh and colour, then draws each group with one
/// instanced draw call. All the frame's instance matrices go to the GPU in one buffer upload, and the
/// shader, its view matrix and its colour are set only when they change, because the software
/// renderer does the per-call work on the window thread. Buffers are kept from frame to frame, so a
/// steady scene allocates nothing. Window thread only.
/// </summary>
internal sealed class InstanceBatches
{
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _order = new();
    private Matrix4x4[] _upload = new Matrix4x4[256];

    public int InstanceCount { get; private set; }

    public int DrawCalls { get; private set; }

    /// <summary>
    /// Adds one instance of <paramref name="mesh"/> placed by <paramref name="localToWorld"/> (engine
    /// world space, System.Numerics row-vector convention).
    /// </summary>
    public void Add(in GpuMeshHandle mesh, Raylib_cs.Color color, bool transparent, bool lit, in Matrix4x4 localToWorld)
    {
        var key = new BatchKey(mesh.Id, color.R | color.G << 8 | color.B << 16 | color.A << 24, transparent, lit);
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new Batch(mesh.Mesh, color, transparent, lit);
            _batches.Add(key, batch);
        }
        if (batch.Count == 0)
        {
            batch.Mesh = mesh.Mesh;
            _order.Add(batch);
        }
        batch.Push(localToWorld);
    }

    /// <summary>
    /// Uploads the instances of every group and draws the opaque ones, with the view and projection
    /// Rlgl holds. Inside a 3D mode; <see cref="DrawTransparent"/> follows.
    /// </summary>
    public void DrawOpaque(MeshShader shader)
    {
        InstanceCount = 0;
        DrawCalls = 0;
        Upload(shader);
        DrawPass(shader, transparent: false);
    }

    /// <summary>Draws the transparent groups without writing depth, and empties the lists.</summary>
    public void DrawTransparent(MeshShader shader)
    {
        Rlgl.DisableDepthMask();
        DrawPass(shader, transparent: true);
        Rlgl.EnableDepthMask();
        foreach (var b in _order)
            b.Count = 0;
        _order.Clear();
    }

    /// <summary>Forgets groups of meshes that were unloaded.</summary>
    public void Forget(uint meshId)
    {
        var stale = new List<BatchKey>();
        foreach (var key in _batches.Keys)
        {
            if (key.MeshId == meshId)
                stale.Add(key);
        }
        foreach (var key in stale)
            _batches.Remove(key);
    }

    /// <summary>Copies every group's matrices into one array, each group's run from its <see cref="Batch.Start"/>, and sends it to the GPU.</summary>
    private void Upload(MeshShader shader)
    {
        int total = 0;
        foreach (var batch in _order)
            total += batch.Count;
        if (_upload.Length < total)
            Array.Resize(ref _upload, Math.Max(total, _upload.Length * 2));
        int at = 0;
        foreach (var batch in _order)
        {
            batch.Start = at;
            Array.Copy(batch.Transforms, 0, _upload, at, batch.Count);
            at += batch.Count;
        }
        shader.UploadInstances(_upload.AsSpan(0, total), _upload.Length);
    }

    private void DrawPass(MeshShader shader, bool transparent)
    {
        bool begun = false;
        foreach (var batch in _order)
        {
            if (batch.Transparent != transparent || batch.Count == 0)
                continue;
            if (!begun)
            {
                shader.Begin(Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview());
                begun = true;
            }
            if (!shader.Draw(batch.Mesh, batch.Color, batch.Lit, batch.Start, batch.Count))
                continue;
            InstanceCount += batch.Count;
            DrawCalls++;
        }
        if (begun)
            MeshShader.End();
    }

    private readonly record struct BatchKey(uint MeshId, int Rgba, bool Transparent, bool Lit);

    private sealed class Batch
    {
        public Batch(Raylib_cs.Mesh mesh, Raylib_cs.Color color, bool transparent, bool lit)
        {
            Mesh = mesh;
            Color = color;
            Transparent = transparent;
            Lit = lit;
        }

        public Raylib_cs.Mesh Mesh;
        public readonly Raylib_cs.Color Color;
        public readonly bool Transparent;
        public readonly bool Lit;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;

        /// <summary>Where this frame's run of matrices starts in the instance buffer.</summary>
        public int Start;

        public void Push(in Matrix4x4 m)
        {
            if (Count == Transforms.Length)
                Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }
}

/// <summary>A GPU mesh and the id the batches group it by (its vertex array object).</summary>
[StructLayout(LayoutKind.Auto)]
internal readonly struct GpuMeshHandle
{
    public GpuMeshHandle(Raylib_cs.Mesh mesh)
    {
        Mesh = mesh;
    }

    public Raylib_cs.Mesh Mesh { get; }

    public uint Id => Mesh.VaoId;
}
