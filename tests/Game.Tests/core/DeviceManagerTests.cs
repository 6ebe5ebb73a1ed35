namespace Volley.Game.Tests;

public sealed class DeviceManagerTests : IDisposable
{
    private readonly Func<(int, int, int)> _previous = DeviceManager.FactsSource;

    public void Dispose() => DeviceManager.FactsSource = _previous;

    [Theory]
    [InlineData(2500, 2048, 7000, DeviceManager.DeviceType.HighEnd)]
    [InlineData(2500, 2048, 6999, DeviceManager.DeviceType.MiddleEnd)]
    [InlineData(2499, 4096, 12000, DeviceManager.DeviceType.MiddleEnd)]
    [InlineData(2000, 1024, 4000, DeviceManager.DeviceType.MiddleEnd)]
    [InlineData(1999, 1024, 4000, DeviceManager.DeviceType.LowEnd)]
    [InlineData(2000, 1023, 4000, DeviceManager.DeviceType.LowEnd)]
    [InlineData(2000, 1024, 3999, DeviceManager.DeviceType.LowEnd)]
    [InlineData(0, 16384, 65536, DeviceManager.DeviceType.LowEnd)]
    [InlineData(4000, 0, 65536, DeviceManager.DeviceType.LowEnd)]
    [InlineData(4000, 16384, 0, DeviceManager.DeviceType.LowEnd)]
    public void Tier_thresholds_are_inclusive_and_need_every_fact(int f, int g, int s, DeviceManager.DeviceType expected)
    {
        Assert.Equal(expected, DeviceManager.GetDeviceType(f, g, s));
        DeviceManager.FactsSource = () => (f, g, s);
        Assert.Equal(expected, DeviceManager.GetDeviceType());
    }

    [Fact]
    public void A_forced_tier_is_returned_without_detection()
    {
        bool detected = false;
        DeviceManager.FactsSource = () =>
        {
            detected = true;
            return (1000, 256, 1000);
        };
        var settings = new DeviceTypeSettings { forceDeviceType = true, deviceType = DeviceManager.DeviceType.HighEnd };
        Assert.Equal(2, settings.GetDeviceType());
        Assert.False(detected);
        Assert.Equal(DeviceManager.DeviceType.HighEnd, settings.deviceType);
    }

    [Fact]
    public void A_detected_tier_is_stored()
    {
        DeviceManager.FactsSource = () => (2200, 2048, 8000);
        var settings = new DeviceTypeSettings { deviceType = DeviceManager.DeviceType.HighEnd };
        Assert.Equal(1, settings.GetDeviceType());
        Assert.Equal(DeviceManager.DeviceType.MiddleEnd, settings.deviceType);
    }
}
