using System.Numerics;

namespace Volley.Desktop.Rendering;

/// <summary>
/// Which pixels the cards shown so far fill with opaque texels, for leaving out cards that nearer
/// ones hide. Cards are offered nearest first: a card none of whose opaque pixels falls on an
/// unfilled pixel is hidden (<see cref="Offer"/> returns false) and need not be drawn; a card that
/// shows marks the pixels it fills. In a packed crowd most cards stand behind dozens of others, and
/// the software renderer would rasterise and depth-test every one of their pixels only to throw
/// them away.
/// <para>Everything errs on the side of drawing: a card's pixels come from a <see cref="CardStamp"/>
/// that holds every pixel it might show and only the pixels it shows for certain, and only cards
/// are occluders (what meshes hide is still drawn and left to the depth test).</para>
/// <para>Pixels are counted from the viewport's lower left corner like the driver's window
/// coordinates. <see cref="Begin"/> on the window thread; <see cref="Offer"/> from several threads
/// at once when each works on its own band of words.</para>
/// </summary>
internal sealed class CardCover
{
    private ulong[] _rows = [];
    private int _width;
    private int _height;
    private int _words;

    /// <summary>Starts a frame over a viewport of <paramref name="width"/> × <paramref name="height"/> pixels, nothing filled.</summary>
    public void Begin(int width, int height)
    {
        _width = Math.Max(0, width);
        _height = Math.Max(0, height);
        _words = (_width + 63) / 64;
        // Kept a column of words at a time, so threads working on bands of columns share no cache lines.
        int size = _words * _height;
        if (_rows.Length < size)
            _rows = new ulong[size];
        else
            Array.Clear(_rows, 0, size);
    }

    /// <summary>Words of 64 pixels across a row: the viewport can be worked on in bands of whole words (<see cref="Offer"/>).</summary>
    public int Words => _words;

    /// <summary>
    /// Offers a card whose picture box has its lower left corner at pixel coordinates
    /// <paramref name="corner"/>, drawn as <paramref name="stamp"/> says. False when the cards
    /// offered before fill every pixel it might show; otherwise marks the pixels it fills for
    /// certain and returns true. A card reaching past the viewport takes no part: it is drawn and
    /// fills nothing.
    /// <para>Only the pixels of words <paramref name="fromWord"/> to before <paramref name="toWord"/>
    /// of each row are read and marked, so bands of words may be worked on by several threads at
    /// once, each offering every card in the same order: a card is hidden when every band says so.
    /// A band that finds a card hidden marks nothing, and need not: all the pixels the card fills
    /// in it are filled already.</para>
    /// </summary>
    public bool Offer(Vector2 corner, CardStamp stamp, int fromWord = 0, int toWord = int.MaxValue)
    {
        if (!Fits(corner, stamp))
            return true;
        int x0 = (int)corner.X, y0 = (int)corner.Y;
        // The words of a row the stamp reaches, within the band.
        int first = Math.Max(fromWord, x0 >> 6);
        int last = Math.Min(Math.Min(toWord, _words), ((x0 + stamp.Width - 1) >> 6) + 1);
        if (last <= first)
            return false;
        int words = stamp.Words;
        var any = stamp.Any;
        bool hidden = true;
        for (int t = first; t < last && hidden; t++)
        {
            int column = t * _height + y0;
            for (int j = 0; j < stamp.Height; j++)
            {
                ulong need = Bits(any, j * words, words, 64 * t - x0);
                if ((_rows[column + j] & need) != need)
                {
                    hidden = false;
                    break;
                }
            }
        }
        if (hidden)
            return false;
        var solid = stamp.Solid;
        for (int t = first; t < last; t++)
        {
            int column = t * _height + y0;
            for (int j = stamp.SolidFrom; j < stamp.SolidTo; j++)
                _rows[column + j] |= Bits(solid, j * words, words, 64 * t - x0);
        }
        return true;
    }

    /// <summary>Whether a card with <paramref name="stamp"/> at <paramref name="corner"/> lies inside the viewport and so takes part.</summary>
    private bool Fits(Vector2 corner, CardStamp stamp) =>
        corner.X >= 0f && corner.Y >= 0f && corner.X + stamp.Width <= _width && corner.Y + stamp.Height <= _height;

    /// <summary>Which column of words pixel <paramref name="x"/> is in.</summary>
    public static int WordOf(float x) => (int)x >> 6;

    /// <summary>
    /// Bits <paramref name="offset"/> to <paramref name="offset"/> + 63 of the row of
    /// <paramref name="words"/> words at <paramref name="at"/> in <paramref name="bits"/>, zeros
    /// beyond the row's ends (the offset may be negative).
    /// </summary>
    private static ulong Bits(ulong[] bits, int at, int words, int offset)
    {
        if (offset <= -64 || offset >= 64 * words)
            return 0;
        if (offset < 0)
            return bits[at] << -offset;
        int k = offset >> 6, shift = offset & 63;
        ulong low = bits[at + k] >> shift;
        return shift == 0 || k + 1 >= words ? low : low | bits[at + k + 1] << (64 - shift);
    }

    /// <summary>True when pixel <paramref name="x"/>, <paramref name="y"/> is filled. For tests.</summary>
    internal bool Filled(int x, int y) => (_rows[(x >> 6) * _height + y] >> (x & 63) & 1UL) != 0;
}

/// <summary>
/// The pixels a card of one picture and one size class may show (<see cref="Any"/>) and shows for
/// certain (<see cref="Solid"/>), as bit rows from the bottom up, bit <c>i</c> of a row the
/// <c>i</c>-th pixel from the floor of the box's left edge. A size class covers every card whose
/// box is between two whole pixel heights and every place of its corner within a quarter of a pixel each way.
/// </summary>
internal sealed class CardStamp
{
    public CardStamp(int width, int height)
    {
        Width = width;
        Height = height;
        Words = (width + 63) / 64;
        Any = new ulong[Words * height];
        Solid = new ulong[Words * height];
    }

    /// <summary>Pixels across and up the stamp.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>Words per bit row.</summary>
    public int Words { get; }

    public ulong[] Any { get; }

    public ulong[] Solid { get; }

    /// <summary>The rows holding solid pixels: from <see cref="SolidFrom"/> to before <see cref="SolidTo"/>.</summary>
    public int SolidFrom { get; set; }

    public int SolidTo { get; set; }

    public bool AnyAt(int i, int j) => (Any[j * Words + (i >> 6)] >> (i & 63) & 1UL) != 0;

    public bool SolidAt(int i, int j) => (Solid[j * Words + (i >> 6)] >> (i & 63) & 1UL) != 0;
}

/// <summary>
/// Where one picture is opaque within its box, and the <see cref="CardStamp"/>s of the sizes its
/// cards were drawn at. The opaque texels are kept as running sums, so how many of any rectangle of
/// texels are opaque is four reads. Window thread only.
/// </summary>
internal sealed class PictureCover
{
    /// <summary>Cards less than this many pixels high take no part: they hide next to nothing.</summary>
    public const int MinHeight = 3;

    /// <summary>Cards more than this many pixels high or wide take no part (their stamps would be large).</summary>
    public const int MaxSide = 256;

    private readonly int _left, _bottom, _right, _top;
    // Opaque texels left of x and below y, for x from the box's left to its right and y likewise.
    private readonly int[] _sums;
    private readonly int _stride;
    private readonly CardStamp?[] _stamps = new CardStamp?[(MaxSide + 1) * Phases * Phases];
    private Vector2 _scale;

    /// <summary>
    /// The cover of the box <paramref name="left"/> to <paramref name="right"/> (texel columns, right
    /// exclusive) and <paramref name="bottom"/> to <paramref name="top"/> (texel rows from the bottom,
    /// top exclusive) of a picture whose texel (x, y) is opaque where <paramref name="opaque"/> says.
    /// </summary>
    public PictureCover(int left, int bottom, int right, int top, Func<int, int, bool> opaque)
    {
        _left = left;
        _bottom = bottom;
        _right = Math.Max(left, right);
        _top = Math.Max(bottom, top);
        _stride = _right - _left + 1;
        _sums = new int[_stride * (_top - _bottom + 1)];
        for (int y = _bottom; y < _top; y++)
        {
            int run = 0;
            for (int x = _left; x < _right; x++)
            {
                if (opaque(x, y))
                    run++;
                _sums[(y - _bottom + 1) * _stride + x - _left + 1] = _sums[(y - _bottom) * _stride + x - _left + 1] + run;
            }
        }
    }

    /// <summary>
    /// The class of a card whose box reaches <paramref name="half"/> pixels to either side and has
    /// its lower left corner at <paramref name="corner"/>: its whole pixel height, and where in its
    /// pixel the corner lies, to a quarter of a pixel each way; −1 when the card takes no part.
    /// Reads nothing that changes, so it may run on any thread.
    /// </summary>
    public int ClassOf(Vector2 half, Vector2 corner)
    {
        float width = 2f * MathF.Abs(half.X), height = 2f * MathF.Abs(half.Y);
        if (!(height >= MinHeight && height <= MaxSide && width >= 1f && width <= MaxSide) || _right <= _left || _top <= _bottom
            || !(corner.X >= 0f && corner.Y >= 0f && corner.X < int.MaxValue && corner.Y < int.MaxValue))
            return -1;
        int phaseX = Math.Min(Phases - 1, (int)((corner.X - MathF.Floor(corner.X)) * Phases));
        int phaseY = Math.Min(Phases - 1, (int)((corner.Y - MathF.Floor(corner.Y)) * Phases));
        return ((int)MathF.Floor(height) * Phases + phaseY) * Phases + phaseX;
    }

    // Steps of a pixel a card's corner is placed to, each way, in its class.
    private const int Phases = 4;

    /// <summary>
    /// The stamp of class <paramref name="cardClass"/> (<see cref="ClassOf"/>) for a frame that draws
    /// <paramref name="pixelScale"/> pixels per box unit across and up at w = 1, signed as the
    /// picture's axes run on the screen. Stamps are kept until the pixels per box unit change.
    /// </summary>
    public CardStamp StampOf(int cardClass, Vector2 pixelScale)
    {
        if (pixelScale != _scale)
        {
            Array.Clear(_stamps);
            _scale = pixelScale;
        }
        int phaseX = cardClass % Phases, phaseY = cardClass / Phases % Phases, size = cardClass / (Phases * Phases);
        return _stamps[cardClass] ??= Make(size, size + 1, phaseX, phaseY, pixelScale.X < 0f, pixelScale.Y < 0f);
    }

    /// <summary>
    /// The stamp of the cards whose box is from <paramref name="lowHeight"/> to <paramref name="highHeight"/>
    /// pixels high, with its corner in quarter <paramref name="phaseX"/>, <paramref name="phaseY"/> of its pixel.
    /// </summary>
    private CardStamp Make(float lowHeight, float highHeight, int phaseX, int phaseY, bool mirrorX, bool mirrorY)
    {
        // A card's width over its height: the box's in texels, stretched as the screen stretches the axes.
        float aspect = (_right - _left) * MathF.Abs(_scale.X) / ((_top - _bottom) * MathF.Abs(_scale.Y));
        // With room for the rounding of the card's own sizes.
        float lowWidth = lowHeight * aspect * 0.999f, highWidth = highHeight * aspect * 1.001f;
        var stamp = new CardStamp((int)MathF.Ceiling(highWidth) + 1, (int)MathF.Ceiling(highHeight) + 1);
        Span<int> columnFrom = stackalloc int[stamp.Width];
        Span<int> columnTo = stackalloc int[stamp.Width];
        Span<bool> columnSure = stackalloc bool[stamp.Width];
        for (int i = 0; i < stamp.Width; i++)
            Texels(i, phaseX, lowWidth, highWidth, mirrorX, _left, _right, out columnFrom[i], out columnTo[i], out columnSure[i]);
        int solidFrom = stamp.Height, solidTo = 0;
        for (int j = 0; j < stamp.Height; j++)
        {
            Texels(j, phaseY, lowHeight, highHeight, mirrorY, _bottom, _top, out int rowFrom, out int rowTo, out bool rowSure);
            if (rowTo < rowFrom)
                continue;
            for (int i = 0; i < stamp.Width; i++)
            {
                if (columnTo[i] < columnFrom[i])
                    continue;
                int opaque = Opaque(columnFrom[i], rowFrom, columnTo[i] + 1, rowTo + 1);
                int bit = j * stamp.Words + (i >> 6);
                if (opaque > 0)
                    stamp.Any[bit] |= 1UL << (i & 63);
                if (rowSure && columnSure[i] && opaque == (columnTo[i] - columnFrom[i] + 1) * (rowTo - rowFrom + 1))
                {
                    stamp.Solid[bit] |= 1UL << (i & 63);
                    solidFrom = Math.Min(solidFrom, j);
                    solidTo = Math.Max(solidTo, j + 1);
                }
            }
        }
        stamp.SolidFrom = solidFrom;
        stamp.SolidTo = solidTo;
        return stamp;
    }

    /// <summary>
    /// The texels along one axis that pixel <paramref name="i"/> (from the floor of the box's edge)
    /// may sample for any box from <paramref name="low"/> to <paramref name="high"/> pixels long and
    /// any place of its edge within quarter <paramref name="phase"/> of its pixel, a texel to spare on either side: from
    /// <paramref name="from"/> to <paramref name="to"/> (empty when <paramref name="to"/> is less),
    /// clamped to the box; <paramref name="sure"/> when the pixel lies inside the box in every case
    /// and the spare texels too.
    /// </summary>
    private static void Texels(int i, int phase, float low, float high, bool mirror, int boxFrom, int boxTo,
        out int from, out int to, out bool sure)
    {
        // The pixel's centre from the box's edge, as the edge moves across its quarter of a pixel.
        float near = i + 0.5f - (phase + 1f) / Phases, far = i + 0.5f - (float)phase / Phases;
        float a = near / high, b = near / low, c = far / high, d = far / low;
        float min = MathF.Min(MathF.Min(a, b), MathF.Min(c, d));
        float max = MathF.Max(MathF.Max(a, b), MathF.Max(c, d));
        if (mirror)
            (min, max) = (1f - max, 1f - min);
        int length = boxTo - boxFrom;
        int first = (int)MathF.Floor(boxFrom + Math.Max(min, 0f) * length) - 1;
        int last = (int)MathF.Floor(boxFrom + Math.Min(max, 1f) * length) + 1;
        sure = min > 0f && max < 1f && first >= boxFrom && last < boxTo;
        if (max < 0f || min > 1f)
        {
            from = 0;
            to = -1;
            sure = false;
            return;
        }
        from = Math.Max(first, boxFrom);
        to = Math.Min(last, boxTo - 1);
    }

    // Opaque texels from (x0, y0) to before (x1, y1).
    private int Opaque(int x0, int y0, int x1, int y1)
    {
        int s = _stride;
        x0 -= _left;
        x1 -= _left;
        y0 -= _bottom;
        y1 -= _bottom;
        return _sums[y1 * s + x1] - _sums[y0 * s + x1] - _sums[y1 * s + x0] + _sums[y0 * s + x0];
    }
}
