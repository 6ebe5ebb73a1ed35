using System.Globalization;

/// <summary>
/// Sorts the device into one of three performance tiers from its processor frequency, graphics
/// memory and system memory. A software renderer (one that draws on the processor) is the lowest
/// tier whatever the numbers say: it has no graphics card's strength, even when it reports the
/// system memory as its own.
/// </summary>
public class DeviceManager : Component
{
    public enum DeviceType
    {
        LowEnd = 0,
        MiddleEnd = 1,
        HighEnd = 2,
    }

    /// <summary>
    /// Where <see cref="GetDeviceType()"/> reads the device's facts: processor frequency (MHz),
    /// graphics memory (MB) and system memory (MB), 0 where unknown, and the renderer. By default
    /// the engine's <see cref="DeviceFacts.Current"/>; tests set it to given facts.
    /// </summary>
    public static Func<DeviceFacts> FactsSource { get; set; } = () => DeviceFacts.Current;

    /// <summary>The tier of this device, from <see cref="FactsSource"/>.</summary>
    public static DeviceType GetDeviceType() => GetDeviceType(FactsSource());

    /// <summary>The tier of a device with <paramref name="facts"/>: the lowest for a software renderer, else by the thresholds.</summary>
    public static DeviceType GetDeviceType(DeviceFacts facts)
    {
        ArgumentNullException.ThrowIfNull(facts);
        if (facts.SoftwareRenderer)
            return DeviceType.LowEnd;
        return GetDeviceType(facts.ProcessorFrequencyMHz, facts.GraphicsMemoryMB, facts.SystemMemoryMB);
    }

    /// <summary>
    /// The tier of a device with the given facts. Every threshold is inclusive and every fact must
    /// pass, so a fact reported as 0 (unknown) keeps the device at <see cref="DeviceType.LowEnd"/>.
    /// </summary>
    public static DeviceType GetDeviceType(int processorFrequency, int graphicsMemorySize, int systemMemorySize)
    {
        if (processorFrequency >= 2500 && graphicsMemorySize >= 2048 && systemMemorySize >= 7000)
            return DeviceType.HighEnd;
        if (processorFrequency >= 2000 && graphicsMemorySize >= 1024 && systemMemorySize >= 4000)
            return DeviceType.MiddleEnd;
        return DeviceType.LowEnd;
    }

    /// <summary>
    /// The log line that tells the tier <paramref name="settings"/> holds and why, with the facts:
    /// detected from those of <see cref="FactsSource"/>, or forced by the scene (then the engine's
    /// <see cref="DeviceFacts.Current"/> are named and no detection runs).
    /// </summary>
    public static string Describe(DeviceTypeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var tier = string.Create(CultureInfo.InvariantCulture, $"Device tier {settings.deviceType} ({(int)settings.deviceType})");
        if (settings.forceDeviceType)
            return $"{tier}, forced by the scene; device: {DeviceFacts.Current.Describe()}";
        var facts = FactsSource();
        var why = facts.SoftwareRenderer ? "a software renderer is the lowest tier" : "from the thresholds";
        return $"{tier}, {why}: {facts.Describe()}";
    }
}
