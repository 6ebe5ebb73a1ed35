namespace Volley.Desktop.Tests;

/// <summary>The options that save a run's frames and script its end, and the PNG files the frames are saved as.</summary>
public class FrameSavingTests
{
    [Fact]
    public void SaveFramesAndTheEndMomentsAreRead()
    {
        var o = DesktopOptions.Parse(["--save-frames", "out", "--every", "5", "--show", "retry"], out var error);

        Assert.Null(error);
        Assert.Equal(("out", 5, "retry"), (o!.SaveFramesPath, o.SaveEvery, o.Show));
        Assert.Equal((null, 1), (DesktopOptions.Parse([], out _)!.SaveFramesPath, DesktopOptions.Parse(["--save-frames", "x"], out _)!.SaveEvery));
    }

    [Theory]
    [InlineData("--save-frames")]
    [InlineData("--save-frames", " ")]
    [InlineData("--save-frames", "out", "--every", "0")]
    [InlineData("--save-frames", "out", "--every", "two")]
    [InlineData("--every", "3")]
    [InlineData("--show", "victory")]
    public void BadFrameSavingArgumentsAreRefusedWithAReason(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(257, 3)]
    public void ASavedFrameReadsBackPixelForPixel(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        var random = new Random(width * 31 + height);
        random.NextBytes(rgba);

        var png = PngImage.Decode(PngWriter.Encode(rgba, width, height));

        Assert.Equal((width, height), (png.Width, png.Height));
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                Assert.Equal((rgba[i], rgba[i + 1], rgba[i + 2], (byte)255), png[x, y]);
            }
        }
    }
}
