using Raylib_cs;
using EngineMesh = Volley.Engine.Rendering.Mesh;
using Volley.Engine.Rendering;

namespace Volley.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's meshes: one Raylib mesh per sub-mesh, made at first use and again
/// when the engine mesh's version changes. Meshes no renderer drew for a while (an unloaded scene's)
/// are unloaded. Window thread only.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int UnusedFramesBeforeUnload = 300;

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = new();
    private readonly Action<uint> _onUnload;
    private long _frame;

    public MeshCache(Action<uint> onUnload)
    {
        _onUnload = onUnload;
    }

    /// <summary>The GPU sub-meshes of <paramref name="mesh"/>; an entry is default when that sub-mesh has nothing to draw.</summary>
    public GpuMeshHandle[] Get(EngineMesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            entry.LastUsed = _frame;
            return entry.SubMeshes;
        }
        if (entry != null)
            Unload(entry);
        entry = Upload(mesh);
        entry.LastUsed = _frame;
        _entries[mesh] = entry;
        return entry.SubMeshes;
    }

    /// <summary>Ends a frame: unloads meshes unused for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
            return;
        foreach (var (mesh, entry) in _entries)
        {
            if (_frame - entry.LastUsed > UnusedFramesBeforeUnload)
                _stale.Add(mesh);
        }
        foreach (var mesh in _stale)
        {
            Unload(_entries[mesh]);
            _entries.Remove(mesh);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            Unload(entry);
        _entries.Clear();
    }

    private static Entry Upload(EngineMesh mesh)
    {
        var handles = new GpuMeshHandle[mesh.SubMeshCount];
        for (int i = 0; i < handles.Length; i++)
        {
            var sub = mesh.GetSubMesh(i);
            if (sub.Topology != MeshTopology.Triangles)
                continue;
            if (GpuMesh.TryUpload(mesh.Vertices, mesh.Normals, mesh.Indices, sub.IndexStart, sub.IndexCount, sub.BaseVertex, out var gpu))
                handles[i] = new GpuMeshHandle(gpu);
        }
        return new Entry(mesh.Version, handles);
    }

    private void Unload(Entry entry)
    {
        foreach (var h in entry.SubMeshes)
        {
            if (h.Id == 0)
                continue;
            _onUnload(h.Id);
            Raylib.UnloadMesh(h.Mesh);
        }
    }

    private sealed class Entry
    {
        public Entry(int version, GpuMeshHandle[] subMeshes)
        {
            Version = version;
            SubMeshes = subMeshes;
        }

        public int Version { get; }

        public GpuMeshHandle[] SubMeshes { get; }

        public long LastUsed { get; set; }
    }
}
