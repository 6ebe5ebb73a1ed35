/// <summary>
/// Sorts the device into one of three performance tiers from its processor frequency, graphics
/// memory and system memory.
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
    /// graphics memory (MB) and system memory (MB), in that order, 0 where unknown. By default the
    /// engine's <see cref="DeviceFacts.Current"/>; tests set it to given facts.
    /// </summary>
    public static Func<(int processorFrequency, int graphicsMemorySize, int systemMemorySize)> FactsSource { get; set; } = EngineFacts;

    private static (int, int, int) EngineFacts()
    {
        var facts = DeviceFacts.Current;
        return (facts.ProcessorFrequencyMHz, facts.GraphicsMemoryMB, facts.SystemMemoryMB);
    }

    /// <summary>The tier of this device, from <see cref="FactsSource"/>.</summary>
    public static DeviceType GetDeviceType()
    {
        var facts = FactsSource();
        return GetDeviceType(facts.processorFrequency, facts.graphicsMemorySize, facts.systemMemorySize);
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
}
