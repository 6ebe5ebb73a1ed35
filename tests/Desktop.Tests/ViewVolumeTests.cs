using System.Numerics;
using Volley.Desktop.Rendering;

namespace Volley.Desktop.Tests;

/// <summary>What lies wholly outside the camera's view is left out; whatever reaches into it is kept.</summary>
public class ViewVolumeTests
{
    // A camera at the origin looking along +z, 60 degrees high, 9:16, seeing from 0.5 to 100.
    private static readonly ViewVolume Portrait = new(
        Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY)
        * Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 3f, 9f / 16f, 0.5f, 100f));

    // An orthographic camera 10 units above the origin looking down, 8 wide and 12 high.
    private static readonly ViewVolume TopDown = new(
        Matrix4x4.CreateLookAtLeftHanded(new Vector3(0f, 10f, 0f), Vector3.Zero, Vector3.UnitZ)
        * Matrix4x4.CreateOrthographicLeftHanded(8f, 12f, 1f, 50f));

    // The half-height of the portrait view at distance 10 is 10 tan 30° ≈ 5.77; its half-width 9/16 of that ≈ 3.25.
    [Theory]
    [InlineData(0f, 0f, 10f, 0.1f, true)]
    [InlineData(3.2f, 0f, 10f, 0.1f, true)]
    [InlineData(3.6f, 0f, 10f, 0.1f, false)]
    [InlineData(3.6f, 0f, 10f, 0.5f, true)]
    [InlineData(-3.6f, 0f, 10f, 0.1f, false)]
    [InlineData(0f, 6.2f, 10f, 0.1f, false)]
    [InlineData(0f, -6.2f, 10f, 0.3f, false)]
    [InlineData(0f, -6.2f, 10f, 0.6f, true)]
    [InlineData(0f, 0f, -1f, 0.4f, false)]
    [InlineData(0f, 0f, 0.2f, 0.4f, true)]
    [InlineData(0f, 0f, 101f, 0.5f, false)]
    [InlineData(0f, 0f, 101f, 2f, true)]
    public void A_perspective_view_keeps_spheres_that_reach_into_it(float x, float y, float z, float radius, bool seen) =>
        Assert.Equal(seen, Portrait.Sees(new Vector3(x, y, z), radius));

    [Theory]
    [InlineData(3.9f, 0f, 5.9f, 0.05f, true)]
    [InlineData(4.2f, 0f, 0f, 0.1f, false)]
    [InlineData(4.2f, 0f, 0f, 0.3f, true)]
    [InlineData(0f, 0f, -6.2f, 0.1f, false)]
    [InlineData(0f, 9.5f, 0f, 0.2f, false)]
    [InlineData(0f, -41f, 0f, 0.5f, false)]
    public void An_orthographic_view_keeps_spheres_that_reach_into_it(float x, float y, float z, float radius, bool seen) =>
        Assert.Equal(seen, TopDown.Sees(new Vector3(x, y, z), radius));
}
