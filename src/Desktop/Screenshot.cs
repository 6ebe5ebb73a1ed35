using Raylib_cs;

namespace Volley.Desktop;

/// <summary>Saves what has been drawn so far this frame as a PNG file.</summary>
internal static class Screenshot
{
    // Encoded in memory so the file is PNG whatever the path's extension, and file errors surface
    // as .NET exceptions with their reason.
    private static unsafe byte[]? EncodePng(Image image)
    {
        int size = 0;
        sbyte* ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
        byte* data = Raylib.ExportImageToMemory(image, ext, &size);
        if (data == null || size <= 0)
            return null;
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    /// <summary>Call between drawing and the end of the frame, on the window's thread. False (with a message) on failure.</summary>
    public static bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            // 2D shapes and text wait in Raylib's batch until the frame ends; flush them first.
            Rlgl.DrawRenderBatchActive();
            // Reads the back buffer, already flipped to top-down rows.
            var image = Raylib.LoadImageFromScreen();
            try
            {
                var png = EncodePng(image);
                if (png == null)
                {
                    Console.Error.WriteLine("screenshot: the frame could not be encoded as PNG");
                    return false;
                }
                File.WriteAllBytes(full, png);
                return true;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"screenshot: could not write '{path}': {ex.Message}");
            return false;
        }
    }
}
