using System.Buffers.Binary;
using System.IO.Compression;

namespace Volley.Desktop;

/// <summary>
/// Writes 8-bit RGB (or, for icons, RGBA) PNG files from top-down RGBA rows, quickly rather than
/// small (fastest deflate, no row filters): for saving many frames of a run. Safe on any thread.
/// </summary>
internal static class PngWriter
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Encodes <paramref name="rgba"/> (<paramref name="width"/> × <paramref name="height"/> pixels, top row first); alpha is dropped unless <paramref name="keepAlpha"/>.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, bool keepAlpha = false)
    {
        int channels = keepAlpha ? 4 : 3;
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException("the pixels do not fill the image", nameof(rgba));
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        header[9] = (byte)(keepAlpha ? 6 : 2);
        WriteChunk(file, "IHDR", header);

        using var data = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + width * channels];
            for (int y = 0; y < height; y++)
            {
                var src = rgba.Slice(y * width * 4, width * 4);
                for (int x = 0, o = 1; x < width; x++, o += channels)
                {
                    row[o] = src[x * 4];
                    row[o + 1] = src[x * 4 + 1];
                    row[o + 2] = src[x * 4 + 2];
                    if (keepAlpha)
                        row[o + 3] = src[x * 4 + 3];
                }
                z.Write(row);
            }
        }
        WriteChunk(file, "IDAT", data.GetBuffer().AsSpan(0, (int)data.Length));
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream stream, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++)
            head[4 + i] = (byte)type[i];
        stream.Write(head);
        stream.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, head[4..]), data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        stream.Write(tail);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
