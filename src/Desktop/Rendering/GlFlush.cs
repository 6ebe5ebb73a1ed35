namespace Volley.Desktop.Rendering;

/// <summary>
/// OpenGL's glFlush, which Raylib does not offer: hands the commands given so far to the driver to
/// work on now, without waiting for them. A software renderer then draws the frame on its own
/// threads while the window thread goes on. Does nothing where the OpenGL library cannot be found.
/// Window thread only, with the window's context current.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)GlLibrary.Export("glFlush");

    public static void Now()
    {
        if (Flush != null)
            Flush();
    }
}
