using Volley.Engine.Diagnostics;

namespace Volley.Game.Tests;

public sealed class DeviceManagerTests : IDisposable
{
    private readonly Func<DeviceFacts> _previous = DeviceManager.FactsSource;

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
        DeviceManager.FactsSource = () => new DeviceFacts(f, g, s);
        Assert.Equal(expected, DeviceManager.GetDeviceType());
    }

    [Theory]
    // A graphics card the driver names: the numbers decide.
    [InlineData(3600, 8192, 16000, "NVIDIA GeForce RTX 3060/PCIe/SSE2", DeviceManager.DeviceType.HighEnd)]
    [InlineData(2400, 2048, 8000, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", DeviceManager.DeviceType.MiddleEnd)]
    [InlineData(3000, 0, 16000, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", DeviceManager.DeviceType.LowEnd)]
    [InlineData(3000, 4096, 16000, "", DeviceManager.DeviceType.HighEnd)]
    // Software renderers report the system memory as theirs: still the lowest tier.
    [InlineData(3600, 15890, 15890, "llvmpipe (LLVM 15.0.7, 256 bits)", DeviceManager.DeviceType.LowEnd)]
    [InlineData(3600, 8192, 16000, "softpipe", DeviceManager.DeviceType.LowEnd)]
    [InlineData(3600, 8192, 16000, "Google SwiftShader", DeviceManager.DeviceType.LowEnd)]
    [InlineData(3600, 8192, 16000, "Software Rasterizer", DeviceManager.DeviceType.LowEnd)]
    [InlineData(3600, 8192, 16000, "GDI Generic", DeviceManager.DeviceType.LowEnd)]
    public void The_tier_follows_the_facts_found_and_a_software_renderer_is_the_lowest(
        int f, int g, int s, string renderer, DeviceManager.DeviceType expected)
    {
        var facts = new DeviceFacts(f, g, s) { Renderer = renderer };
        DeviceManager.FactsSource = () => facts;

        var settings = new DeviceTypeSettings();
        Assert.Equal((int)expected, settings.GetDeviceType());
        Assert.Equal(expected, settings.deviceType);
        // The log line names the tier and the facts it came from.
        var line = DeviceManager.Describe(settings);
        Assert.StartsWith($"Device tier {expected} ({(int)expected})", line, StringComparison.Ordinal);
        Assert.Contains(facts.Describe(), line, StringComparison.Ordinal);
        Assert.Equal(facts.SoftwareRenderer, line.Contains("software renderer", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_manager_logs_the_tier_and_its_facts_in_one_line_when_it_is_created()
    {
        var facts = new DeviceFacts(2600, 0, 7848) { Renderer = "llvmpipe (LLVM 15.0.7, 256 bits)" };
        using var b = new BoardScene(_ => DeviceManager.FactsSource = () => facts);

        var line = Assert.Single(b.Log.Entries, e => e.Message.StartsWith("Device tier", StringComparison.Ordinal));
        Assert.Equal(
            "Device tier LowEnd (0), a software renderer is the lowest tier: processor 2600 MHz, graphics memory unknown, "
            + "system memory 7848 MB, renderer \"llvmpipe (LLVM 15.0.7, 256 bits)\" (software)",
            line.Message);
    }

    [Fact]
    public void A_forced_tier_is_returned_without_detection()
    {
        bool detected = false;
        DeviceManager.FactsSource = () =>
        {
            detected = true;
            return new DeviceFacts(1000, 256, 1000);
        };
        var settings = new DeviceTypeSettings { forceDeviceType = true, deviceType = DeviceManager.DeviceType.HighEnd };
        Assert.Equal(2, settings.GetDeviceType());
        Assert.Contains("forced", DeviceManager.Describe(settings), StringComparison.Ordinal);
        Assert.False(detected);
        Assert.Equal(DeviceManager.DeviceType.HighEnd, settings.deviceType);
    }

    [Fact]
    public void A_detected_tier_is_stored()
    {
        DeviceManager.FactsSource = () => new DeviceFacts(2200, 2048, 8000);
        var settings = new DeviceTypeSettings { deviceType = DeviceManager.DeviceType.HighEnd };
        Assert.Equal(1, settings.GetDeviceType());
        Assert.Equal(DeviceManager.DeviceType.MiddleEnd, settings.deviceType);
    }
}
