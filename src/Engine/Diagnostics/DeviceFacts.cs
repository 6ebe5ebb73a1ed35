namespace Volley.Engine.Diagnostics;

/// <summary>
/// What the machine tells about its strength: processor frequency (MHz), graphics memory (MB) and
/// system memory (MB), each 0 when the machine does not say. A plain record so tests can state
/// facts directly.
/// </summary>
public sealed record DeviceFacts(int ProcessorFrequencyMHz, int GraphicsMemoryMB, int SystemMemoryMB)
{
    private static DeviceFacts? s_current;

    /// <summary>Facts for a machine that tells nothing.</summary>
    public static DeviceFacts Unknown { get; } = new(0, 0, 0);

    /// <summary>
    /// The facts of the machine this process runs on, read from the operating system at first use.
    /// The desktop layer replaces it once the graphics driver has told its memory
    /// (<c>DeviceFacts.Current = DeviceFacts.Current with { GraphicsMemoryMB = mb }</c>); tests set it
    /// directly. Process-wide; set it from the main thread.
    /// </summary>
    public static DeviceFacts Current
    {
        get => s_current ??= ReadFromSystem();
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Reads the processor frequency and system memory from the operating system. Graphics memory
    /// is not known without a graphics driver and comes back 0. Never throws; what cannot be read is 0.
    /// </summary>
    public static DeviceFacts ReadFromSystem() => DeviceFactsReader.ReadFromSystem();
}
