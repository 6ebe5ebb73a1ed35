using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Volley.Engine.Jobs;

namespace Volley.Desktop.Rendering;

/// <summary>
/// Draws meshes that are tiny on the screen (a crowd of far units) as camera-facing cards cut from
/// pictures of the mesh taken from <see cref="Views"/> directions around it. The pictures hold no
/// colour: each pixel keeps the key light's shade and which sub-mesh it shows, and the card picks
/// that sub-mesh's colour of the instance (side colours, masks, a hit flash) when it is drawn. All
/// cards of a frame go into one vertex buffer built on the CPU, a plain draw call per set of
/// pictures: the software renderer pays a fixed price per instance of an instanced draw. A card is
/// one vertex drawn as a point the size of its larger side, the part of the square outside the card
/// discarded (the software renderer shades, sets up and bins on the calling thread, and a point
/// costs it less than a quad's four vertices and two triangles); cards a point cannot show exactly
/// are two triangles. Window thread only.
/// </summary>
internal sealed unsafe class ImpostorBatch : IDisposable
{
    /// <summary>Directions around the mesh the pictures are taken from.</summary>
    public const int Views = 8;

    /// <summary>Edge of one picture in pixels.</summary>
    public const int Cell = 128;

    /// <summary>Sub-meshes a card can colour.</summary>
    public const int MaxSlots = 3;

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

    // One source for both card programs: POINTS draws a card as one point the size of its larger
    // side, the rest of the square discarded; without it a card is two triangles over its corners.
    private static readonly string CardVertexShader = string.Create(CultureInfo.InvariantCulture, $$"""
        layout(location = 0) in vec4 cardPlace;
        layout(location = 1) in vec3 cardColors;
        layout(location = 2) in vec4 cardExtras;
        uniform mat4 mvp;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform vec2 pixelScale;
        uniform vec4 boxes[{{Views}}];
        flat out vec4 texRect;
        flat out vec3 color0;
        flat out vec3 color1;
        flat out vec3 color2;
        flat out int litMask;
        #ifdef POINTS
        flat out vec4 pointToCard;
        #else
        out vec2 cardUv;
        #endif
        // A colour packed as r + 256 g + 65536 b in one float (exact below 2^24).
        vec3 unpack(float bits)
        {
            uint u = uint(bits + 0.5);
            return vec3(float(u & 255u), float((u >> 8) & 255u), float((u >> 16) & 255u)) / 255.0;
        }
        void main()
        {
            int view = int(cardExtras.x + 0.5);
            vec4 box = boxes[view];
            float size = cardPlace.w;
            // Pictures are stored bottom-up: picture y = −1 is texture row 0.
            texRect = vec4((float(view) + (box.x + 1.0) * 0.5) / {{Views}}.0, (box.y + 1.0) * 0.5,
                (box.z - box.x) * 0.5 / {{Views}}.0, (box.w - box.y) * 0.5);
            color0 = unpack(cardColors.x);
            color1 = unpack(cardColors.y);
            color2 = unpack(cardColors.z);
            litMask = int(cardExtras.y + 0.5);
        #ifdef POINTS
            vec3 center = cardPlace.xyz + cameraRight * ((box.x + box.z) * 0.5 * size) + cameraUp * ((box.y + box.w) * 0.5 * size);
            gl_Position = mvp * vec4(center, 1.0);
            // Half the card's width and height in pixels, signed as the card's axes run on the screen.
            vec2 halfPixels = vec2(box.z - box.x, box.w - box.y) * (0.5 * size) * pixelScale / gl_Position.w;
            float side = 2.0 * max(abs(halfPixels.x), abs(halfPixels.y)) + 1.0;
            gl_PointSize = side;
            // gl_PointCoord runs 0 to 1 across the square, y downward; the card's 0 to 1 runs left to right, bottom to top.
            vec2 k = side / (2.0 * halfPixels);
            pointToCard = vec4(0.5 - 0.5 * k.x, 0.5 + 0.5 * k.y, k.x, -k.y);
        #else
            // Corners: 0 top left, 1 bottom left, 2 bottom right, 3 top right.
            int corner = int(cardExtras.z + 0.5);
            bool right = corner >= 2;
            bool top = corner == 0 || corner == 3;
            vec3 p = cardPlace.xyz + cameraRight * ((right ? box.z : box.x) * size) + cameraUp * ((top ? box.w : box.y) * size);
            cardUv = vec2(right ? 1.0 : 0.0, top ? 1.0 : 0.0);
            gl_Position = mvp * vec4(p, 1.0);
        #endif
        }
        """);

    private const string CardFragmentShader = """
        flat in vec4 texRect;
        flat in vec3 color0;
        flat in vec3 color1;
        flat in vec3 color2;
        flat in int litMask;
        #ifdef POINTS
        flat in vec4 pointToCard;
        #else
        in vec2 cardUv;
        #endif
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
        #ifdef POINTS
            vec2 uv = pointToCard.xy + gl_PointCoord * pointToCard.zw;
            if (!(uv.x >= 0.0 && uv.x <= 1.0 && uv.y >= 0.0 && uv.y <= 1.0))
                discard;
        #else
            vec2 uv = cardUv;
        #endif
            vec4 t = texture(texture0, texRect.xy + uv * texRect.zw);
            if (t.a < 0.5)
                discard;
            int slot = int(t.g * 7.0 + 0.5);
            vec3 c = slot == 0 ? color0 : (slot == 1 ? color1 : color2);
            float shade = ((litMask >> slot) & 1) != 0 ? t.r * 1.05 : 1.0;
            finalColor = vec4(min(c * shade, vec3(1.0)), 1.0);
        }
        """;

    // Corners of a card's two triangles, wound for the mirrored space.
    private static readonly int[] QuadCorners = [0, 2, 1, 0, 3, 2];

    // Pixels a point keeps clear of the driver's largest size and of the viewport's edges, for the
    // rounding between this estimate and the shader's.
    private const float PointMargin = 2f;

    private readonly Shader _bakeShader;
    private Material _bakeMaterial;
    private readonly CardProgram _quadProgram;
    // Null where the driver cannot draw sized points: every card is then a quad.
    private readonly CardProgram? _pointProgram;
    private readonly float _maxPointSide;
    private readonly List<Impostor> _used = new();
    // Buffers rotate over a few frames: refilling one the renderer may still be reading from the
    // frame before would make the CPU wait for it.
    private readonly CardBuffer?[] _buffers = new CardBuffer?[3];
    private int _frame;
    private Card[] _pending = new Card[1024];
    private int _count;
    private ulong[] _keys = [];
    private readonly CardOrder _order = new();
    private CardVertex[] _points = [];
    // Per card of the frame: the side of its point (0 for a quad), and which cards are drawn.
    private float[] _sides = [];
    private int[] _shown = [];
    // Per card, for the cover: its class (−1 when it takes no part), its box's lower left
    // corner in pixels, its stamp, and whether some band found it showing.
    private int[] _sizes = [];
    private Vector2[] _corners = [];
    private CardStamp?[] _stamps = [];
    private ulong[] _drawn = [];
    private int _bandWords;
    private int[] _nearestFirst = [];
    private readonly CardCover _cover = new();
    private CardVertex[] _quads = [];
    private readonly List<Group> _groups = new();
    private Vector3 _right;
    private Vector3 _up;

    public ImpostorBatch()
    {
        _bakeShader = Raylib.LoadShaderFromMemory(BakeVertex, BakeFragment);
        _bakeShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_bakeShader, "matModel");
        _bakeMaterial = Raylib.LoadMaterialDefault();
        _bakeMaterial.Shader = _bakeShader;
        _quadProgram = new CardProgram(points: false);
        _maxPointSide = GlPoints.MaxSize();
        if (_maxPointSide > 1f + 2f * PointMargin)
        {
            var points = new CardProgram(points: true);
            if (points.Compiled)
                _pointProgram = points;
            else
                points.Dispose();
        }
    }

    /// <summary>Cards offered in the last frame, drawn or hidden.</summary>
    public int InstanceCount { get; private set; }

    /// <summary>Cards of the last frame left out because nearer cards hid them.</summary>
    public int HiddenCount { get; private set; }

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
    /// Draws the cards added since the last call, grouped by their pictures and nearest first within
    /// a group so hidden fragments fail the depth test early, and empties the list. Cards that nearer
    /// cards hide wholly are left out (<see cref="Sift"/>). A card whose
    /// square on the screen lies inside the viewport and within the driver's point sizes is one
    /// point; the others (at the screen's edges, very large, or all where points cannot be drawn)
    /// are quads. Inside the 3D pass, with the opaque meshes, after its matrices are set.
    /// </summary>
    public void Draw(JobScheduler jobs)
    {
        InstanceCount = _count;
        HiddenCount = 0;
        DrawCalls = 0;
        if (_count == 0)
            return;
        var cards = _pending.AsSpan(0, _count);
        if (_keys.Length < cards.Length)
        {
            _keys = new ulong[_pending.Length];
            _points = new CardVertex[_pending.Length];
            _sides = new float[_pending.Length];
            _shown = new int[_pending.Length];
            _sizes = new int[_pending.Length];
            _corners = new Vector2[_pending.Length];
            _stamps = new CardStamp?[_pending.Length];
            _nearestFirst = new int[_pending.Length];
        }

        // The matrices the 3D pass set, as row vectors: world to clip space.
        var mvp = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        var sight = _pointProgram != null ? SightOf(mvp) : null;
        var shown = Sift(cards, mvp, sight, jobs);
        for (int i = 0; i < shown.Length; i++)
            _keys[i] = CardOrder.Key(cards[shown[i]].Impostor, cards[shown[i]].Depth);
        var order = _order.Sort(_keys.AsSpan(0, shown.Length));
        var (points, quads) = Fill(cards, shown, order);

        int slot = _frame++ % _buffers.Length;
        var buffer = _buffers[slot];
        if (buffer == null || buffer.Capacity < points + quads)
        {
            // Rounded up to a power of two so a growing crowd reallocates seldom.
            buffer?.Dispose();
            buffer = new CardBuffer((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1024, points + quads)));
            _buffers[slot] = buffer;
        }
        buffer.Write(_points.AsSpan(0, points), 0);
        buffer.Write(_quads.AsSpan(0, quads), points);

        Rlgl.EnableVertexArray(buffer.VertexArray);
        Rlgl.ActiveTextureSlot(0);
        if (points > 0 && sight is { } s)
        {
            _pointProgram!.Begin(mvp, _right, _up, s.PixelScale);
            foreach (var group in _groups)
            {
                if (group.Points == 0)
                    continue;
                _pointProgram.Show(group.Impostor);
                GlPoints.Draw(group.FirstPoint, group.Points);
                DrawCalls++;
            }
        }
        if (quads > 0)
        {
            _quadProgram.Begin(mvp, _right, _up, Vector2.Zero);
            foreach (var group in _groups)
            {
                if (group.QuadVertices == 0)
                    continue;
                _quadProgram.Show(group.Impostor);
                Rlgl.DrawVertexArray(points + group.FirstQuadVertex, group.QuadVertices);
                DrawCalls++;
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();

        foreach (var impostor in _used)
            impostor.Index = -1;
        _used.Clear();
        _count = 0;
    }

    /// <summary>
    /// Decides for every card whether it is a point (its side in <c>_sides</c>, 0 for a quad) and
    /// whether it shows at all: taken nearest first, a point none of whose opaque pixels falls outside
    /// what nearer points fill is left out (<see cref="CardCover"/>). Returns the cards that are
    /// drawn, in the order they were added. Where each card falls is worked out on the job threads,
    /// and the cover too, each thread a band of the screen.
    /// </summary>
    private ReadOnlySpan<int> Sift(ReadOnlySpan<Card> cards, in Matrix4x4 mvp, PointSight? sight, JobScheduler jobs)
    {
        int n = cards.Length;
        if (sight is not { } view)
        {
            int quads = 0;
            for (int i = 0; i < n; i++)
            {
                _sides[i] = 0f;
                if (!Empty(cards[i]))
                    _shown[quads++] = i;
            }
            return _shown.AsSpan(0, quads);
        }
        var place = new PlaceJob(this, mvp, view);
        jobs.RunRange(ref place, n, SiftBatch);
        // Stamps are made here, once per class of card of a picture, so the bands only read them.
        for (int i = 0; i < n; i++)
        {
            int size = _sizes[i];
            _stamps[i] = size >= 0 ? _used[cards[i].Impostor].Covers[cards[i].View]!.StampOf(size, view.PixelScale) : null;
        }
        for (int i = 0; i < n; i++)
            _keys[i] = CardOrder.DepthBits(cards[i].Depth);
        _order.Sort(_keys.AsSpan(0, n)).CopyTo(_nearestFirst);
        _cover.Begin((int)(2f * view.HalfViewport.X), (int)(2f * view.HalfViewport.Y));
        // One row of bits per band, each a whole number of cache lines long: bit i set where the band found card i showing.
        _bandWords = ((n + 63) / 64 + 7) & ~7;
        int bandBits = _bandWords * _cover.Words;
        if (_drawn.Length < bandBits)
            _drawn = new ulong[bandBits];
        else
            Array.Clear(_drawn, 0, bandBits);
        var bands = new BandJob(this);
        jobs.RunEach(ref bands, _cover.Words);
        for (int b = 1; b < _cover.Words; b++)
        {
            var band = _drawn.AsSpan(b * _bandWords, _bandWords);
            for (int w = 0; w < band.Length; w++)
                _drawn[w] |= band[w];
        }
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            // A card that takes no part in the cover is drawn, unless it covers no pixel at all.
            if ((_drawn[i >> 6] >> (i & 63) & 1UL) != 0 || (_stamps[i] == null && _sizes[i] != NoPixel))
                _shown[count++] = i;
        }
        HiddenCount = n - count;
        return _shown.AsSpan(0, count);
    }

    // Cards one thread places at a time.
    private const int SiftBatch = 256;

    // The class of a card that covers no pixel.
    private const int NoPixel = -2;

    /// <summary>An empty picture or a card of no size covers no pixel and is not drawn.</summary>
    private bool Empty(in Card card)
    {
        var box = _used[card.Impostor].Boxes[card.View];
        return !((box.Z - box.X) * card.Size > 0f && (box.W - box.Y) * card.Size > 0f);
    }

    /// <summary>Card <paramref name="i"/>'s point side, and where its box falls and its class when it can take part in the cover.</summary>
    private void PlaceOne(int i, in Matrix4x4 mvp, in PointSight view)
    {
        ref readonly var card = ref _pending[i];
        var impostor = _used[card.Impostor];
        _sides[i] = 0f;
        _sizes[i] = -1;
        // The card covers only the part of its picture the mesh shows (x and y from −1 to 1 across the picture).
        var box = impostor.Boxes[card.View];
        var half = new Vector2(box.Z - box.X, box.W - box.Y) * (0.5f * card.Size);
        if (Empty(card))
        {
            _sizes[i] = NoPixel;
            return;
        }
        var center = card.Center + _right * ((box.X + box.Z) * 0.5f * card.Size) + _up * ((box.Y + box.W) * 0.5f * card.Size);
        var clip = Vector4.Transform(new Vector4(center, 1f), mvp);
        float side = PointSide(clip, half, view);
        _sides[i] = side;
        if (!(side > 0f) || impostor.Covers[card.View] is not { } cover)
            return;
        // Pixels from the viewport's lower left, as the driver places the point.
        var pixel = (new Vector2(clip.X, clip.Y) / clip.W + Vector2.One) * view.HalfViewport;
        var halfPixels = half * view.PixelScale / clip.W;
        _corners[i] = pixel - Vector2.Abs(halfPixels);
        _sizes[i] = cover.ClassOf(halfPixels, _corners[i]);
    }

    /// <summary>Offers every card, nearest first, to the words <paramref name="band"/> of the cover.</summary>
    private void OfferBand(int band)
    {
        var shows = _drawn.AsSpan(band * _bandWords, _bandWords);
        foreach (int i in _nearestFirst.AsSpan(0, _count))
        {
            var stamp = _stamps[i];
            if (stamp == null)
                continue;
            var corner = _corners[i];
            // Cards wholly outside the band are hidden in it.
            if (CardCover.WordOf(corner.X + stamp.Width - 1) < band || CardCover.WordOf(corner.X) > band)
                continue;
            if (_cover.Offer(corner, stamp, band, band + 1))
                shows[i >> 6] |= 1UL << (i & 63);
        }
    }

    private readonly struct PlaceJob(ImpostorBatch batch, Matrix4x4 mvp, PointSight view) : IRangeJob
    {
        private readonly Matrix4x4 _mvp = mvp;

        public void Execute(int index) => batch.PlaceOne(index, _mvp, view);
    }

    private readonly struct BandJob(ImpostorBatch batch) : IRangeJob
    {
        public void Execute(int index) => batch.OfferBand(index);
    }

    /// <summary>
    /// Writes the cards <paramref name="shown"/>, taken in <paramref name="order"/> (positions in
    /// <paramref name="shown"/>), as point vertices or quad vertices as <see cref="Sift"/> decided,
    /// and notes where each group of pictures starts; returns how many of each it wrote.
    /// </summary>
    private (int Points, int QuadVertices) Fill(ReadOnlySpan<Card> cards, ReadOnlySpan<int> shown, ReadOnlySpan<int> order)
    {
        _groups.Clear();
        int points = 0, quads = 0;
        int s = 0;
        while (s < order.Length)
        {
            int index = cards[shown[order[s]]].Impostor;
            var impostor = _used[index];
            int firstPoint = points, firstQuad = quads;
            for (; s < order.Length && cards[shown[order[s]]].Impostor == index; s++)
            {
                int i = shown[order[s]];
                ref readonly var card = ref cards[i];
                var vertex = new CardVertex(card.Center, card.Size, card.Color0, card.Color1, card.Color2, card.View, card.LitMask);
                if (_sides[i] > 0f)
                {
                    _points[points++] = vertex;
                    continue;
                }
                if (_quads.Length < quads + QuadCorners.Length)
                    Array.Resize(ref _quads, Math.Max(quads + QuadCorners.Length, _quads.Length * 2));
                foreach (int corner in QuadCorners)
                    _quads[quads++] = vertex.AtCorner(corner);
            }
            _groups.Add(new Group(impostor, firstPoint, points - firstPoint, firstQuad, quads - firstQuad));
        }
        return (points, quads);
    }

    /// <summary>What deciding and sizing points needs of this frame's view; null where the viewport is unknown.</summary>
    private PointSight? SightOf(in Matrix4x4 mvp)
    {
        if (!GlPoints.TryViewport(out int width, out int height))
            return null;
        // The camera's axes in clip space: how far one world unit across the card moves on the screen at w = 1.
        var right = Vector4.Transform(new Vector4(_right, 0f), mvp);
        var up = Vector4.Transform(new Vector4(_up, 0f), mvp);
        var halfViewport = new Vector2(width * 0.5f, height * 0.5f);
        return new PointSight(new Vector2(right.X, up.Y) * halfViewport, halfViewport, _maxPointSide);
    }

    /// <summary>
    /// The side in pixels of the point that draws a card whose centre is at <paramref name="clip"/>
    /// (clip space) and whose half width and height are <paramref name="half"/> (world units), or 0
    /// when the card must be a quad: behind the eye, larger than the driver draws points, or with
    /// its square reaching the viewport's edge (a driver may drop a point whose centre leaves the
    /// view, and a point is not cut at the viewport's edge as triangles are).
    /// </summary>
    internal static float PointSide(Vector4 clip, Vector2 half, in PointSight sight)
    {
        if (!(clip.W > 0f))
            return 0f;
        var halfPixels = Vector2.Abs(half * sight.PixelScale) / clip.W;
        float side = 2f * MathF.Max(halfPixels.X, halfPixels.Y) + 1f;
        float reach = side * 0.5f + PointMargin;
        bool fits = side + PointMargin <= sight.MaxSide
            && MathF.Abs(clip.X / clip.W) * sight.HalfViewport.X + reach <= sight.HalfViewport.X
            && MathF.Abs(clip.Y / clip.W) * sight.HalfViewport.Y + reach <= sight.HalfViewport.Y;
        return fits ? side : 0f;
    }

    /// <summary>
    /// What <see cref="PointSide"/> needs of a frame: pixels per world unit along the camera's right
    /// and up at w = 1 (signed as they run on the screen), half the viewport in pixels, and the
    /// driver's largest point.
    /// </summary>
    internal readonly record struct PointSight(Vector2 PixelScale, Vector2 HalfViewport, float MaxSide);

    /// <summary>The cards of one set of pictures: where its points and its quad vertices start in the buffer, and how many.</summary>
    private readonly record struct Group(Impostor Impostor, int FirstPoint, int Points, int FirstQuadVertex, int QuadVertices);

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
    public static float YawOf(Vector3 direction) => HeadingOf(direction) is var yaw && float.IsNaN(yaw) ? 0f : yaw;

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
                Array.Fill(impostor.Covers, null);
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
                    impostor.Covers[v] = null;
                    continue;
                }
                // Texel edges to picture coordinates; row 0 is the bottom of the picture.
                static float Edge(int texel) => Math.Clamp(texel, 0, Cell) * (2f / Cell) - 1f;
                impostor.Boxes[v] = new Vector4(Edge(minX - 1), Edge(minY - 1), Edge(maxX + 2), Edge(maxY + 2));
                var view = pixels + v * Cell;
                int stride = image.Width;
                // The card's fragment program drops texels of alpha below one half: 128 of 255 and up are kept.
                impostor.Covers[v] = new PictureCover(Math.Max(minX - 1, 0), Math.Max(minY - 1, 0), Math.Min(maxX + 2, Cell), Math.Min(maxY + 2, Cell),
                    (x, y) => view[y * stride + x].A >= 128);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < _buffers.Length; i++)
        {
            _buffers[i]?.Dispose();
            _buffers[i] = null;
        }
        _quadProgram.Dispose();
        _pointProgram?.Dispose();
        Raylib.UnloadMaterial(_bakeMaterial);
    }

    /// <summary>The pictures of one mesh and the cards of it waiting to be drawn.</summary>
    internal sealed class Impostor : IDisposable
    {
        public RenderTexture2D Atlas;
        public Vector3 Forward;
        public float CameraYaw;

        /// <summary>Per view: left, bottom, right, top of what the picture shows, from −1 to 1.</summary>
        public readonly Vector4[] Boxes = new Vector4[Views];

        /// <summary>Per view: where the picture is opaque within its box, for <see cref="CardCover"/>; null where unknown.</summary>
        public readonly PictureCover?[] Covers = new PictureCover?[Views];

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

    /// <summary>One of the two card programs and its uniforms.</summary>
    private sealed class CardProgram : IDisposable
    {
        private readonly Shader _shader;
        private readonly int _mvp;
        private readonly int _cameraRight;
        private readonly int _cameraUp;
        private readonly int _pixelScale;
        private readonly int _boxes;
        private readonly int _texture;

        public CardProgram(bool points)
        {
            string defines = points ? "#version 330\n#define POINTS\n" : "#version 330\n";
            _shader = Raylib.LoadShaderFromMemory(defines + CardVertexShader, defines + CardFragmentShader);
            _mvp = Raylib.GetShaderLocation(_shader, "mvp");
            _cameraRight = Raylib.GetShaderLocation(_shader, "cameraRight");
            _cameraUp = Raylib.GetShaderLocation(_shader, "cameraUp");
            _pixelScale = Raylib.GetShaderLocation(_shader, "pixelScale");
            _boxes = Raylib.GetShaderLocation(_shader, "boxes");
            _texture = Raylib.GetShaderLocation(_shader, "texture0");
        }

        /// <summary>False when the program did not build and Raylib's default stands in for it.</summary>
        public bool Compiled => _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();

        /// <summary>Makes the program current with this frame's view (<paramref name="mvp"/> as row vectors).</summary>
        public void Begin(in Matrix4x4 mvp, Vector3 right, Vector3 up, Vector2 pixelScale)
        {
            Rlgl.EnableShader(_shader.Id);
            Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(mvp));
            Rlgl.SetUniform(_cameraRight, &right, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(_cameraUp, &up, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(_pixelScale, &pixelScale, (int)ShaderUniformDataType.Vec2, 1);
            int unit = 0;
            Rlgl.SetUniform(_texture, &unit, (int)ShaderUniformDataType.Sampler2D, 1);
        }

        /// <summary>Draws with <paramref name="impostor"/>'s pictures from now on.</summary>
        public void Show(Impostor impostor)
        {
            Rlgl.EnableTexture(impostor.Atlas.Texture.Id);
            fixed (Vector4* boxes = impostor.Boxes)
                Rlgl.SetUniform(_boxes, boxes, (int)ShaderUniformDataType.Vec4, Views);
        }

        public void Dispose() => Raylib.UnloadShader(_shader);
    }
}
