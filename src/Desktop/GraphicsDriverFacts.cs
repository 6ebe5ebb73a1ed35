using System.Runtime.InteropServices;

namespace Volley.Desktop;

/// <summary>
/// What the OpenGL driver of the window's context tells about the graphics card: the renderer's
/// name (<c>GL_RENDERER</c>) and, where the driver has a way to say it, the card's memory:
/// <c>GL_NVX_gpu_memory_info</c> (NVIDIA: dedicated memory), <c>GLX_MESA_query_renderer</c> (Mesa
/// drivers on X11: video memory), <c>GL_ATI_meminfo</c> (AMD: free texture memory, the nearest it
/// tells to a total). The functions come from the OpenGL library the process has already loaded
/// for the window. Anything missing or failing leaves that fact unknown ("" or 0); reading never
/// throws. Call on the window thread, with the window's context current.
/// </summary>
internal static unsafe class GraphicsDriverFacts
{
    private const int GlRenderer = 0x1F01;
    private const int GlExtensions = 0x1F03;
    private const int GlNumExtensions = 0x821D;
    private const int GlGpuMemoryInfoDedicatedVidmemNvx = 0x9047;
    private const int GlTextureFreeMemoryAti = 0x87FC;
    private const int GlxRendererVideoMemoryMesa = 0x8187;
    private const int MaxErrorsDrained = 16;

    /// <summary>The driver's renderer name ("" unknown), the card's memory in MB (0 unknown) and the extension it came from.</summary>
    public readonly record struct Reading(string Renderer, int MemoryMB, string Source);

    /// <summary>Reads the facts from the current context; unknown facts are "" and 0.</summary>
    public static Reading Read()
    {
        var gl = Rendering.GlLibrary.Handle;
        if (gl == 0)
            return new Reading(string.Empty, 0, string.Empty);
        try
        {
            return Read(gl);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException
            or MarshalDirectiveException or ArgumentException or InvalidOperationException)
        {
            return new Reading(string.Empty, 0, string.Empty);
        }
    }

    /// <summary>Kilobytes as whole megabytes; 0 for nothing sensible.</summary>
    internal static int KilobytesToMB(long kb) => kb > 0 ? (int)Math.Min(kb / 1024, int.MaxValue) : 0;

    private static Reading Read(nint gl)
    {
        var getString = (delegate* unmanaged<int, byte*>)Export(gl, "glGetString");
        var getIntegerv = (delegate* unmanaged<int, int*, void>)Export(gl, "glGetIntegerv");
        var getError = (delegate* unmanaged<int>)Export(gl, "glGetError");
        if (getString == null || getIntegerv == null || getError == null)
            return new Reading(string.Empty, 0, string.Empty);
        DrainErrors(getError);
        var renderer = Marshal.PtrToStringUTF8((nint)getString(GlRenderer)) ?? string.Empty;
        int mb = 0;
        string source = string.Empty;
        var extensions = Extensions(gl, getString, getIntegerv, getError);

        if (extensions.Contains("GL_NVX_gpu_memory_info"))
        {
            int kb = 0;
            getIntegerv(GlGpuMemoryInfoDedicatedVidmemNvx, &kb);
            if (getError() == 0 && (mb = KilobytesToMB(kb)) > 0)
                source = "GL_NVX_gpu_memory_info";
        }
        if (mb == 0 && (mb = MesaVideoMemoryMB(gl)) > 0)
            source = "GLX_MESA_query_renderer";
        if (mb == 0 && extensions.Contains("GL_ATI_meminfo"))
        {
            // Free memory of the texture pool (KB), then the largest free block and two auxiliary figures.
            int* free = stackalloc int[4];
            getIntegerv(GlTextureFreeMemoryAti, free);
            if (getError() == 0 && (mb = KilobytesToMB(free[0])) > 0)
                source = "GL_ATI_meminfo";
        }
        DrainErrors(getError);
        return new Reading(renderer, mb, source);
    }

    /// <summary>The context's extension names: the indexed list of a core context, else the old single string.</summary>
    private static HashSet<string> Extensions(nint gl, delegate* unmanaged<int, byte*> getString,
        delegate* unmanaged<int, int*, void> getIntegerv, delegate* unmanaged<int> getError)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var getStringi = (delegate* unmanaged<int, uint, byte*>)Function(gl, "glGetStringi");
        int count = 0;
        if (getStringi != null)
        {
            getIntegerv(GlNumExtensions, &count);
            if (getError() != 0)
                count = 0;
        }
        for (int i = 0; i < count && i < 4096; i++)
        {
            var name = Marshal.PtrToStringUTF8((nint)getStringi(GlExtensions, (uint)i));
            if (!string.IsNullOrEmpty(name))
                names.Add(name);
        }
        if (names.Count == 0)
        {
            // A compatibility context answers the old query; a core one reports an error, drained here.
            var all = Marshal.PtrToStringUTF8((nint)getString(GlExtensions));
            DrainErrors(getError);
            foreach (var name in (all ?? string.Empty).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                names.Add(name);
        }
        return names;
    }

    /// <summary>The video memory the Mesa GLX driver reports for the current context, in MB; 0 without GLX or the extension.</summary>
    private static int MesaVideoMemoryMB(nint gl)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return 0;
        var currentDisplay = (delegate* unmanaged<nint>)Export(gl, "glXGetCurrentDisplay");
        var queryExtensions = (delegate* unmanaged<nint, int, byte*>)Export(gl, "glXQueryExtensionsString");
        var query = (delegate* unmanaged<int, uint*, int>)Function(gl, "glXQueryCurrentRendererIntegerMESA");
        if (currentDisplay == null || queryExtensions == null || query == null)
            return 0;
        nint display = currentDisplay();
        // An EGL context (Wayland) has no GLX display.
        if (display == 0)
            return 0;
        var extensions = Marshal.PtrToStringUTF8((nint)queryExtensions(display, DefaultScreen(display))) ?? string.Empty;
        if (!extensions.Split(' ').Contains("GLX_MESA_query_renderer"))
            return 0;
        uint mb = 0;
        return query(GlxRendererVideoMemoryMesa, &mb) != 0 ? (int)Math.Min(mb, int.MaxValue) : 0;
    }

    private static int DefaultScreen(nint display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return 0;
        var defaultScreen = (delegate* unmanaged<nint, int>)Export(x11, "XDefaultScreen");
        return defaultScreen != null ? defaultScreen(display) : 0;
    }

    private static nint Export(nint library, string name) => NativeLibrary.TryGetExport(library, name, out var address) ? address : 0;

    /// <summary>A function exported by the library, else the one the platform's loader hands out for the current context.</summary>
    private static nint Function(nint gl, string name)
    {
        var address = Export(gl, name);
        if (address != 0)
            return address;
        var loader = OperatingSystem.IsWindows() ? Export(gl, "wglGetProcAddress") : Export(gl, "glXGetProcAddressARB");
        if (loader == 0)
            return 0;
        var nameBytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = nameBytes)
            address = ((delegate* unmanaged<byte*, nint>)loader)(p);
        // Windows' loader answers some failures with small numbers instead of null.
        return address is > -2 and < 4 ? 0 : address;
    }

    private static void DrainErrors(delegate* unmanaged<int> getError)
    {
        for (int i = 0; i < MaxErrorsDrained && getError() != 0; i++)
        {
        }
    }
}
