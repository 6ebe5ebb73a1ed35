using System.Globalization;

namespace Volley.Engine.Diagnostics;

/// <summary>
/// What the machine tells about its strength: processor frequency (MHz), graphics memory (MB) and
/// system memory (MB), each 0 when the machine does not say, plus the graphics driver's name for
/// its renderer ("" unknown) and where the graphics memory figure came from. A plain record so
/// tests can state facts directly.
/// </summary>
public sealed record DeviceFacts(int ProcessorFrequencyMHz, int GraphicsMemoryMB, int SystemMemoryMB)
{
    private static DeviceFacts? s_current;

    // Names of renderers that draw on the processor, as drivers report them (case is ignored).
    private static readonly string[] s_softwareRenderers = ["llvmpipe", "softpipe", "swiftshader", "software", "gdi generic"];

    /// <summary>Facts for a machine that tells nothing.</summary>
    public static DeviceFacts Unknown { get; } = new(0, 0, 0);

    /// <summary>The graphics driver's name for its renderer (OpenGL's <c>GL_RENDERER</c>); "" when not known.</summary>
    public string Renderer { get; init; } = string.Empty;

    /// <summary>Where <see cref="GraphicsMemoryMB"/> was read (a driver extension, an operating-system file); "" when it is unknown.</summary>
    public string GraphicsMemorySource { get; init; } = string.Empty;

    /// <summary>True when <see cref="Renderer"/> names a renderer that draws on the processor: it has no graphics card's strength, whatever memory it reports.</summary>
    public bool SoftwareRenderer => IsSoftwareRenderer(Renderer);

    /// <summary>True when <paramref name="renderer"/> names a software renderer (llvmpipe, softpipe, SwiftShader, one calling itself "Software", Windows' "GDI Generic").</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer))
            return false;
        foreach (var name in s_softwareRenderers)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    /// <summary>
    /// These facts with what the graphics driver told: its <paramref name="renderer"/> name and, when
    /// it reported one (above 0), its memory in MB read from <paramref name="memorySource"/>. The
    /// driver's memory figure replaces the operating system's; without one the operating system's stays.
    /// </summary>
    public DeviceFacts WithGraphicsDriver(string? renderer, int memoryMB, string? memorySource) =>
        memoryMB > 0
            ? this with { Renderer = renderer ?? string.Empty, GraphicsMemoryMB = memoryMB, GraphicsMemorySource = memorySource ?? string.Empty }
            : this with { Renderer = renderer ?? string.Empty };

    /// <summary>The facts in one line for the log, e.g. <c>processor 2600 MHz, graphics memory 4096 MB (GL_NVX_gpu_memory_info), system memory 15890 MB, renderer "…"</c>.</summary>
    public string Describe()
    {
        static string Mb(int value) => value > 0 ? value.ToString(CultureInfo.InvariantCulture) + " MB" : "unknown";
        var text = string.Create(CultureInfo.InvariantCulture,
            $"processor {(ProcessorFrequencyMHz > 0 ? ProcessorFrequencyMHz.ToString(CultureInfo.InvariantCulture) + " MHz" : "unknown")}, graphics memory {Mb(GraphicsMemoryMB)}");
        if (GraphicsMemoryMB > 0 && GraphicsMemorySource.Length > 0)
            text += $" ({GraphicsMemorySource})";
        text += $", system memory {Mb(SystemMemoryMB)}, renderer {(Renderer.Length > 0 ? "\"" + Renderer + "\"" : "unknown")}";
        if (SoftwareRenderer)
            text += " (software)";
        return text;
    }

    /// <summary>
    /// The facts of the machine this process runs on, read from the operating system at first use.
    /// The desktop layer adds the graphics driver's facts once its window is open
    /// (<see cref="WithGraphicsDriver"/>); tests set it directly. Process-wide; set it from the main thread.
    /// </summary>
    public static DeviceFacts Current
    {
        get => s_current ??= ReadFromSystem();
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Reads the processor frequency, system memory and, where the operating system tells it, the
    /// graphics card's memory. The renderer is not known without a graphics driver and stays "".
    /// Never throws; what cannot be read is 0.
    /// </summary>
    public static DeviceFacts ReadFromSystem() => DeviceFactsReader.ReadFromSystem();
}
