using System.Numerics;
using Volley.Desktop.Rendering;

namespace Volley.Desktop.Tests;

/// <summary>
/// A far mesh drawn as a card must show whole: nothing it stands on may cover part of its card, and
/// a flat plate is no card at all.
/// </summary>
public class CardPlacementTests
{
    /// <summary>A camera behind and above the board looking down at <paramref name="pitchDegrees"/>, at <paramref name="distance"/> from the origin.</summary>
    private static CardCamera LookingDown(float pitchDegrees, float distance, bool orthographic = false)
    {
        float pitch = pitchDegrees * MathF.PI / 180f;
        var forward = new Vector3(0f, -MathF.Sin(pitch), MathF.Cos(pitch));
        var up = new Vector3(0f, MathF.Cos(pitch), MathF.Sin(pitch));
        return new CardCamera(-forward * distance, forward, Vector3.UnitX, up, orthographic);
    }

    [Theory]
    // A cannon: a low, deep carriage; a unit: taller than wide; a slot-sized block.
    [InlineData(0.5f, 0.35f, 0.6f, 20f, false)]
    [InlineData(0.5f, 0.35f, 0.6f, 45f, false)]
    [InlineData(0.5f, 0.35f, 0.6f, 70f, false)]
    [InlineData(0.25f, 0.5f, 0.15f, 35f, false)]
    [InlineData(0.9f, 0.5f, 0.9f, 45f, false)]
    [InlineData(0.5f, 0.35f, 0.6f, 45f, true)]
    public void Every_point_of_a_mesh_on_the_ground_shows_on_its_card_above_the_ground(
        float halfWidth, float halfHeight, float halfDepth, float pitch, bool orthographic)
    {
        var camera = LookingDown(pitch, 30f, orthographic);
        // Standing on the ground (y = 0) a little off the camera's axis.
        var boxCenter = new Vector3(1.5f, halfHeight, 2f);
        var extents = new Vector3(halfWidth, halfHeight, halfDepth);
        float radius = extents.Length();

        var (cardCenter, size) = ImpostorBatch.Place(boxCenter, radius, camera);

        for (int corner = 0; corner < 8; corner++)
        {
            var point = boxCenter + extents * new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
            // Where the sight line to the point crosses the card's plane.
            var eye = orthographic ? point - camera.Forward * 100f : camera.Position;
            var ray = Vector3.Normalize(point - eye);
            float t = Vector3.Dot(cardCenter - eye, camera.Forward) / Vector3.Dot(ray, camera.Forward);
            var onCard = eye + ray * t;
            Assert.True(onCard.Y >= -1e-4f, $"corner {corner} shows at height {onCard.Y}: the ground covers it");
            Assert.True(Vector3.Distance(eye, onCard) <= Vector3.Distance(eye, point) + 1e-4f, $"corner {corner}: the card lies behind the mesh");
        }
        // The card still covers what the mesh covers on the screen.
        if (orthographic)
            Assert.Equal(radius, size, 5);
        else
        {
            float depthBefore = Vector3.Dot(boxCenter - camera.Position, camera.Forward);
            float depthAfter = Vector3.Dot(cardCenter - camera.Position, camera.Forward);
            Assert.Equal(radius / depthBefore, size / depthAfter, 5);
        }
    }

    [Theory]
    // Slot pads and tiles, also turned about y: flat.
    [InlineData(0.9f, 0.09f, 0.9f, 0f, false)]
    [InlineData(0.9f, 0.09f, 0.9f, 45f, false)]
    [InlineData(3f, 0.05f, 20f, 90f, false)]
    // Units, cannons, posts: standing.
    [InlineData(0.25f, 0.5f, 0.15f, 0f, true)]
    [InlineData(0.5f, 0.35f, 0.6f, 30f, true)]
    [InlineData(0.1f, 1.5f, 0.1f, 0f, true)]
    public void Flat_plates_are_no_cards(float x, float y, float z, float yawDegrees, bool standsUp)
    {
        var placed = Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(2f, 0f, 5f);

        Assert.Equal(standsUp, ImpostorBatch.StandsUp(new Vector3(x, y, z), placed));
    }

    [Fact]
    public void A_plate_tipped_onto_its_edge_stands_up()
    {
        var tipped = Matrix4x4.CreateRotationX(MathF.PI / 2f);

        Assert.True(ImpostorBatch.StandsUp(new Vector3(0.9f, 0.09f, 0.9f), tipped));
    }
}
