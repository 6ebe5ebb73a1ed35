namespace Volley.Desktop.Tests;

/// <summary>The game's icon: the Linux package's copy is what the code draws, and it has a shape.</summary>
public class WindowIconTests
{
    private static string PackagedIcon =>
        Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "packaging", "linux", "volley.png"));

    /// <summary>
    /// The packaged PNG is kept in the repository; after a change to the drawing, write it anew with
    /// <c>VOLLEY_WRITE_ICON=1 dotnet test tests/Desktop.Tests --filter WindowIconTests</c>.
    /// </summary>
    [Fact]
    public void The_packaged_icon_is_the_one_the_code_draws()
    {
        var png = WindowIcon.Png(WindowIcon.PackageSize);
        if (Environment.GetEnvironmentVariable("VOLLEY_WRITE_ICON") == "1")
            File.WriteAllBytes(PackagedIcon, png);

        Assert.True(File.Exists(PackagedIcon), $"{PackagedIcon} is missing");
        Assert.Equal(png, File.ReadAllBytes(PackagedIcon));
    }

    [Fact]
    public void The_icon_is_opaque_inside_and_clear_in_its_corners()
    {
        const int Size = 64;
        var image = PngImage.Decode(WindowIcon.Png(Size));

        Assert.Equal((Size, Size), (image.Width, image.Height));
        Assert.Equal(0, image[0, 0].A);
        Assert.Equal(0, image[Size - 1, Size - 1].A);
        Assert.Equal(255, image[Size / 2, Size / 2].A);
    }
}
