using System.Runtime.InteropServices;

namespace Volley.Desktop.Rendering;

/// <summary>
/// OpenGL's glFlush, which Raylib does not offer: hands the commands given so far to the driver to
/// work on now, without waiting for them. A software renderer then draws the frame on its own
/// threads while the window thread goes on. Does nothing where the OpenGL library cannot be found.
/// Window thread only, with the window's context current.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    public static void Now()
    {
        if (Flush != null)
            Flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glFlush", out var flush))
            return (delegate* unmanaged<void>)flush;
        return null;
    }
}
