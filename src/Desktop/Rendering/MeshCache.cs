using Raylib_cs;
using EngineMesh = Volley.Engine.Rendering.Mesh;
using Volley.Engine.Rendering;

namespace Volley.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's meshes: one Raylib mesh per sub-mesh, made at first use and again
/// when the engine mesh's version changes, and for detailed sub-meshes a coarse copy for drawing
/// small on the screen (<see cref="MeshSimplifier"/>). Sub-meshes of the same geometry share one
/// upload, so copies of one part (the slots of a board, the posts of a gate) draw as instances of one
/// GPU mesh. Meshes no renderer drew for a while (an unloaded scene's) are unloaded. Window thread
/// only, but for <see cref="Current"/>.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int UnusedFramesBeforeUnload = 300;

    /// <summary>Sub-meshes with more triangles than this get a coarse copy.</summary>
    public const int CoarseFromTriangles = 48;

    /// <summary>Grid cell of the coarse copies, as a fraction of the mesh's largest extent.</summary>
    public const float CoarseCell = 1f / 10f;

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = new();
    private readonly Dictionary<GpuMesh.Geometry, Upload> _uploads = new();
    private readonly Dictionary<uint, Upload> _uploadOf = new();
    private readonly Action<uint> _onUnload;
    private long _frame;

    public MeshCache(Action<uint> onUnload)
    {
        _onUnload = onUnload;
    }

    /// <summary>The GPU copies of <paramref name="mesh"/>, uploaded now when missing or stale.</summary>
    public Entry Get(EngineMesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            entry.LastUsed = _frame;
            return entry;
        }
        if (entry != null)
            Unload(entry);
        entry = Load(mesh);
        entry.LastUsed = _frame;
        _entries[mesh] = entry;
        return entry;
    }

    /// <summary>
    /// The GPU copies of <paramref name="mesh"/> when they are uploaded and current, else null;
    /// unlike <see cref="Get"/> changes nothing (not even the mark of use, see <see cref="Touch"/>),
    /// so it may run on several threads at once while nothing calls the other members.
    /// </summary>
    public Entry? Current(EngineMesh mesh) => _entries.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version ? entry : null;

    /// <summary>Marks <paramref name="entry"/> used this frame, as <see cref="Get"/> does.</summary>
    public void Touch(Entry entry) => entry.LastUsed = _frame;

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

    private Entry Load(EngineMesh mesh)
    {
        var handles = new GpuMeshHandle[mesh.SubMeshCount];
        var coarse = new GpuMeshHandle[mesh.SubMeshCount];
        var size = mesh.Bounds.Size;
        float cell = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * CoarseCell;
        for (int i = 0; i < handles.Length; i++)
        {
            var sub = mesh.GetSubMesh(i);
            if (sub.Topology != MeshTopology.Triangles)
                continue;
            if (!GpuMesh.TryCompact(mesh.Vertices, mesh.Normals, mesh.Indices, sub.IndexStart, sub.IndexCount, sub.BaseVertex, out var full))
                continue;
            handles[i] = Acquire(full);
            coarse[i] = handles[i];
            if (sub.IndexCount / 3 > CoarseFromTriangles
                && MeshSimplifier.TrySimplify(mesh.Vertices, mesh.Normals, mesh.Indices, sub.IndexStart, sub.IndexCount, sub.BaseVertex,
                    cell, out var v, out var n, out var idx)
                // Worth a second copy only when it saves a good part of the work.
                && idx.Length * 10 <= sub.IndexCount * 7
                && GpuMesh.TryCompact(v, n, idx, 0, idx.Length, 0, out var small))
            {
                coarse[i] = Acquire(small);
            }
        }
        return new Entry(mesh.Version, handles, coarse, MathF.Max(size.Y, 1e-3f))
        {
            Center = mesh.Bounds.Center,
            Radius = MathF.Max(mesh.Bounds.Extents.Length(), 1e-3f),
            Extents = mesh.Bounds.Extents,
        };
    }

    private void Unload(Entry entry)
    {
        entry.Impostor?.Dispose();
        entry.Impostor = null;
        for (int i = 0; i < entry.SubMeshes.Length; i++)
        {
            Release(entry.SubMeshes[i]);
            if (entry.Coarse[i].Id != entry.SubMeshes[i].Id)
                Release(entry.Coarse[i]);
        }
    }

    /// <summary>The GPU mesh of <paramref name="geometry"/>: the one already uploaded for equal geometry, or a new one.</summary>
    private GpuMeshHandle Acquire(GpuMesh.Geometry geometry)
    {
        if (!_uploads.TryGetValue(geometry, out var upload))
        {
            upload = new Upload(geometry, new GpuMeshHandle(GpuMesh.Upload(geometry)));
            _uploads.Add(geometry, upload);
            _uploadOf.Add(upload.Handle.Id, upload);
        }
        upload.Users++;
        return upload.Handle;
    }

    /// <summary>Gives back one <see cref="Acquire"/> of <paramref name="h"/>; the last one unloads it.</summary>
    private void Release(GpuMeshHandle h)
    {
        if (h.Id == 0 || !_uploadOf.TryGetValue(h.Id, out var upload) || --upload.Users > 0)
            return;
        _uploads.Remove(upload.Geometry);
        _uploadOf.Remove(h.Id);
        _onUnload(h.Id);
        Raylib.UnloadMesh(h.Mesh);
    }

    /// <summary>One GPU mesh and how many sub-mesh copies draw from it.</summary>
    private sealed class Upload
    {
        public Upload(GpuMesh.Geometry geometry, GpuMeshHandle handle)
        {
            Geometry = geometry;
            Handle = handle;
        }

        public GpuMesh.Geometry Geometry { get; }

        public GpuMeshHandle Handle { get; }

        public int Users;
    }

    /// <summary>The GPU copies of one engine mesh.</summary>
    public sealed class Entry
    {
        public Entry(int version, GpuMeshHandle[] subMeshes, GpuMeshHandle[] coarse, float height)
        {
            Version = version;
            SubMeshes = subMeshes;
            Coarse = coarse;
            Height = height;
        }

        public int Version { get; }

        /// <summary>One per sub-mesh; default (id 0) when that sub-mesh has nothing to draw.</summary>
        public GpuMeshHandle[] SubMeshes { get; }

        /// <summary>One per sub-mesh: the coarse copy, or the same handle as <see cref="SubMeshes"/> when there is none.</summary>
        public GpuMeshHandle[] Coarse { get; }

        /// <summary>Height of the mesh in its own units, for judging its size on the screen.</summary>
        public float Height { get; }

        public long LastUsed { get; set; }

        /// <summary>Centre of the mesh's bounds, in its own units.</summary>
        public System.Numerics.Vector3 Center { get; init; }

        /// <summary>Radius of the sphere around the bounds, in the mesh's own units.</summary>
        public float Radius { get; init; }

        /// <summary>Half-sizes of the bounds, in the mesh's own units.</summary>
        public System.Numerics.Vector3 Extents { get; init; }

        /// <summary>The pictures of the mesh for drawing it as cards, once it has been drawn so.</summary>
        public ImpostorBatch.Impostor? Impostor { get; set; }
    }
}
