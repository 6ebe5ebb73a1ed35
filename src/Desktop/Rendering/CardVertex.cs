using System.Numerics;
using System.Runtime.InteropServices;

namespace Volley.Desktop.Rendering;

/// <summary>
/// What the card shaders read of one card, 32 bytes: where it stands and how large it is; its three
/// sub-mesh colours, each packed as red + 256 green + 65536 blue in one float (exact below 2^24,
/// and unpacked by the same arithmetic whatever the driver does with byte attributes); then four
/// bytes: the picture's view, the lit sub-meshes, and which corner of its quad the vertex is
/// (quads only; points ignore it).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly struct CardVertex
{
    /// <summary>Bytes from one vertex to the next.</summary>
    public const int Stride = 32;

    /// <summary>Byte offset of the colours, after the centre and the size.</summary>
    public const int ColorsOffset = 16;

    /// <summary>Byte offset of the view, lit mask and corner bytes.</summary>
    public const int ExtrasOffset = 28;

    public readonly Vector3 Center;
    public readonly float Size;
    public readonly Vector3 Colors;
    public readonly uint Extras;

    /// <summary>A card's vertex; <paramref name="view"/> and <paramref name="litMask"/> from 0 to 255.</summary>
    public CardVertex(Vector3 center, float size, float color0, float color1, float color2, int view, int litMask)
    {
        Center = center;
        Size = size;
        Colors = new Vector3(color0, color1, color2);
        Extras = (uint)(view & 0xFF) | (uint)(litMask & 0xFF) << 8;
    }

    private CardVertex(in CardVertex card, int corner)
    {
        this = card;
        Extras = (card.Extras & 0xFFFFu) | (uint)(corner & 0xFF) << 16;
    }

    /// <summary>This card's vertex at <paramref name="corner"/> of its quad: 0 top left, 1 bottom left, 2 bottom right, 3 top right.</summary>
    public CardVertex AtCorner(int corner) => new(this, corner);
}
