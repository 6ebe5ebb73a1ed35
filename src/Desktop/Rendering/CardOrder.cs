namespace Volley.Desktop.Rendering;

/// <summary>
/// The order cards are drawn in: grouped by their pictures, nearest first within a group. A stable
/// radix sort of 64-bit keys (<see cref="Key"/>), so ten thousand cards cost a few passes over
/// their keys instead of a comparison sort through a delegate; cards with equal keys keep the order
/// they were added in. Reuses its buffers from frame to frame. Window thread only.
/// </summary>
internal sealed class CardOrder
{
    private const int DigitBits = 11;
    private const int Radix = 1 << DigitBits;
    private const int Digits = (64 + DigitBits - 1) / DigitBits;

    private readonly int[] _counts = new int[Digits * Radix];
    private ulong[] _keys = [];
    private ulong[] _keysOut = [];
    private int[] _order = [];
    private int[] _orderOut = [];

    /// <summary>
    /// The sort key of a card of pictures number <paramref name="impostor"/> (0 or more) at
    /// <paramref name="depth"/> along the view: by picture first, then by depth, smaller first.
    /// </summary>
    public static ulong Key(int impostor, float depth) => (ulong)(uint)impostor << 32 | DepthBits(depth);

    /// <summary>
    /// <paramref name="depth"/>'s bits turned so that their order as unsigned numbers is the order of
    /// the depths: negative numbers have their bits flipped, positive ones their sign bit set
    /// (−0 comes just before +0).
    /// </summary>
    public static uint DepthBits(float depth)
    {
        uint bits = BitConverter.SingleToUInt32Bits(depth);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }

    /// <summary>
    /// The positions of <paramref name="keys"/> in ascending key order, equal keys in the order they
    /// come. The span is valid until the next call.
    /// </summary>
    public ReadOnlySpan<int> Sort(ReadOnlySpan<ulong> keys)
    {
        int n = keys.Length;
        if (_keys.Length < n)
        {
            int size = Math.Max(n, _keys.Length * 2);
            _keys = new ulong[size];
            _keysOut = new ulong[size];
            _order = new int[size];
            _orderOut = new int[size];
        }
        var counts = _counts.AsSpan();
        counts.Clear();
        for (int i = 0; i < n; i++)
        {
            ulong key = keys[i];
            _keys[i] = key;
            _order[i] = i;
            for (int d = 0; d < Digits; d++)
                counts[d * Radix + DigitOf(key, d)]++;
        }

        for (int d = 0; d < Digits; d++)
        {
            var count = counts.Slice(d * Radix, Radix);
            // A digit all keys share moves nothing: the picture numbers' high bits, a depth's exponent.
            if (n == 0 || count[DigitOf(_keys[0], d)] == n)
                continue;
            int sum = 0;
            for (int b = 0; b < Radix; b++)
            {
                int c = count[b];
                count[b] = sum;
                sum += c;
            }
            for (int i = 0; i < n; i++)
            {
                ulong key = _keys[i];
                int to = count[DigitOf(key, d)]++;
                _keysOut[to] = key;
                _orderOut[to] = _order[i];
            }
            (_keys, _keysOut) = (_keysOut, _keys);
            (_order, _orderOut) = (_orderOut, _order);
        }
        return _order.AsSpan(0, n);
    }

    private static int DigitOf(ulong key, int digit) => (int)((key >> (digit * DigitBits)) & (Radix - 1));
}
