using System.Runtime.InteropServices;

namespace Volley.Desktop.Rendering;

/// <summary>
/// The system's OpenGL library, loaded once, for the few functions Raylib does not offer
/// (<see cref="GlPoints"/>, <see cref="GlFlush"/>, <see cref="GraphicsDriverFacts"/>).
/// </summary>
internal static class GlLibrary
{
    /// <summary>The library's handle; 0 where none of its names loads.</summary>
    public static readonly nint Handle = Load();

    /// <summary>The address of OpenGL function <paramref name="name"/>; 0 where the library or the function cannot be found.</summary>
    public static nint Export(string name) =>
        Handle != 0 && NativeLibrary.TryGetExport(Handle, name, out var address) ? address : 0;

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var handle))
                return handle;
        }
        return 0;
    }
}
