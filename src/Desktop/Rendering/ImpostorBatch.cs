using System.Numerics;
using Raylib_cs;

namespace Volley.Desktop.Rendering;

/// <summary>
/// Draws meshes that are tiny on the screen (a crowd of far units) as camera-facing cards cut from
/// pictures of the mesh taken from <see cref="Views"/> directions around it. The pictures hold no
/// colour: each pixel keeps the key light's shade and which sub-mesh it shows, and the card picks
/// that sub-mesh's colour of the instance (side colours, masks, a hit flash) when it is drawn. All
/// cards of a frame go into a few large vertex buffers built on the CPU, one plain draw call each:
/// the software renderer pays a fixed price per instance of an instanced draw, and a card costs
/// four vertices where the mesh costs a hundred or more. Window thread only.
/// </summary>
internal sealed unsafe class ImpostorBatch : IDisposable
{
    /// <summary>Directions around the mesh the pictures are taken from.</summary>
    public const int Views = 8;

    /// <summary>Edge of one picture in pixels.</summary>
    public const int Cell = 128;

    /// <summary>Sub-meshes a card can colour.</summary>
    public const int MaxSlots = 3;

    /// <summary>Cards in one vertex buffer: four vertices each, under the 16-bit index limit.</summary>
    public const int ChunkCards = ushort.MaxValue / 4;

    // Shade is stored divided by its largest value so it fits a colour channel.
    private const float MaxShade = 1.05f;

    private const string BakeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string BakeFragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        const vec3 toLight = vec3(-0.35, 0.85, -0.4);
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), normalize(toLight)), 0.0);
            // Red: the lit shade over its largest value; green: the sub-mesh (material colour red).
            finalColor = vec4((0.5 + 0.55 * diffuse) / 1.05, colDiffuse.r, 0.0, 1.0);
        }
        """;

    private const string CardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        flat out vec3 color0;
        flat out vec3 color1;
        flat out vec3 color2;
        flat out int litMask;
        // A colour packed as r + 256 g + 65536 b in one float (exact below 2^24).
        vec3 unpack(float bits)
        {
            uint u = uint(bits + 0.5);
            return vec3(float(u & 255u), float((u >> 8) & 255u), float((u >> 16) & 255u)) / 255.0;
        }
        void main()
        {
            fragTexCoord = vertexTexCoord;
            color0 = unpack(vertexNormal.x);
            color1 = unpack(vertexNormal.y);
            color2 = unpack(vertexNormal.z);
            litMask = int(vertexColor.r * 255.0 + 0.5);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string CardFragment = """
        #version 330
        in vec2 fragTexCoord;
        flat in vec3 color0;
        flat in vec3 color1;
        flat in vec3 color2;
        flat in int litMask;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            if (t.a < 0.5)
                discard;
            int slot = int(t.g * 7.0 + 0.5);
            vec3 c = slot == 0 ? color0 : (slot == 1 ? color1 : color2);
            float shade = ((litMask >> slot) & 1) != 0 ? t.r * 1.05 : 1.0;
            finalColor = vec4(min(c * shade, vec3(1.0)), 1.0);
        }
        """;

    private readonly Shader _bakeShader;
    private Material _bakeMaterial;
    private readonly Shader _cardShader;
    private Material _cardMaterial;
    private readonly List<Impostor> _used = new();
    // Buffers rotate over a few frames: refilling one the renderer may still be reading from the
    // frame before would make the CPU wait for it.
    private readonly List<Chunk>[] _chunkSets = [new(), new(), new()];
    private List<Chunk> _chunks = new();
    private int _frame;
    private Card[] _pending = new Card[1024];
    private int _count;
    private Vector3 _right;
    private Vector3 _up;

    public ImpostorBatch()
    {
        _bakeShader = Raylib.LoadShaderFromMemory(BakeVertex, BakeFragment);
        _bakeShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_bakeShader, "matModel");
        _bakeMaterial = Raylib.LoadMaterialDefault();
        _bakeMaterial.Shader = _bakeShader;
        _cardShader = Raylib.LoadShaderFromMemory(CardVertex, CardFragment);
        _cardMaterial = Raylib.LoadMaterialDefault();
        _cardMaterial.Shader = _cardShader;
    }

    /// <summary>Cards drawn in the last frame.</summary>
    public int InstanceCount { get; private set; }

    public int DrawCalls { get; private set; }

    /// <summary>True when <paramref name="subMeshes"/> can be drawn as cards: one to <see cref="MaxSlots"/> uploaded sub-meshes.</summary>
    public static bool Fits(ReadOnlySpan<GpuMeshHandle> subMeshes)
    {
        if (subMeshes.Length == 0 || subMeshes.Length > MaxSlots)
            return false;
        foreach (var h in subMeshes)
        {
            if (h.Id == 0)
                return false;
        }
        return true;
    }

    /// <summary>
    /// True when a mesh with bounds half-sizes <paramref name="extents"/> (its own units), placed by
    /// <paramref name="localToWorld"/> (row vectors), stands up enough to be drawn as a card: a
    /// flat plate (a slot, a tile) would show as an upright card where it should lie on the ground.
    /// </summary>
    public static bool StandsUp(Vector3 extents, in Matrix4x4 localToWorld)
    {
        // Half-sizes of the box around the placed bounds: each local axis adds its length along x, y and z.
        var m = localToWorld;
        float x = MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z;
        float y = MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z;
        float z = MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z;
        return y >= FlatBelow * MathF.Max(x, z);
    }

    /// <summary>Meshes less high than this part of their width or depth are flat (<see cref="StandsUp"/>).</summary>
    public const float FlatBelow = 0.25f;

    /// <summary>
    /// Where the card of a mesh whose bounding sphere has <paramref name="center"/> and
    /// <paramref name="radius"/> (world units) is drawn: its centre and half-size. The card is pulled
    /// along the sight lines to the front of the sphere, so it covers the same pixels but lies in
    /// front of everything the mesh stands on or in: through the centre, the lower half of the card
    /// would sink into the ground or the plate under the mesh.
    /// </summary>
    public static (Vector3 Center, float Size) Place(Vector3 center, float radius, in CardCamera camera)
    {
        if (camera.Orthographic)
            return (center - camera.Forward * radius, radius);
        float depth = Vector3.Dot(center - camera.Position, camera.Forward);
        if (!(depth > radius))
            return (center, radius);
        // Scaling about the eye keeps every corner on its sight line, so the card's outline does not move.
        float k = (depth - radius) / depth;
        return (camera.Position + (center - camera.Position) * k, radius * k);
    }

    /// <summary>
    /// Adds one card of the mesh in <paramref name="entry"/> placed by <paramref name="localToWorld"/>
    /// (row vectors), sub-mesh <c>i</c> coloured <paramref name="colors"/>[i] and lit where
    /// <paramref name="lit"/>[i]. Takes the mesh's pictures first when it has none for this camera's
    /// direction; call before the 3D pass sets its matrices. Needs <see cref="Fits"/>.
    /// </summary>
    public void Add(MeshCache.Entry entry, in CardCamera camera,
        ReadOnlySpan<Raylib_cs.Color> colors, ReadOnlySpan<bool> lit, in Matrix4x4 localToWorld) =>
        Add(entry, camera, PlaceCard(entry, camera, colors, lit, localToWorld));

    /// <summary>
    /// Where and how the card of <see cref="Add(MeshCache.Entry, in CardCamera, ReadOnlySpan{Raylib_cs.Color}, ReadOnlySpan{bool}, in Matrix4x4)"/>
    /// is drawn, worked out from the arguments alone: reads nothing else, so it may run on any thread.
    /// </summary>
    public static CardPlacement PlaceCard(MeshCache.Entry entry, in CardCamera camera,
        ReadOnlySpan<Raylib_cs.Color> colors, ReadOnlySpan<bool> lit, in Matrix4x4 localToWorld)
    {
        var (center, size) = Place(Vector3.Transform(entry.Center, localToWorld),
            entry.Radius * Vector3.TransformNormal(Vector3.UnitY, localToWorld).Length(), camera);
        int mask = 0;
        for (int i = 0; i < lit.Length && i < MaxSlots; i++)
        {
            if (lit[i])
                mask |= 1 << i;
        }
        return new CardPlacement(HeadingOf(Vector3.TransformNormal(Vector3.UnitZ, localToWorld)), Vector3.Dot(center, camera.Forward),
            center, size, Pack(colors, 0), Pack(colors, 1), Pack(colors, 2), mask);
    }

    /// <summary>
    /// Adds a card placed by <see cref="PlaceCard"/> with the same <paramref name="camera"/>, taking
    /// the mesh's pictures first when it has none for this camera's direction. Window thread only.
    /// </summary>
    public void Add(MeshCache.Entry entry, in CardCamera camera, in CardPlacement card)
    {
        var cameraForward = camera.Forward;
        var impostor = entry.Impostor;
        if (impostor == null || impostor.Stale(cameraForward))
        {
            impostor ??= new Impostor();
            entry.Impostor = impostor;
            Bake(impostor, entry.SubMeshes, entry.Center, entry.Radius, cameraForward, camera.Up);
        }
        if (impostor.Index < 0)
        {
            impostor.Index = _used.Count;
            _used.Add(impostor);
        }
        if (_count == _pending.Length)
            Array.Resize(ref _pending, _count * 2);
        _pending[_count++] = new Card(impostor.Index, card.Depth, card.Center, card.Size, ViewAt(card.Heading, impostor.CameraYaw),
            card.Color0, card.Color1, card.Color2, card.LitMask);
        _right = camera.Right;
        _up = camera.Up;
    }

    /// <summary>
    /// Draws the cards added since the last call, nearest first so hidden fragments fail the depth
    /// test early, and empties the buffers. Inside the 3D pass, with the opaque meshes.
    /// </summary>
    public void Draw()
    {
        InstanceCount = _count;
        DrawCalls = 0;
        if (_count == 0)
            return;
        _chunks = _chunkSets[_frame++ % _chunkSets.Length];
        var cards = _pending.AsSpan(0, _count);
        cards.Sort(static (a, b) => a.Impostor != b.Impostor ? a.Impostor.CompareTo(b.Impostor) : a.Depth.CompareTo(b.Depth));
        int start = 0;
        while (start < cards.Length)
        {
            var impostor = _used[cards[start].Impostor];
            int end = start;
            while (end < cards.Length && cards[end].Impostor == cards[start].Impostor)
                end++;
            _cardMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = impostor.Atlas.Texture;
            for (int first = start; first < end; first += ChunkCards)
                DrawChunk(impostor, cards.Slice(first, Math.Min(ChunkCards, end - first)));
            start = end;
        }
        foreach (var impostor in _used)
            impostor.Index = -1;
        _used.Clear();
        _count = 0;
    }

    private void DrawChunk(Impostor impostor, ReadOnlySpan<Card> cards)
    {
        if (_chunks.Count <= DrawCalls)
            _chunks.Add(new Chunk(ChunkSizeFor(cards.Length)));
        else if (_chunks[DrawCalls].Capacity < cards.Length)
        {
            Raylib.UnloadMesh(_chunks[DrawCalls].Mesh);
            _chunks[DrawCalls] = new Chunk(ChunkSizeFor(cards.Length));
        }
        var mesh = _chunks[DrawCalls].Mesh;
        for (int k = 0; k < cards.Length; k++)
        {
            ref readonly var card = ref cards[k];
            // The card covers only the part of its picture the mesh shows (x and y from −1 to 1 across the picture).
            var box = impostor.Boxes[card.View];
            var left = _right * (box.X * card.Size);
            var right = _right * (box.Z * card.Size);
            var bottom = _up * (box.Y * card.Size);
            var top = _up * (box.W * card.Size);
            int v0 = k * 4;
            WritePosition(mesh.Vertices, v0, card.Center + left + top);
            WritePosition(mesh.Vertices, v0 + 1, card.Center + left + bottom);
            WritePosition(mesh.Vertices, v0 + 2, card.Center + right + bottom);
            WritePosition(mesh.Vertices, v0 + 3, card.Center + right + top);
            // Pictures are stored bottom-up: picture y = −1 is texture row 0.
            float s0 = (card.View + (box.X + 1f) * 0.5f) / Views, s1 = (card.View + (box.Z + 1f) * 0.5f) / Views;
            float t0 = (box.Y + 1f) * 0.5f, t1 = (box.W + 1f) * 0.5f;
            float* t = mesh.TexCoords + v0 * 2;
            t[0] = s0; t[1] = t1;
            t[2] = s0; t[3] = t0;
            t[4] = s1; t[5] = t0;
            t[6] = s1; t[7] = t1;
            float* n = mesh.Normals + v0 * 3;
            byte* c = mesh.Colors + v0 * 4;
            for (int q = 0; q < 4; q++)
            {
                n[q * 3] = card.Color0;
                n[q * 3 + 1] = card.Color1;
                n[q * 3 + 2] = card.Color2;
                c[q * 4] = (byte)card.LitMask;
                c[q * 4 + 3] = 255;
            }
        }
        int vertices = cards.Length * 4;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, vertices * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, vertices * 4, 0);
        // The draw reads this many triangles of the fixed quad index list.
        mesh.TriangleCount = cards.Length * 2;
        Raylib.DrawMesh(mesh, _cardMaterial, Matrix4x4.Identity);
        DrawCalls++;
    }

    /// <summary>Room for <paramref name="cards"/> cards, rounded up to a power of two so a growing crowd reallocates seldom.</summary>
    private static int ChunkSizeFor(int cards) => Math.Min(ChunkCards, (int)Math.Max(256u, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)cards)));

    /// <summary>
    /// One card as <see cref="PlaceCard"/> works it out: the heading of the mesh (<see cref="HeadingOf"/>),
    /// its depth along the view, where, how large, its packed colours and which of them are lit.
    /// </summary>
    internal readonly record struct CardPlacement(float Heading, float Depth, Vector3 Center, float Size,
        float Color0, float Color1, float Color2, int LitMask);

    /// <summary>One card waiting to be drawn: which pictures, its depth along the view, where, how large, which view, its colours.</summary>
    private readonly record struct Card(int Impostor, float Depth, Vector3 Center, float Size, int View,
        float Color0, float Color1, float Color2, int LitMask);

    /// <summary>
    /// Which picture shows a mesh whose forward axis points along <paramref name="heading"/>: its
    /// heading relative to the camera's yaw (radians about y, 0 along +z), to the nearest of the
    /// <see cref="Views"/> steps the pictures were taken at.
    /// </summary>
    public static int ViewOf(Vector3 heading, float cameraYaw) => ViewAt(HeadingOf(heading), cameraYaw);

    /// <summary>Yaw of a mesh's forward axis about y (radians, 0 along +z) for <see cref="ViewAt"/>; NaN for a vertical one.</summary>
    private static float HeadingOf(Vector3 forward) =>
        MathF.Abs(forward.X) + MathF.Abs(forward.Z) > 1e-6f ? MathF.Atan2(forward.X, forward.Z) : float.NaN;

    /// <summary><see cref="ViewOf"/> of a heading from <see cref="HeadingOf"/>: view 0 for NaN.</summary>
    private static int ViewAt(float heading, float cameraYaw)
    {
        if (float.IsNaN(heading))
            return 0;
        float relative = heading - cameraYaw;
        int view = (int)MathF.Round(relative / (MathF.Tau / Views)) % Views;
        return view < 0 ? view + Views : view;
    }

    /// <summary>Yaw of a direction about y (0 along +z, growing toward +x); 0 for a vertical one.</summary>
    public static float YawOf(Vector3 direction) =>
        MathF.Abs(direction.X) + MathF.Abs(direction.Z) > 1e-6f ? MathF.Atan2(direction.X, direction.Z) : 0f;

    private static void WritePosition(float* vertices, int index, Vector3 p)
    {
        vertices[index * 3] = p.X;
        vertices[index * 3 + 1] = p.Y;
        vertices[index * 3 + 2] = p.Z;
    }

    private static float Pack(ReadOnlySpan<Raylib_cs.Color> colors, int i)
    {
        if (i >= colors.Length)
            return 0f;
        var c = colors[i];
        return c.R | c.G << 8 | c.B << 16;
    }

    /// <summary>
    /// Takes the pictures: the mesh turned to each of the <see cref="Views"/> headings relative to
    /// the camera, seen along the camera's direction through an orthographic box around its bounds.
    /// </summary>
    private void Bake(Impostor impostor, GpuMeshHandle[] subMeshes, Vector3 boundsCenter, float radius, Vector3 forward, Vector3 up)
    {
        if (impostor.Atlas.Id == 0)
            impostor.Atlas = Raylib.LoadRenderTexture(Cell * Views, Cell);
        impostor.Forward = forward;
        float yaw = YawOf(forward);
        impostor.CameraYaw = yaw;

        Raylib.BeginTextureMode(impostor.Atlas);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.EnableDepthTest();
        float distance = 2f * radius + 1f;
        var projection = Matrix4x4.CreateOrthographicLeftHanded(2f * radius, 2f * radius, 0.01f, 2f * distance);
        for (int v = 0; v < Views; v++)
        {
            float heading = yaw + v * (MathF.Tau / Views);
            var f = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
            // Rows: where the mesh's x, y and z axes point; its forward (z) along the heading.
            var model = new Matrix4x4(
                f.Z, 0f, -f.X, 0f,
                0f, 1f, 0f, 0f,
                f.X, 0f, f.Z, 0f,
                0f, 0f, 0f, 1f);
            var center = Vector3.Transform(boundsCenter, model);
            var view = Matrix4x4.CreateLookAtLeftHanded(center - forward * distance, center, up);
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(v * Cell, 0, Cell, Cell);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection * WorldPass.DepthToGl));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            for (int s = 0; s < subMeshes.Length; s++)
            {
                // The sub-mesh's number in the red of the material colour: s / 7.
                _bakeMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)Math.Round(s * 255.0 / 7.0), (byte)0, (byte)0, (byte)255);
                Raylib.DrawMesh(subMeshes[s].Mesh, _bakeMaterial, Matrix4x4.Transpose(model));
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        FindBoxes(impostor);
    }

    /// <summary>
    /// Reads the pictures back once and keeps, per view, the rectangle the mesh covers (plus a
    /// texel), so cards spend no fragments on empty corners.
    /// </summary>
    private static void FindBoxes(Impostor impostor)
    {
        var image = Raylib.LoadImageFromTexture(impostor.Atlas.Texture);
        try
        {
            var pixels = (Raylib_cs.Color*)image.Data;
            if (pixels == null || image.Width != Cell * Views || image.Height != Cell || image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Array.Fill(impostor.Boxes, new Vector4(-1f, -1f, 1f, 1f));
                return;
            }
            for (int v = 0; v < Views; v++)
            {
                int minX = Cell, minY = Cell, maxX = -1, maxY = -1;
                for (int y = 0; y < Cell; y++)
                {
                    var row = pixels + y * image.Width + v * Cell;
                    for (int x = 0; x < Cell; x++)
                    {
                        if (row[x].A < 128)
                            continue;
                        minX = Math.Min(minX, x);
                        maxX = Math.Max(maxX, x);
                        minY = Math.Min(minY, y);
                        maxY = Math.Max(maxY, y);
                    }
                }
                if (maxX < 0)
                {
                    impostor.Boxes[v] = Vector4.Zero;
                    continue;
                }
                // Texel edges to picture coordinates; row 0 is the bottom of the picture.
                static float Edge(int texel) => Math.Clamp(texel, 0, Cell) * (2f / Cell) - 1f;
                impostor.Boxes[v] = new Vector4(Edge(minX - 1), Edge(minY - 1), Edge(maxX + 2), Edge(maxY + 2));
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var set in _chunkSets)
        {
            foreach (var chunk in set)
                Raylib.UnloadMesh(chunk.Mesh);
            set.Clear();
        }
        Raylib.UnloadMaterial(_bakeMaterial);
        // The card material shows an atlas it does not own.
        _cardMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        Raylib.UnloadMaterial(_cardMaterial);
    }

    /// <summary>The pictures of one mesh and the cards of it waiting to be drawn.</summary>
    internal sealed class Impostor : IDisposable
    {
        public RenderTexture2D Atlas;
        public Vector3 Forward;
        public float CameraYaw;

        /// <summary>Per view: left, bottom, right, top of what the picture shows, from −1 to 1.</summary>
        public readonly Vector4[] Boxes = new Vector4[Views];

        /// <summary>Place in this frame's list of pictures in use; −1 when not in use.</summary>
        public int Index = -1;

        /// <summary>True when the camera has turned far enough from where the pictures were taken.</summary>
        public bool Stale(Vector3 cameraForward) => Vector3.Dot(cameraForward, Forward) < 0.9995f;

        public void Dispose()
        {
            if (Atlas.Id != 0)
                Raylib.UnloadRenderTexture(Atlas);
            Atlas = default;
        }
    }

    /// <summary>One vertex buffer of cards; the quad index list is made once.</summary>
    private sealed class Chunk
    {
        public Raylib_cs.Mesh Mesh;
        public readonly int Capacity;

        public Chunk(int capacity)
        {
            Capacity = capacity;
            int vertices = capacity * 4;
            Mesh = new Raylib_cs.Mesh
            {
                VertexCount = vertices,
                TriangleCount = capacity * 2,
                Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
                TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float))),
                Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
                Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4)),
                Indices = (ushort*)Raylib.MemAlloc((uint)(capacity * 6 * sizeof(ushort))),
            };
            for (int q = 0; q < capacity; q++)
            {
                // Corners: 0 top left, 1 bottom left, 2 bottom right, 3 top right; wound for the mirrored space.
                ushort b = (ushort)(q * 4);
                ushort* i = Mesh.Indices + q * 6;
                i[0] = b; i[1] = (ushort)(b + 2); i[2] = (ushort)(b + 1);
                i[3] = b; i[4] = (ushort)(b + 3); i[5] = (ushort)(b + 2);
            }
            Raylib.UploadMesh(ref Mesh, true);
        }
    }
}
