using System.Runtime.InteropServices;

namespace Volley.Desktop.Rendering;

/// <summary>
/// The system's OpenGL library, loaded once, for the few functions Raylib does not offer
/// (<see cref="GlPoints"/>, <see cref="GlFlush"/>).
/// </summary>
internal static class GlLibrary
{
    private static readonly nint Handle = Load();

    /// <summary>The address of OpenGL function <paramref name="name"/>; 0 where the library or the function cannot be found.</summary>
    public static nint Export(string name) =>
        Handle != 0 && NativeLibrary.TryGetExport(Handle, name, out var address) ? address : 0;

    private static nint Load()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) ? handle : 0;
    }
}
