using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Volley.Engine;
using Volley.Engine.Animation;
using Volley.Engine.Jobs;
using Volley.Engine.Rendering;
using EngineMesh = Volley.Engine.Rendering.Mesh;

namespace Volley.Desktop.Rendering;

/// <summary>
/// The 3D pass: everything the main camera sees. Mesh renderers are batched by GPU sub-mesh and
/// colour into instanced draws; units are posed from their clip players; particle effects become
/// camera-facing quads in the same batches; world texts are billboards of font glyphs.
/// <para>
/// The engine's camera matrices are left-handed with depth 0 to 1; they are loaded into Raylib as
/// they are, with the depth remapped to OpenGL's −1 to 1, so a screen point picks exactly what is
/// drawn there. Triangles are uploaded in reverse order (<see cref="GpuMesh"/>) because the
/// left-handed projection turns their on-screen winding around.
/// </para>
/// </summary>
internal sealed class WorldPass : IDisposable
{
    // clip.z' = 2 clip.z − clip.w: depth 0..1 (the engine's) to −1..1 (OpenGL's).
    internal static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    /// <summary>Meshes shown smaller than this many pixels high draw their coarse copies.</summary>
    public const float CoarseBelowPixels = 56f;

    /// <summary>
    /// In a crowd past <see cref="MostMeshUnits"/>, the units that stay meshes draw their coarse
    /// copies below this many pixels high: they are the front rows of a packed field, where the
    /// software renderer's work on their full copies was most of the mesh pass.
    /// </summary>
    public const float CrowdCoarseBelowPixels = 96f;

    /// <summary>Opaque meshes of up to three sub-meshes shown smaller than this many pixels high draw as cards (<see cref="ImpostorBatch"/>).</summary>
    public const float CardBelowPixels = 40f;

    /// <summary>
    /// Most units a frame draws as meshes where cards could stand in for them: in a larger crowd only
    /// the largest on the screen stay meshes and the rest draw as cards whatever their size, since
    /// the software renderer pays for every mesh instance what a card costs many times over. The
    /// largest hundred fill the front rows of a full field; the cards behind them are pictures of
    /// the same mesh at twice their size, so the line between the two does not show.
    /// </summary>
    public const int MostMeshUnits = 100;

    private readonly MeshShader _shader = new();
    private readonly InstanceBatches _batches = new();
    private readonly ImpostorBatch _cards = new();
    private readonly MeshCache _meshes;
    private readonly EngineMesh _particleQuad = EngineMesh.Create(MeshShape.Quad);
    private readonly List<ParticleField.Particle> _particles = new();
    private readonly Dictionary<MeshRenderer, Drawn> _drawn = new(ReferenceEqualityComparer.Instance);
    private readonly WorldTextDrawer _texts;
    private readonly DrawPhases _phases;
    private object? _poserScene;
    private Candidate[] _candidates = new Candidate[256];
    // What is kept of the renderer at each place of the registry's list, when it was there last frame.
    private Drawn?[] _drawnAt = new Drawn?[256];
    private float[] _sizes = new float[256];

    public WorldPass(FontSet font, DrawPhases phases)
    {
        _phases = phases;
        _meshes = new MeshCache(_batches.Forget);
        _texts = new WorldTextDrawer(font);
    }

    public int InstanceCount => _batches.InstanceCount + _cards.InstanceCount;

    public int DrawCalls => _batches.DrawCalls + _cards.DrawCalls;

    /// <summary>
    /// Works out what the next <see cref="Draw"/> shows of the scene from <paramref name="camera"/>:
    /// the meshes and cards in view, posed and coloured, and the particle quads. Reads the scene, so
    /// it comes after the step and before anything changes the scene again; it draws nothing to the
    /// screen (it may upload meshes and take cards' pictures), so it may run while the driver still
    /// finishes the frame before.
    /// </summary>
    public void Collect(World world, Camera camera)
    {
        if (!ReferenceEquals(_poserScene, world.ActiveScene))
        {
            _drawn.Clear();
            Array.Clear(_drawnAt);
            _poserScene = world.ActiveScene;
        }
        CollectMeshes(world, camera);
        _phases.End(DrawPhase.Collect);
        CollectParticles(world, camera);
        _phases.End(DrawPhase.Particles);
    }

    /// <summary>
    /// Draws what the last <see cref="Collect"/> found, from <paramref name="camera"/>, the one it was
    /// given, and the world texts. Inside BeginDrawing, before the UI, with the scene as it was collected.
    /// </summary>
    public void Draw(World world, Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Raylib takes column-vector matrices: the transposes of System.Numerics' row-vector ones.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix * DepthToGl));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.EnableDepthTest();

        _batches.DrawOpaque(_shader);
        // The software renderer starts on the meshes now. Left in one piece with the cards, the
        // frame made the card draw wait the whole rasterizing of the meshes (measured: 20 ms of a
        // 10,000 crowd's frame, 4 ms with the flush).
        GlFlush.Now();
        _phases.End(DrawPhase.Meshes);
        Rlgl.DisableBackfaceCulling();
        _cards.Draw(world.Jobs);
        Rlgl.EnableBackfaceCulling();
        _phases.End(DrawPhase.Cards);
        _batches.DrawTransparent(_shader);
        _texts.Draw(world, camera);

        Raylib.EndMode3D();
        _meshes.EndFrame();
        _phases.End(DrawPhase.Overlays);
    }

    /// <summary>
    /// Roughly how many pixels high something <paramref name="height"/> world units tall at
    /// <paramref name="position"/> shows; very large for what stands at or behind the camera.
    /// </summary>
    private static float ScreenHeight(in Sight sight, Vector3 position, float height)
    {
        if (sight.Orthographic)
            return height * sight.PixelsPerUnit;
        float depth = Vector3.Dot(position - sight.Position, sight.Forward);
        if (depth <= sight.Near)
            return float.MaxValue;
        return height * sight.PixelsPerUnit / depth;
    }

    /// <summary>
    /// What <see cref="ScreenHeight"/> needs of the camera, worked out once a frame: pixels per world
    /// unit (orthographic) or per world unit at distance 1 (perspective).
    /// </summary>
    [StructLayout(LayoutKind.Auto)]
    private readonly record struct Sight(Vector3 Position, Vector3 Forward, float Near, bool Orthographic, float PixelsPerUnit)
    {
        public static Sight Of(Camera camera) => new(camera.Node.Position, camera.Node.Forward, camera.Near, camera.Orthographic,
            camera.Orthographic
                ? camera.PixelHeight / (2f * camera.OrthographicSize)
                : camera.PixelHeight / (2f * MathF.Tan(camera.FieldOfView * (MathF.PI / 360f))));
    }

    private static float MaxScale(Vector3 scale) => MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));

    /// <summary>
    /// Fills the batches with what <paramref name="camera"/> sees. On the job threads, each renderer
    /// of the registry is looked at (<see cref="Looker.Look"/>) and writes only its own candidate; those a
    /// job thread may not look at (new to the pass, a mesh not uploaded yet, a node shared with
    /// another renderer or not ready, see <see cref="MeshRenderer.ReadableInParallel"/>) are looked
    /// at here afterwards. Then, on this thread in the registry's order, each seen one is drawn as
    /// a card or a mesh. So the cards and meshes, and their order, are the same whatever the
    /// number of threads.
    /// </summary>
    private void CollectMeshes(World world, Camera camera)
    {
        var renderers = world.Rendering.MeshRenderers;
        int count = renderers.Count;
        var view = new CardCamera(camera.Node.Position, camera.Node.Forward, camera.Node.Right, camera.Node.Up, camera.Orthographic);
        if (_candidates.Length < count)
            Array.Resize(ref _candidates, Math.Max(count, _candidates.Length * 2));
        if (_drawnAt.Length < count)
            Array.Resize(ref _drawnAt, Math.Max(count, _drawnAt.Length * 2));
        var look = new Looker(renderers, _candidates, _drawnAt, _meshes,
            new ViewVolume(camera.ViewMatrix * camera.ProjectionMatrix), Sight.Of(camera), view);
        var job = new LookJob(look);
        world.Jobs.RunRange(ref job, count, LookBatch);

        if (_sizes.Length < count)
            Array.Resize(ref _sizes, Math.Max(count, _sizes.Length * 2));
        int large = 0;
        MeshCache.Entry? touched = null;
        for (int r = 0; r < count; r++)
        {
            ref var candidate = ref _candidates[r];
            if (candidate.State == CandidateState.Later)
                LookHere(renderers[r], r, look);
            if (candidate.Entry == null)
                continue;
            // A crowd shares a handful of meshes: most renderers draw the one before them.
            if (!ReferenceEquals(candidate.Entry, touched))
            {
                touched = candidate.Entry;
                _meshes.Touch(touched);
            }
            if (candidate.State == CandidateState.Seen && candidate.Unit && candidate.CardSize >= CardBelowPixels
                && float.IsFinite(candidate.CardSize))
                _sizes[large++] = candidate.CardSize;
        }

        // Below which size on the screen cards stand in for units (meshes with a clip player)
        // this frame, and how many of those exactly at that size stay meshes.
        var (unitsBelow, meshesAt) = MeshBound(_sizes.AsSpan(0, large), MostMeshUnits);
        float unitsCoarseBelow = large > MostMeshUnits ? CrowdCoarseBelowPixels : CoarseBelowPixels;
        for (int r = 0; r < count; r++)
        {
            ref var candidate = ref _candidates[r];
            if (candidate.State == CandidateState.Seen)
            {
                float size = candidate.CardSize;
                bool card = size < CardBelowPixels || (candidate.Unit && !StaysMesh(size, unitsBelow, ref meshesAt));
                if (card)
                    _cards.Add(candidate.Entry!, view, candidate.Card);
                else
                    AddMesh(candidate.Drawn!, candidate.Entry!, candidate.Transform,
                        candidate.Pixels < (candidate.Unit ? unitsCoarseBelow : CoarseBelowPixels));
            }
            candidate = default;
        }
    }

    /// <summary>
    /// Looks at a renderer a job thread left (<see cref="CandidateState.Later"/>): makes what the
    /// pass keeps of it and uploads its mesh when they are missing. Window thread, after the job.
    /// </summary>
    private void LookHere(MeshRenderer renderer, int index, in Looker look)
    {
        ref var candidate = ref _candidates[index];
        candidate = default;
        if (!Draws(renderer, out var mesh))
            return;
        var drawn = _drawnAt[index];
        if (drawn == null || !ReferenceEquals(drawn.Renderer, renderer))
            _drawnAt[index] = drawn = DrawnOf(renderer);
        look.Look(ref candidate, drawn, _meshes.Get(mesh), mesh);
    }

    /// <summary>True when <paramref name="renderer"/> has something to draw: active, a mesh with sub-meshes, materials.</summary>
    private static bool Draws(MeshRenderer renderer, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out EngineMesh? mesh)
    {
        mesh = null;
        if (!renderer.IsActiveAndEnabled || renderer.IsDestroyed)
            return false;
        mesh = renderer.Mesh;
        return mesh != null && mesh.SubMeshCount != 0 && renderer.DrawMaterials.Count != 0;
    }

    // Renderers one job thread takes at a time: each costs a few hundred nanoseconds.
    private const int LookBatch = 256;

    private enum CandidateState : byte
    {
        /// <summary>Nothing drawn: inactive, nothing to draw, or out of view.</summary>
        None,

        /// <summary>In view: <see cref="Candidate"/> holds where and how.</summary>
        Seen,

        /// <summary>Left by a job thread for the window thread (<see cref="LookHere"/>).</summary>
        Later,
    }

    private readonly struct LookJob(Looker look) : IRangeJob
    {
        public void Execute(int index) => look.LookInJob(index);
    }

    /// <summary>What looking at the renderers needs: the registry's list, the candidates, the kept facts, the meshes and the view.</summary>
    [StructLayout(LayoutKind.Auto)]
    private readonly struct Looker(IReadOnlyList<MeshRenderer> renderers, Candidate[] candidates, Drawn?[] drawnAt, MeshCache meshes,
        ViewVolume volume, Sight sight, CardCamera view)
    {
        /// <summary>Looks at renderer <paramref name="index"/> on a job thread, or marks it for the window thread.</summary>
        public void LookInJob(int index)
        {
            ref var candidate = ref candidates[index];
            var renderer = renderers[index];
            if (!renderer.ReadableInParallel)
            {
                candidate.State = CandidateState.Later;
                return;
            }
            if (!Draws(renderer, out var mesh))
                return;
            var drawn = drawnAt[index];
            var entry = meshes.Current(mesh);
            if (drawn == null || !ReferenceEquals(drawn.Renderer, renderer) || entry == null)
            {
                candidate.State = CandidateState.Later;
                return;
            }
            Look(ref candidate, drawn, entry, mesh);
        }

        /// <summary>
        /// Poses and places the renderer of <paramref name="drawn"/>, leaves it out when the view does
        /// not see it, and works out its size and, when a card may stand in for it, its card. Reads the
        /// renderer, its node, its clip player and materials, and writes only the candidate and the
        /// renderer's own colour slots.
        /// </summary>
        public void Look(ref Candidate candidate, Drawn drawn, MeshCache.Entry entry, EngineMesh mesh)
        {
            candidate.Drawn = drawn;
            candidate.Entry = entry;
            var node = drawn.Renderer.Node;
            var scale = node.LossyScale;
            var transform = Pose(drawn, mesh) * node.LocalToWorld;
            float radius = entry.Radius * MaxScale(scale);
            if (!volume.Sees(Vector3.Transform(entry.Center, transform), radius))
                return;
            var materials = drawn.Renderer.DrawMaterials;
            var position = node.Position;
            float pixels = ScreenHeight(sight, position, entry.Height * MathF.Abs(scale.Y));
            // A long mesh is low but wide: its whole bounds must be small too. A flat one stays a
            // mesh: an upright card cannot lie on the ground as the plate does.
            float cardSize = MathF.Max(pixels, 0.5f * ScreenHeight(sight, position, 2f * radius));
            bool cardable = CanBeCard(entry, materials) && ImpostorBatch.StandsUp(entry.Extents, transform);
            candidate.State = CandidateState.Seen;
            candidate.Transform = transform;
            candidate.Pixels = pixels;
            candidate.CardSize = cardable ? cardSize : float.PositiveInfinity;
            candidate.Unit = drawn.Player != null;
            if (!cardable)
                return;
            Span<Raylib_cs.Color> colors = stackalloc Raylib_cs.Color[ImpostorBatch.MaxSlots];
            Span<bool> lit = stackalloc bool[ImpostorBatch.MaxSlots];
            for (int i = 0; i < materials.Count; i++)
            {
                var surface = drawn.Surface(i, materials[i]!);
                colors[i] = surface.Color;
                lit[i] = surface.Lit;
            }
            candidate.Card = ImpostorBatch.PlaceCard(entry, view, colors[..materials.Count], lit[..materials.Count], transform);
        }
    }

    /// <summary>
    /// For keeping only the <paramref name="most"/> largest of <paramref name="sizes"/> (reordered
    /// here) as meshes: the size below which the rest are cards, and how many of those exactly at it
    /// stay meshes, in the order they come (units stacked on one spot have equal sizes). With no more
    /// sizes than <paramref name="most"/>, every one stays a mesh.
    /// </summary>
    internal static (float Below, int MeshesAt) MeshBound(Span<float> sizes, int most)
    {
        if (sizes.Length <= most)
            return (float.NegativeInfinity, 0);
        if (most <= 0)
            return (float.PositiveInfinity, 0);
        // The first `most` places become a heap of the largest sizes so far, smallest on top: a
        // crowd of thousands costs a comparison each instead of a sort.
        var top = sizes[..most];
        for (int i = most / 2 - 1; i >= 0; i--)
            SiftDown(top, i);
        for (int i = most; i < sizes.Length; i++)
        {
            if (sizes[i] > top[0])
            {
                top[0] = sizes[i];
                SiftDown(top, 0);
            }
        }
        float below = top[0];
        int above = 0;
        foreach (float size in top)
        {
            if (size > below)
                above++;
        }
        return (below, most - above);
    }

    private static void SiftDown(Span<float> heap, int i)
    {
        float value = heap[i];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heap.Length)
                break;
            if (child + 1 < heap.Length && heap[child + 1] < heap[child])
                child++;
            if (!(heap[child] < value))
                break;
            heap[i] = heap[child];
            i = child;
        }
        heap[i] = value;
    }

    /// <summary>
    /// True when something of <paramref name="size"/> stays a mesh under the bound of
    /// <see cref="MeshBound"/>; one at the bound uses up one of <paramref name="meshesAt"/>.
    /// </summary>
    internal static bool StaysMesh(float size, float below, ref int meshesAt)
    {
        if (size != below)
            return size > below;
        return meshesAt-- > 0;
    }

    private void AddMesh(Drawn drawn, MeshCache.Entry entry, in Matrix4x4 transform, bool coarse)
    {
        var materials = drawn.Renderer.DrawMaterials;
        var gpu = coarse ? entry.Coarse : entry.SubMeshes;
        int passes = Math.Max(gpu.Length, materials.Count);
        for (int i = 0; i < passes; i++)
        {
            var material = i < materials.Count ? materials[i] : null;
            if (material == null)
                continue;
            var sub = gpu[Math.Min(i, gpu.Length - 1)];
            if (sub.Id == 0)
                continue;
            var surface = drawn.Surface(i, material);
            _batches.Add(sub, surface.Color, material.Transparent, surface.Lit, transform);
        }
    }

    /// <summary>True when a mesh can be drawn as a card: one opaque material per uploaded sub-mesh, at most <see cref="ImpostorBatch.MaxSlots"/>.</summary>
    private static bool CanBeCard(MeshCache.Entry entry, IReadOnlyList<Volley.Engine.Rendering.Material?> materials)
    {
        if (materials.Count != entry.SubMeshes.Length || !ImpostorBatch.Fits(entry.SubMeshes))
            return false;
        for (int i = 0; i < materials.Count; i++)
        {
            if (materials[i] is not { Transparent: false })
                return false;
        }
        return true;
    }

    /// <summary>
    /// One mesh renderer of the registry this frame, as <see cref="Looker.Look"/> found it: whether
    /// the view sees it, what is kept of it, its uploaded mesh (set also when out of view), where it
    /// is drawn, how many pixels high, the size that decides whether a card may stand in for it
    /// (infinite when none may), whether it is a unit, and its card.
    /// </summary>
    [StructLayout(LayoutKind.Auto)]
    private struct Candidate
    {
        public CandidateState State;
        public Drawn? Drawn;
        public MeshCache.Entry? Entry;
        public Matrix4x4 Transform;
        public float Pixels;
        public float CardSize;
        public bool Unit;
        public ImpostorBatch.CardPlacement Card;
    }

    /// <summary>What the pass keeps of <paramref name="renderer"/> from frame to frame, made at its first draw in the scene.</summary>
    private Drawn DrawnOf(MeshRenderer renderer)
    {
        if (!_drawn.TryGetValue(renderer, out var drawn))
        {
            drawn = new Drawn(renderer, renderer.SceneObject.GetComponentInParent<ClipPlayer>());
            _drawn[renderer] = drawn;
        }
        return drawn;
    }

    private static Matrix4x4 Pose(Drawn drawn, EngineMesh mesh)
    {
        var player = drawn.Player;
        if (player == null || player.IsDestroyed || !player.IsActiveAndEnabled || !player.IsOn || player.ClipCount == 0)
            return Matrix4x4.Identity;
        return UnitPose.Of(player.CurrentMotion, player.NormalizedTime, MathF.Max(0.1f, mesh.Bounds.Size.Y));
    }

    /// <summary>
    /// A mesh renderer as the pass knows it: the clip player that poses it, and the drawn colour of
    /// each of its materials, worked out again only when the material, its properties or the
    /// renderer's own colours changed (a hit flash changes them every frame it runs), so a crowd's
    /// unchanged colours cost a comparison.
    /// </summary>
    private sealed class Drawn
    {
        private Slot[] _slots = [];

        public Drawn(MeshRenderer renderer, ClipPlayer? player)
        {
            Renderer = renderer;
            Player = player;
        }

        public MeshRenderer Renderer { get; }

        public ClipPlayer? Player { get; }

        /// <summary>The drawn colour of <paramref name="material"/>, the renderer's material number <paramref name="index"/>, and whether it is lit.</summary>
        public (Raylib_cs.Color Color, bool Lit) Surface(int index, Volley.Engine.Rendering.Material material)
        {
            if (index >= _slots.Length)
                Array.Resize(ref _slots, index + 1);
            ref var slot = ref _slots[index];
            if (!ReferenceEquals(slot.Material, material) || slot.Version != material.Version || slot.Transparent != material.Transparent
                || slot.OwnVersion != Renderer.ColorVersion)
            {
                slot = new Slot(material, material.Version, Renderer.ColorVersion, material.Transparent,
                    Colors.ToRay(Colors.SurfaceOf(material, Renderer.HasOwnColors ? Renderer : null, index)), material.Shader != "Unlit");
            }
            return (slot.Color, slot.Lit);
        }

        [StructLayout(LayoutKind.Auto)]
        private readonly record struct Slot(Volley.Engine.Rendering.Material? Material, int Version, int OwnVersion, bool Transparent,
            Raylib_cs.Color Color, bool Lit);
    }

    private void CollectParticles(World world, Camera camera)
    {
        var effects = world.Animation.ParticleEffects;
        if (effects.Count == 0)
            return;
        var quad = _meshes.Get(_particleQuad).SubMeshes;
        if (quad.Length == 0 || quad[0].Id == 0)
            return;
        float density = Math.Clamp(world.Quality.Current.ParticleDensity, 0f, 1f);
        var facing = Matrix4x4.CreateFromQuaternion(camera.Node.Rotation);
        for (int e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (effect.IsDestroyed || !effect.IsActiveAndEnabled || !effect.IsPlaying)
                continue;
            var look = effect.Look;
            look.Count = (int)MathF.Ceiling(look.Count * density);
            var scale = effect.Node.LossyScale;
            _particles.Clear();
            ParticleField.Collect(look, effect.PlayCount, effect.Elapsed, effect.Duration,
                effect.Node.Position, (MathF.Abs(scale.X) + MathF.Abs(scale.Y) + MathF.Abs(scale.Z)) / 3f, _particles);
            foreach (var p in _particles)
            {
                if (p.Size <= 0f)
                    continue;
                var m = Matrix4x4.CreateScale(p.Size) * facing * Matrix4x4.CreateTranslation(p.Position);
                _batches.Add(quad[0], Colors.ToRay(p.Color), transparent: false, lit: false, m);
            }
        }
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _cards.Dispose();
        _shader.Dispose();
    }
}
