using System.Numerics;
using System.Runtime.InteropServices;
using Volley.Desktop.Rendering;

namespace Volley.Desktop.Tests;

/// <summary>A card is drawn as one point only where a point shows exactly what its quad shows.</summary>
public class CardPointTests
{
    // A 540 x 960 viewport, one world unit 100 pixels across at w = 1, points up to 64 pixels.
    private static readonly ImpostorBatch.PointSight Sight = new(new Vector2(100f, 100f), new Vector2(270f, 480f), 64f);

    [Theory]
    // Screen x and y of the card's centre in pixels from the viewport's centre, its half width and height (world), w.
    [InlineData(0f, 0f, 0.05f, 0.1f, 1f, 21f)]
    [InlineData(0f, 0f, 0.1f, 0.05f, 2f, 11f)]
    [InlineData(-200f, 300f, 0.05f, 0.05f, 1f, 11f)]
    // Against the edges: the square of 21 pixels must keep clear of them.
    [InlineData(258f, 0f, 0.05f, 0.1f, 1f, 0f)]
    [InlineData(-258f, 0f, 0.05f, 0.1f, 1f, 0f)]
    [InlineData(0f, 468f, 0.05f, 0.1f, 1f, 0f)]
    [InlineData(0f, -468f, 0.05f, 0.1f, 1f, 0f)]
    [InlineData(300f, 0f, 0.05f, 0.1f, 1f, 0f)]
    // Larger than the driver draws points.
    [InlineData(0f, 0f, 0.05f, 0.4f, 1f, 0f)]
    // At or behind the eye.
    [InlineData(0f, 0f, 0.05f, 0.1f, 0f, 0f)]
    [InlineData(0f, 0f, 0.05f, 0.1f, -1f, 0f)]
    [InlineData(0f, 0f, float.NaN, 0.1f, 1f, 0f)]
    public void Only_a_card_whose_square_lies_inside_the_view_and_the_size_limit_is_a_point(
        float pixelX, float pixelY, float halfWidth, float halfHeight, float w, float side)
    {
        var clip = new Vector4(pixelX / Sight.HalfViewport.X * w, pixelY / Sight.HalfViewport.Y * w, 0.5f * w, w);

        Assert.Equal(side, ImpostorBatch.PointSide(clip, new Vector2(halfWidth, halfHeight), Sight), 3);
    }

    [Fact]
    public void A_card_vertex_is_laid_out_as_its_attributes_read_it()
    {
        var vertex = new CardVertex(new Vector3(1f, 2f, 3f), 4f, 0x0302_01, 0x0605_04, 0x0908_07, view: 7, litMask: 5).AtCorner(3);
        var bytes = MemoryMarshal.AsBytes(new[] { vertex }.AsSpan());

        Assert.Equal(CardVertex.Stride, bytes.Length);
        Assert.Equal([1f, 2f, 3f, 4f, 0x0302_01, 0x0605_04, 0x0908_07], MemoryMarshal.Cast<byte, float>(bytes[..CardVertex.ExtrasOffset]).ToArray());
        Assert.Equal(new byte[] { 7, 5, 3, 0 }, bytes[CardVertex.ExtrasOffset..].ToArray());
    }
}
