using Volley.Engine.Diagnostics;

namespace Volley.Engine.Tests.Diagnostics;

public sealed class DeviceFactsTests
{
    private const string CpuInfo = """
        processor	: 0
        model name	: Example CPU @ 2.40GHz
        cpu MHz		: 2395.512
        cache size	: 512 KB

        processor	: 1
        cpu MHz		: 3499.6
        flags		: fpu vme

        """;

    private const string MemInfo = """
        MemTotal:        8036544 kB
        MemFree:          123456 kB
        """;

    [Theory]
    [InlineData(CpuInfo, 3500)]
    [InlineData("processor : 0\ncpu MHz : 1999.5\n", 2000)]
    [InlineData("cpu MHz : fast\n", 0)]
    [InlineData("no such line\n", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void Processor_speed_is_the_fastest_core_in_cpuinfo_rounded_and_0_when_unknown(string? text, int mhz) =>
        Assert.Equal(mhz, DeviceFactsReader.ParseCpuInfoMHz(text));

    [Theory]
    [InlineData("3400000\n", 3400)]
    [InlineData("2499999", 2499)]
    [InlineData("-5", 0)]
    [InlineData("garbage", 0)]
    [InlineData(null, 0)]
    public void Rated_maximum_frequency_is_read_from_kHz(string? text, int mhz) =>
        Assert.Equal(mhz, DeviceFactsReader.ParseMaxFrequencyMHz(text));

    [Theory]
    [InlineData(MemInfo, 7848)]
    [InlineData("MemTotal: lots kB", 0)]
    [InlineData("MemFree: 1024 kB", 0)]
    [InlineData(null, 0)]
    public void System_memory_is_MemTotal_in_MB(string? text, int mb) =>
        Assert.Equal(mb, DeviceFactsReader.ParseMemTotalMB(text));

    [Fact]
    public void Linux_prefers_the_rated_maximum_over_the_current_speed_and_reports_no_graphics_memory()
    {
        var files = new Dictionary<string, string>
        {
            [DeviceFactsReader.MaxFrequencyPath] = "2600000\n",
            [DeviceFactsReader.CpuInfoPath] = "cpu MHz : 800.000\n",
            [DeviceFactsReader.MemInfoPath] = MemInfo,
        };

        Assert.Equal(new DeviceFacts(2600, 0, 7848), DeviceFactsReader.ReadLinux(files.GetValueOrDefault));
        files.Remove(DeviceFactsReader.MaxFrequencyPath);
        Assert.Equal(800, DeviceFactsReader.ReadLinux(files.GetValueOrDefault).ProcessorFrequencyMHz);
    }

    [Fact]
    public void Without_kernel_files_the_frequency_is_unknown_and_memory_comes_from_the_runtime()
    {
        var facts = DeviceFactsReader.ReadLinux(_ => null);

        Assert.Equal(0, facts.ProcessorFrequencyMHz);
        Assert.True(facts.SystemMemoryMB > 0);
    }

    [Fact]
    public void This_machine_reports_its_memory()
    {
        var facts = DeviceFacts.ReadFromSystem();

        Assert.True(facts.SystemMemoryMB > 0);
        Assert.True(facts.ProcessorFrequencyMHz >= 0);
        Assert.Equal(0, facts.GraphicsMemoryMB);
    }
}
