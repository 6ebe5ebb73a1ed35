using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Volley.Engine;
using Volley.Engine.Animation;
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

    /// <summary>Opaque meshes of up to three sub-meshes shown smaller than this many pixels high draw as cards (<see cref="ImpostorBatch"/>).</summary>
    public const float CardBelowPixels = 40f;

    /// <summary>
    /// Most meshes a frame draws where cards could stand in for them: in a larger crowd only the
    /// largest on the screen stay meshes and the rest draw as cards whatever their size, since the
    /// software renderer pays for every mesh instance what a card costs many times over.
    /// </summary>
    public const int MostMeshUnits = 200;

    private readonly MeshShader _shader = new();
    private readonly InstanceBatches _batches = new();
    private readonly ImpostorBatch _cards = new();
    private readonly Raylib_cs.Color[] _slotColors = new Raylib_cs.Color[ImpostorBatch.MaxSlots];
    private readonly bool[] _slotLit = new bool[ImpostorBatch.MaxSlots];
    private readonly MeshCache _meshes;
    private readonly EngineMesh _particleQuad = EngineMesh.Create(MeshShape.Quad);
    private readonly List<ParticleField.Particle> _particles = new();
    private readonly Dictionary<MeshRenderer, ClipPlayer?> _posers = new(ReferenceEqualityComparer.Instance);
    private readonly WorldTextDrawer _texts;
    private readonly Dictionary<Volley.Engine.Rendering.Material, (int Version, bool Transparent, Raylib_cs.Color Color)> _surfaces =
        new(ReferenceEqualityComparer.Instance);
    private object? _poserScene;
    private Candidate[] _candidates = new Candidate[256];
    private float[] _sizes = new float[256];

    public WorldPass(FontSet font)
    {
        _meshes = new MeshCache(_batches.Forget);
        _texts = new WorldTextDrawer(font);
    }

    public int InstanceCount => _batches.InstanceCount + _cards.InstanceCount;

    public int DrawCalls => _batches.DrawCalls + _cards.DrawCalls;

    /// <summary>Draws the 3D scene from <paramref name="camera"/>. Inside BeginDrawing, before the UI.</summary>
    public void Draw(World world, Camera camera)
    {
        if (!ReferenceEquals(_poserScene, world.ActiveScene))
        {
            _posers.Clear();
            _surfaces.Clear();
            _poserScene = world.ActiveScene;
        }
        CollectMeshes(world, camera);
        CollectParticles(world, camera);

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
        Rlgl.DisableBackfaceCulling();
        _cards.Draw();
        Rlgl.EnableBackfaceCulling();
        _batches.DrawTransparent(_shader);
        _texts.Draw(world, camera);

        Raylib.EndMode3D();
        _meshes.EndFrame();
    }

    /// <summary>
    /// Roughly how many pixels high something <paramref name="height"/> world units tall at
    /// <paramref name="position"/> shows; very large for what stands at or behind the camera.
    /// </summary>
    private static float ScreenHeight(Camera camera, Vector3 position, float height)
    {
        float pixels = camera.PixelHeight;
        if (camera.Orthographic)
            return height / (2f * camera.OrthographicSize) * pixels;
        float depth = Vector3.Dot(position - camera.Node.Position, camera.Node.Forward);
        if (depth <= camera.Near)
            return float.MaxValue;
        return height / (2f * depth * MathF.Tan(camera.FieldOfView * (MathF.PI / 360f))) * pixels;
    }

    private static float MaxScale(Vector3 scale) => MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));

    private void CollectMeshes(World world, Camera camera)
    {
        var renderers = world.Rendering.MeshRenderers;
        var view = new CardCamera(camera.Node.Position, camera.Node.Forward, camera.Node.Right, camera.Node.Up, camera.Orthographic);
        var volume = new ViewVolume(camera.ViewMatrix * camera.ProjectionMatrix);
        if (_candidates.Length < renderers.Count)
            Array.Resize(ref _candidates, Math.Max(renderers.Count, _candidates.Length * 2));
        int count = 0, large = 0;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (!renderer.IsActiveAndEnabled || renderer.IsDestroyed)
                continue;
            var mesh = renderer.Mesh;
            if (mesh == null || mesh.SubMeshCount == 0)
                continue;
            var materials = renderer.DrawMaterials;
            if (materials.Count == 0)
                continue;
            var entry = _meshes.Get(mesh);
            var node = renderer.Node;
            var scale = node.LossyScale;
            var transform = Pose(renderer, mesh) * node.LocalToWorld;
            float radius = entry.Radius * MaxScale(scale);
            if (!volume.Sees(Vector3.Transform(entry.Center, transform), radius))
                continue;
            var position = node.Position;
            float pixels = ScreenHeight(camera, position, entry.Height * MathF.Abs(scale.Y));
            // A long mesh is low but wide: its whole bounds must be small too. A flat one stays a
            // mesh: an upright card cannot lie on the ground as the plate does.
            float cardSize = MathF.Max(pixels, 0.5f * ScreenHeight(camera, position, 2f * radius));
            bool cardable = CanBeCard(entry, materials) && ImpostorBatch.StandsUp(entry.Extents, transform);
            if (cardable && cardSize >= CardBelowPixels)
                large++;
            _candidates[count++] = new Candidate(renderer, entry, transform, pixels, cardable ? cardSize : float.PositiveInfinity);
        }

        float cardBelow = CardsBelow(count, large);
        for (int c = 0; c < count; c++)
        {
            ref var candidate = ref _candidates[c];
            var materials = candidate.Renderer.DrawMaterials;
            if (candidate.CardSize < cardBelow)
                AddCard(candidate.Entry, materials, candidate.Transform, view);
            else
                AddMesh(candidate.Entry, materials, candidate.Transform, candidate.Pixels);
            candidate = default;
        }
    }

    /// <summary>
    /// Below which size on the screen cards stand in for meshes this frame: <see cref="CardBelowPixels"/>,
    /// or higher when more than <see cref="MostMeshUnits"/> of the <paramref name="count"/> candidates
    /// (<paramref name="large"/> of them above it) would be meshes, so that the largest of them stay meshes.
    /// </summary>
    private float CardsBelow(int count, int large)
    {
        if (large <= MostMeshUnits)
            return CardBelowPixels;
        if (_sizes.Length < large)
            Array.Resize(ref _sizes, Math.Max(large, _sizes.Length * 2));
        int n = 0;
        for (int c = 0; c < count; c++)
        {
            float size = _candidates[c].CardSize;
            if (size >= CardBelowPixels && float.IsFinite(size))
                _sizes[n++] = size;
        }
        var sizes = _sizes.AsSpan(0, n);
        sizes.Sort();
        return sizes[n - MostMeshUnits];
    }

    private void AddMesh(MeshCache.Entry entry, IReadOnlyList<Volley.Engine.Rendering.Material?> materials, in Matrix4x4 transform, float pixels)
    {
        var gpu = pixels < CoarseBelowPixels ? entry.Coarse : entry.SubMeshes;
        int passes = Math.Max(gpu.Length, materials.Count);
        for (int i = 0; i < passes; i++)
        {
            var material = i < materials.Count ? materials[i] : null;
            if (material == null)
                continue;
            var sub = gpu[Math.Min(i, gpu.Length - 1)];
            if (sub.Id == 0)
                continue;
            var colour = SurfaceColor(material);
            bool lit = material.Shader != "Unlit";
            _batches.Add(sub, colour, material.Transparent, lit, transform);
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

    /// <summary>Adds a mesh that <see cref="CanBeCard"/> as a card, each sub-mesh in its material's colour.</summary>
    private void AddCard(MeshCache.Entry entry, IReadOnlyList<Volley.Engine.Rendering.Material?> materials, in Matrix4x4 transform,
        in CardCamera view)
    {
        for (int i = 0; i < materials.Count; i++)
        {
            var material = materials[i]!;
            _slotColors[i] = SurfaceColor(material);
            _slotLit[i] = material.Shader != "Unlit";
        }
        _cards.Add(entry, view,
            _slotColors.AsSpan(0, materials.Count), _slotLit.AsSpan(0, materials.Count), transform);
    }

    /// <summary>
    /// One mesh renderer in view this frame: what it draws, where, how many pixels high, and the
    /// size that decides whether a card may stand in for it (infinite when none may).
    /// </summary>
    [StructLayout(LayoutKind.Auto)]
    private readonly record struct Candidate(MeshRenderer Renderer, MeshCache.Entry Entry, Matrix4x4 Transform, float Pixels, float CardSize);

    /// <summary>
    /// The drawn colour of <paramref name="material"/>, worked out again only when its properties
    /// changed (a hit flash changes them every frame it runs): thousands of units share a few materials.
    /// </summary>
    private Raylib_cs.Color SurfaceColor(Volley.Engine.Rendering.Material material)
    {
        if (_surfaces.TryGetValue(material, out var known) && known.Version == material.Version && known.Transparent == material.Transparent)
            return known.Color;
        // Materials of unloaded scenes would pile up: start over now and then.
        if (_surfaces.Count >= 4096)
            _surfaces.Clear();
        var color = Colors.ToRay(Colors.SurfaceOf(material));
        _surfaces[material] = (material.Version, material.Transparent, color);
        return color;
    }

    private Matrix4x4 Pose(MeshRenderer renderer, EngineMesh mesh)
    {
        if (!_posers.TryGetValue(renderer, out var player))
        {
            player = renderer.SceneObject.GetComponentInParent<ClipPlayer>();
            _posers[renderer] = player;
        }
        if (player == null || player.IsDestroyed || !player.IsActiveAndEnabled || !player.IsOn || player.ClipCount == 0)
            return Matrix4x4.Identity;
        return UnitPose.Of(player.CurrentMotion, player.NormalizedTime, MathF.Max(0.1f, mesh.Bounds.Size.Y));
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
