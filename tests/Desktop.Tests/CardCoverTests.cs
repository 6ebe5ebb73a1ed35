using System.Numerics;
using Volley.Desktop.Rendering;

namespace Volley.Desktop.Tests;

/// <summary>
/// Leaving out hidden cards must never change the picture: checked against a software model of
/// what the card program draws (a pixel shows the texel under its centre, dropped outside the box
/// or where the texel is clear).
/// </summary>
public class CardCoverTests
{
    // A 40 × 60 texel picture inside a 128-texel cell: a body with a notch, a clear margin round it.
    private const int BoxLeft = 10, BoxBottom = 5, BoxRight = 50, BoxTop = 65;

    private static bool Opaque(int x, int y)
    {
        if (x < BoxLeft + 1 || x >= BoxRight - 1 || y < BoxBottom + 1 || y >= BoxTop - 1)
            return false;
        // A clear notch on the right, and a thin arm on the left.
        if (x > 38 && y > 40 && y < 52)
            return false;
        return x > 18 || (y > 30 && y < 34);
    }

    private static PictureCover Cover() => new(BoxLeft, BoxBottom, BoxRight, BoxTop, Opaque);

    /// <summary>One card on the screen: its box's lower left corner and size in pixels, and the screen's pixel scale (its signs mirror the picture).</summary>
    private readonly record struct Placed(Vector2 Corner, Vector2 Size, Vector2 PixelScale)
    {
        public Vector2 Half => Size * 0.5f * new Vector2(MathF.Sign(PixelScale.X), MathF.Sign(PixelScale.Y));

        /// <summary>Whether the card program draws pixel (x, y) of this card.</summary>
        public bool Draws(int x, int y)
        {
            float u = (x + 0.5f - Corner.X) / Size.X, v = (y + 0.5f - Corner.Y) / Size.Y;
            if (PixelScale.X < 0f)
                u = 1f - u;
            if (PixelScale.Y < 0f)
                v = 1f - v;
            if (!(u >= 0f && u <= 1f && v >= 0f && v <= 1f))
                return false;
            return Opaque((int)MathF.Floor(BoxLeft + u * (BoxRight - BoxLeft)), (int)MathF.Floor(BoxBottom + v * (BoxTop - BoxBottom)));
        }
    }

    private static Placed[] RandomCards(int seed, int count, Vector2 pixelScale, int width, int height)
    {
        var random = new Random(seed);
        var cards = new Placed[count];
        float aspect = (BoxRight - BoxLeft) * MathF.Abs(pixelScale.X) / ((BoxTop - BoxBottom) * MathF.Abs(pixelScale.Y));
        for (int i = 0; i < count; i++)
        {
            float h = 4f + (float)random.NextDouble() * 50f;
            var size = new Vector2(h * aspect, h);
            var corner = new Vector2((float)random.NextDouble() * (width - size.X - 2f), (float)random.NextDouble() * (height - size.Y - 2f));
            cards[i] = new Placed(corner, size, pixelScale);
        }
        return cards;
    }

    [Theory]
    [InlineData(1, 1f, 1f)]
    [InlineData(2, -1f, 1f)]
    [InlineData(3, 1f, -1f)]
    [InlineData(4, -0.8f, -1.3f)]
    public void A_stamp_holds_every_pixel_a_card_draws_and_only_pixels_it_draws_for_certain(int seed, float scaleX, float scaleY)
    {
        var cover = Cover();
        var scale = new Vector2(scaleX, scaleY);
        foreach (var card in RandomCards(seed, 300, scale, 400, 400))
        {
            int size = cover.ClassOf(card.Half, card.Corner);
            if (size < 0)
                continue;
            var stamp = cover.StampOf(size, scale);
            int x0 = (int)MathF.Floor(card.Corner.X), y0 = (int)MathF.Floor(card.Corner.Y);
            for (int y = y0 - 2; y < y0 + stamp.Height + 2; y++)
            {
                for (int x = x0 - 2; x < x0 + stamp.Width + 2; x++)
                {
                    int i = x - x0, j = y - y0;
                    bool inStamp = i >= 0 && j >= 0 && i < stamp.Width && j < stamp.Height;
                    bool draws = card.Draws(x, y);
                    if (draws)
                        Assert.True(inStamp && stamp.AnyAt(i, j), $"pixel {x},{y} of the card at {card.Corner} is drawn but not in the stamp");
                    if (inStamp && stamp.SolidAt(i, j))
                        Assert.True(draws, $"pixel {x},{y} of the card at {card.Corner} is solid in the stamp but not drawn");
                }
            }
        }
    }

    [Theory]
    [InlineData(11, 1f, 1f, false)]
    [InlineData(12, -1f, 1f, false)]
    [InlineData(13, 1f, 1f, true)]
    [InlineData(14, -1.2f, -0.9f, true)]
    public void Leaving_out_the_cards_found_hidden_changes_no_pixel(int seed, float scaleX, float scaleY, bool inBands)
    {
        const int width = 200, height = 150;
        var scale = new Vector2(scaleX, scaleY);
        // Nearest first: many cards on a small screen, so most stand behind others.
        var cards = RandomCards(seed, 400, scale, width, height);
        var cover = Cover();
        var map = new CardCover();
        map.Begin(width, height);
        var shown = new bool[cards.Length];
        var stamps = cards.Select(c => cover.ClassOf(c.Half, c.Corner) is var s and >= 0 ? cover.StampOf(s, scale) : null).ToArray();
        if (inBands)
        {
            // Each band on its own, all cards in order, as the job threads do it.
            for (int band = 0; band < map.Words; band++)
            {
                for (int i = 0; i < cards.Length; i++)
                    shown[i] |= stamps[i] == null || map.Offer(cards[i].Corner, stamps[i]!, band, band + 1);
            }
        }
        else
        {
            for (int i = 0; i < cards.Length; i++)
                shown[i] = stamps[i] == null || map.Offer(cards[i].Corner, stamps[i]!);
        }

        Assert.InRange(shown.Count(s => !s), cards.Length / 4, cards.Length);
        Assert.Equal(Winners(cards, _ => true, width, height), Winners(cards, i => shown[i], width, height));
    }

    [Fact]
    public void A_card_behind_the_body_of_a_nearer_one_is_hidden_but_not_one_that_peeks_out()
    {
        var cover = Cover();
        var scale = Vector2.One;
        var map = new CardCover();
        map.Begin(300, 300);
        // A pixel a texel: the box is 40 × 60 pixels, its body from x = 9 to 38 across it.
        CardStamp Stamp(Vector2 half, Vector2 corner) => cover.StampOf(cover.ClassOf(half, corner), scale);
        var nearHalf = new Vector2(20f, 30f);
        var smallHalf = new Vector2(3.4f, 5f);

        Assert.True(map.Offer(new Vector2(100.3f, 100.6f), Stamp(nearHalf, new Vector2(100.3f, 100.6f))));
        Assert.True(map.Filled(125, 120));
        Assert.False(map.Filled(101, 120));
        // Behind the body, the small card is hidden; an equal card right behind is not, since the
        // cover never counts a pixel on the edge of a card as filled.
        Assert.False(map.Offer(new Vector2(115.3f, 108.6f), Stamp(smallHalf, new Vector2(115.3f, 108.6f))));
        Assert.True(map.Offer(new Vector2(100.3f, 100.6f), Stamp(nearHalf, new Vector2(100.3f, 100.6f))));
        // Above the nearer card's head, and in its notch, it shows.
        Assert.True(map.Offer(new Vector2(115.3f, 155.6f), Stamp(smallHalf, new Vector2(115.3f, 155.6f))));
        Assert.True(map.Offer(new Vector2(132.3f, 136.6f), Stamp(smallHalf, new Vector2(132.3f, 136.6f))));
        // Reaching past the screen's edge, a card takes no part: drawn, filling nothing.
        Assert.True(map.Offer(new Vector2(280f, 10f), Stamp(nearHalf, new Vector2(280f, 10f))));
        Assert.False(map.Filled(290, 40));
    }

    /// <summary>For every pixel, which card shows there (−1 for none): the first of the cards kept that draws it.</summary>
    private static int[] Winners(Placed[] cards, Func<int, bool> kept, int width, int height)
    {
        var winners = Enumerable.Repeat(-1, width * height).ToArray();
        for (int i = 0; i < cards.Length; i++)
        {
            if (!kept(i))
                continue;
            var c = cards[i];
            for (int y = Math.Max(0, (int)c.Corner.Y - 1); y < Math.Min(height, (int)(c.Corner.Y + c.Size.Y) + 2); y++)
            {
                for (int x = Math.Max(0, (int)c.Corner.X - 1); x < Math.Min(width, (int)(c.Corner.X + c.Size.X) + 2); x++)
                {
                    if (winners[y * width + x] < 0 && c.Draws(x, y))
                        winners[y * width + x] = i;
                }
            }
        }
        return winners;
    }
}
