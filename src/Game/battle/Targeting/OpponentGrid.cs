using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Volley.Game.Battle.Targeting;

/// <summary>
/// The other side's positions sorted into a uniform grid, so that a search looks only at the
/// opponents in the 27 cells around the searching unit instead of at all of them. Gives exactly the
/// answer of the plain in-order search (<see cref="NearestOpponentSearch.CalcMostNearPos"/>).
/// </summary>
/// <remarks>
/// <para>Why 27 cells are enough: the plain search measures with <see cref="Vector3.Distance"/> in
/// single precision. If two coordinates are 1 or more apart, their rounded difference is at least 1
/// (1 is representable and rounding is monotonic), so the rounded distance is at least 1 and the
/// opponent is out of reach. Every opponent in reach is therefore less than 1 away on each axis,
/// and the floors of its coordinates differ from the searcher's by at most one. Cells are unit
/// cells at integer coordinates, or power-of-two multiples of them when the occupied box would
/// need too many cells; floors of coordinates scaled by a power of two keep the property.</para>
/// <para>Candidates are stored coordinate by coordinate in cell order. A vector pass rejects those
/// whose squared distance is clearly beyond reach; each survivor is then measured exactly as the
/// plain search measures it, with <see cref="Vector3.Distance"/> on the same two points, so equal
/// distances stay equal and ties fall to the lowest index as they do there.</para>
/// <para>Opponents with an infinite or NaN coordinate are never in reach of anything (their
/// distance is infinite or NaN, and NaN is not less than the reach), so they are left out; a
/// searcher with such a coordinate finds nothing.</para>
/// <para>Build on one thread; after that any number of threads may search at once.</para>
/// </remarks>
internal sealed class OpponentGrid
{
    // Squared distances at or above this cannot come from a distance below 1, however the squares
    // are summed; candidates below it are measured exactly.
    private const float PrefilterLimit = 1.0009765625f;

    // Vector loads run up to 7 lanes past the end of a cell range. Past the last candidate they
    // read these NaN slots, which never pass the prefilter; inside the array they read
    // neighbouring cells' candidates, which are measured like any other and can only be in reach
    // if they are genuine candidates anyway.
    private const int Padding = 16;

    private const int MinCellBudget = 4096;
    private const int MaxCellBudget = 1 << 22;

    private float[] _x = new float[Padding];
    private float[] _y = new float[Padding];
    private float[] _z = new float[Padding];
    private int[] _index = [];
    private int[] _cellOf = [];
    private int[] _cellStart = new int[2];
    private int _count;
    private int _nx;
    private int _ny;
    private int _nz;
    private float _scale = 1f;
    private float _baseX;
    private float _baseY;
    private float _baseZ;

    /// <summary>Opponents in the grid (those with finite coordinates).</summary>
    public int Count => _count;

    /// <summary>
    /// Sorts <paramref name="characterPos"/> into the grid, replacing what it held. Reuses its
    /// buffers: allocates only when a pass has more opponents or cells than any before it.
    /// </summary>
    public void Build(ReadOnlySpan<Vector3> characterPos)
    {
        int m = characterPos.Length;
        EnsureLength(ref _cellOf, m);

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        int finite = 0;
        for (int i = 0; i < m; i++)
        {
            var p = characterPos[i];
            if (IsFinite(p))
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                finite++;
            }
        }

        _count = finite;
        if (finite == 0)
        {
            _nx = _ny = _nz = 0;
            return;
        }

        ChooseCells(min, max, finite);

        int cells = _nx * _ny * _nz;
        EnsureLength(ref _cellStart, cells + 2);
        var start = _cellStart.AsSpan(0, cells + 2);
        start.Clear();

        // Counting sort in index order, so each cell lists its opponents by ascending index.
        // Counts go two places up; after the prefix sum, start[c + 1] is where cell c begins, and
        // scattering advances it to where cell c + 1 begins, leaving start[c] as cell c's start.
        var cellOf = _cellOf.AsSpan(0, m);
        for (int i = 0; i < m; i++)
        {
            var p = characterPos[i];
            if (IsFinite(p))
            {
                int cell = CellOf(p);
                cellOf[i] = cell;
                start[cell + 2]++;
            }
            else
            {
                cellOf[i] = -1;
            }
        }

        for (int c = 2; c < start.Length; c++)
        {
            start[c] += start[c - 1];
        }

        EnsureLength(ref _x, finite + Padding);
        EnsureLength(ref _y, finite + Padding);
        EnsureLength(ref _z, finite + Padding);
        EnsureLength(ref _index, finite + Padding);
        var xs = _x.AsSpan();
        var ys = _y.AsSpan();
        var zs = _z.AsSpan();
        var index = _index.AsSpan();
        for (int i = 0; i < m; i++)
        {
            int cell = cellOf[i];
            if (cell < 0)
            {
                continue;
            }

            int slot = start[cell + 1]++;
            var p = characterPos[i];
            xs[slot] = p.X;
            ys[slot] = p.Y;
            zs[slot] = p.Z;
            index[slot] = i;
        }

        xs.Slice(finite, Padding).Fill(float.NaN);
        ys.Slice(finite, Padding).Fill(float.NaN);
        zs.Slice(finite, Padding).Fill(float.NaN);
        index.Slice(finite, Padding).Fill(-1);
    }

    /// <summary>
    /// The nearest opponent strictly within 1.0 of <paramref name="pos"/>, by the plain search's
    /// rules: (position, distance, index), or (zero vector, −1, −1) when there is none.
    /// </summary>
    public (Vector3 targetPos, float distance, int charaIndex) Find(Vector3 pos)
    {
        if (_count == 0 || !IsFinite(pos))
        {
            return (Vector3.Zero, -1f, -1);
        }

        float qx = MathF.Floor(pos.X * _scale) - _baseX;
        float qy = MathF.Floor(pos.Y * _scale) - _baseY;
        float qz = MathF.Floor(pos.Z * _scale) - _baseZ;
        if (!(qx >= -1f && qx <= _nx && qy >= -1f && qy <= _ny && qz >= -1f && qz <= _nz))
        {
            return (Vector3.Zero, -1f, -1);
        }

        var range = new CellRange((int)qx, (int)qy, (int)qz, _nx, _ny, _nz);
        var best = new Best(-1);
        Scan(pos, range, ref best);

        if (best.Index >= 0 && best.Index > best.ZeroIndex)
        {
            return (SlotPosition(best.Slot), best.Distance, best.Index);
        }

        if (best.ZeroIndex < 0)
        {
            return (Vector3.Zero, -1f, -1);
        }

        // An opponent at distance 0 does not stay the answer: the plain search replaces it by the
        // next one in reach, and then keeps the nearest of those after it. So the answer is the
        // nearest among the opponents beyond the last one at distance 0, if any is in reach.
        int zeroIndex = best.ZeroIndex;
        int zeroSlot = best.ZeroSlot;
        var after = new Best(zeroIndex);
        Scan(pos, range, ref after);
        if (after.Index >= 0)
        {
            return (SlotPosition(after.Slot), after.Distance, after.Index);
        }

        return (SlotPosition(zeroSlot), 0f, zeroIndex);
    }

    private void Scan(Vector3 pos, in CellRange range, ref Best best)
    {
        var start = _cellStart;
        for (int cz = range.ZLo; cz <= range.ZHi; cz++)
        {
            for (int cy = range.YLo; cy <= range.YHi; cy++)
            {
                int row = ((cz * _ny) + cy) * _nx;
                int from = start[row + range.XLo];
                int to = start[row + range.XHi + 1];
                if (from < to)
                {
                    ScanSlots(pos, from, to, ref best);
                }
            }
        }
    }

    private void ScanSlots(Vector3 pos, int from, int to, ref Best best)
    {
        ref float x0 = ref MemoryMarshal.GetArrayDataReference(_x);
        ref float y0 = ref MemoryMarshal.GetArrayDataReference(_y);
        ref float z0 = ref MemoryMarshal.GetArrayDataReference(_z);

        if (Vector256.IsHardwareAccelerated)
        {
            var px = Vector256.Create(pos.X);
            var py = Vector256.Create(pos.Y);
            var pz = Vector256.Create(pos.Z);
            var limit = Vector256.Create(PrefilterLimit);
            for (int j = from; j < to; j += Vector256<float>.Count)
            {
                var dx = Vector256.LoadUnsafe(ref x0, (nuint)j) - px;
                var dy = Vector256.LoadUnsafe(ref y0, (nuint)j) - py;
                var dz = Vector256.LoadUnsafe(ref z0, (nuint)j) - pz;
                var squared = (dx * dx) + (dy * dy) + (dz * dz);
                uint near = Vector256.LessThan(squared, limit).ExtractMostSignificantBits();
                while (near != 0)
                {
                    Consider(pos, j + BitOperations.TrailingZeroCount(near), ref best);
                    near &= near - 1;
                }
            }
        }
        else if (Vector128.IsHardwareAccelerated)
        {
            var px = Vector128.Create(pos.X);
            var py = Vector128.Create(pos.Y);
            var pz = Vector128.Create(pos.Z);
            var limit = Vector128.Create(PrefilterLimit);
            for (int j = from; j < to; j += Vector128<float>.Count)
            {
                var dx = Vector128.LoadUnsafe(ref x0, (nuint)j) - px;
                var dy = Vector128.LoadUnsafe(ref y0, (nuint)j) - py;
                var dz = Vector128.LoadUnsafe(ref z0, (nuint)j) - pz;
                var squared = (dx * dx) + (dy * dy) + (dz * dz);
                uint near = Vector128.LessThan(squared, limit).ExtractMostSignificantBits();
                while (near != 0)
                {
                    Consider(pos, j + BitOperations.TrailingZeroCount(near), ref best);
                    near &= near - 1;
                }
            }
        }
        else
        {
            for (int j = from; j < to; j++)
            {
                float dx = Unsafe.Add(ref x0, j) - pos.X;
                float dy = Unsafe.Add(ref y0, j) - pos.Y;
                float dz = Unsafe.Add(ref z0, j) - pos.Z;
                if ((dx * dx) + (dy * dy) + (dz * dz) < PrefilterLimit)
                {
                    Consider(pos, j, ref best);
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Consider(Vector3 pos, int slot, ref Best best)
    {
        int index = _index[slot];
        if (index <= best.After)
        {
            return;
        }

        // Measured exactly as the plain search measures: same function, same argument order.
        float c = Vector3.Distance(pos, SlotPosition(slot));
        if (!(c < NearestOpponentSearch.characterCheck))
        {
            return;
        }

        if (c == 0f)
        {
            if (index > best.ZeroIndex)
            {
                best.ZeroIndex = index;
                best.ZeroSlot = slot;
            }
        }
        else if (c < best.Distance || (c == best.Distance && index < best.Index))
        {
            best.Distance = c;
            best.Index = index;
            best.Slot = slot;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector3 SlotPosition(int slot) => new(_x[slot], _y[slot], _z[slot]);

    private void ChooseCells(Vector3 min, Vector3 max, int finite)
    {
        long budget = Math.Clamp(4L * finite, MinCellBudget, MaxCellBudget);
        float scale = 1f;
        while (true)
        {
            // Floors of floats scaled by a power of two are exact; their differences are computed
            // in double only to size the grid, so huge boxes cannot overflow.
            double nx = (double)MathF.Floor(max.X * scale) - MathF.Floor(min.X * scale) + 1;
            double ny = (double)MathF.Floor(max.Y * scale) - MathF.Floor(min.Y * scale) + 1;
            double nz = (double)MathF.Floor(max.Z * scale) - MathF.Floor(min.Z * scale) + 1;
            if (nx * ny * nz <= budget)
            {
                _nx = (int)nx;
                _ny = (int)ny;
                _nz = (int)nz;
                break;
            }

            // Coarser cells keep the search exact; only clustered layouts spread over a huge box
            // get here, and they pay with more candidates per cell.
            scale *= 0.5f;
        }

        _scale = scale;
        _baseX = MathF.Floor(min.X * scale);
        _baseY = MathF.Floor(min.Y * scale);
        _baseZ = MathF.Floor(min.Z * scale);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CellOf(Vector3 p)
    {
        // Both operands are whole numbers and their exact difference is below the cell count
        // (far below 2^24), so the float subtraction is exact.
        int cx = (int)(MathF.Floor(p.X * _scale) - _baseX);
        int cy = (int)(MathF.Floor(p.Y * _scale) - _baseY);
        int cz = (int)(MathF.Floor(p.Z * _scale) - _baseZ);
        return (((cz * _ny) + cy) * _nx) + cx;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsFinite(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);

    private static void EnsureLength<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length)
        {
            buffer = new T[Math.Max(length, buffer.Length * 2)];
        }
    }

    /// <summary>The cells around a searcher's cell, clipped to the grid.</summary>
    private readonly struct CellRange
    {
        public readonly int XLo;
        public readonly int XHi;
        public readonly int YLo;
        public readonly int YHi;
        public readonly int ZLo;
        public readonly int ZHi;

        public CellRange(int cx, int cy, int cz, int nx, int ny, int nz)
        {
            XLo = Math.Max(cx - 1, 0);
            XHi = Math.Min(cx + 1, nx - 1);
            YLo = Math.Max(cy - 1, 0);
            YHi = Math.Min(cy + 1, ny - 1);
            ZLo = Math.Max(cz - 1, 0);
            ZHi = Math.Min(cz + 1, nz - 1);
        }
    }

    /// <summary>Running result of one search.</summary>
    private struct Best
    {
        /// <summary>Only opponents with a greater index count.</summary>
        public readonly int After;
        public float Distance;
        public int Index;
        public int Slot;
        public int ZeroIndex;
        public int ZeroSlot;

        public Best(int after)
        {
            After = after;
            Distance = float.PositiveInfinity;
            Index = -1;
            Slot = -1;
            ZeroIndex = -1;
            ZeroSlot = -1;
        }
    }
}
