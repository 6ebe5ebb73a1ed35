using System.Numerics;
using Volley.Desktop.Rendering;

namespace Volley.Desktop.Tests;

/// <summary>The picture a far unit's card shows must be the one taken with the unit turned the same way relative to the camera.</summary>
public class ImpostorViewTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(180f)]
    [InlineData(-135f)]
    public void EachBakedHeadingPicksItsOwnPicture(float cameraYawDegrees)
    {
        float cameraYaw = cameraYawDegrees * MathF.PI / 180f;
        for (int v = 0; v < ImpostorBatch.Views; v++)
        {
            // The heading the pictures are taken at, nudged by less than half a step either way.
            foreach (float nudge in new[] { -0.3f, 0f, 0.3f })
            {
                float heading = cameraYaw + (v + nudge) * MathF.Tau / ImpostorBatch.Views;
                var forward = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * 2.5f;
                Assert.Equal(v, ImpostorBatch.ViewOf(forward, cameraYaw));
            }
        }
    }

    [Fact]
    public void UnitsFacingTheCameraAndAwayFromItUseOppositePictures()
    {
        var cameraForward = Vector3.Normalize(new Vector3(0f, -0.7f, 1f));
        float yaw = ImpostorBatch.YawOf(cameraForward);
        Assert.Equal(0, ImpostorBatch.ViewOf(Vector3.UnitZ, yaw));
        Assert.Equal(ImpostorBatch.Views / 2, ImpostorBatch.ViewOf(-Vector3.UnitZ, yaw));
        // A unit knocked onto its back still gets a picture rather than a bad index.
        Assert.InRange(ImpostorBatch.ViewOf(Vector3.UnitY, yaw), 0, ImpostorBatch.Views - 1);
    }
}
