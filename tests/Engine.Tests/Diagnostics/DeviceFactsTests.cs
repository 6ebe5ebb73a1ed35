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

    [Theory]
    [InlineData("8573157376\n", 8176)]
    [InlineData("536870912", 512)]
    [InlineData("0", 0)]
    [InlineData("lots", 0)]
    [InlineData(null, 0)]
    public void A_cards_memory_is_read_from_bytes(string? text, int mb) =>
        Assert.Equal(mb, DeviceFactsReader.ParseVramMB(text));

    [Fact]
    public void Linux_takes_the_graphics_memory_of_the_largest_card_the_kernel_lists()
    {
        var card0 = $"{DeviceFactsReader.DrmPath}/card0/{DeviceFactsReader.VramFile}";
        var card1 = $"{DeviceFactsReader.DrmPath}/card1/{DeviceFactsReader.VramFile}";
        var files = new Dictionary<string, string>
        {
            [DeviceFactsReader.MemInfoPath] = MemInfo,
            [card0] = "536870912\n",
            [card1] = "8573157376\n",
        };

        var facts = DeviceFactsReader.ReadLinux(files.GetValueOrDefault, [card0, card1, $"{DeviceFactsReader.DrmPath}/card2/{DeviceFactsReader.VramFile}"]);

        Assert.Equal(8176, facts.GraphicsMemoryMB);
        Assert.Equal(DeviceFactsReader.DrmPath, facts.GraphicsMemorySource);
        // An integrated card tells no memory of its own: unknown.
        files.Remove(card0);
        files.Remove(card1);
        Assert.Equal(0, DeviceFactsReader.ReadLinux(files.GetValueOrDefault, [card0]).GraphicsMemoryMB);
    }

    [Theory]
    // Operating system's figure, driver's renderer and figure -> memory and its source, software or not.
    [InlineData(0, "", "NVIDIA GeForce GTX 1060 6GB/PCIe/SSE2", 6144, "GL_NVX_gpu_memory_info", 6144, "GL_NVX_gpu_memory_info", false)]
    [InlineData(8176, "/sys/class/drm", "AMD Radeon RX 6600 (radeonsi, navi23)", 0, "", 8176, "/sys/class/drm", false)]
    [InlineData(8176, "/sys/class/drm", "AMD Radeon RX 6600 (radeonsi, navi23)", 8192, "GLX_MESA_query_renderer", 8192, "GLX_MESA_query_renderer", false)]
    [InlineData(0, "", "llvmpipe (LLVM 15.0.7, 256 bits)", 15890, "GLX_MESA_query_renderer", 15890, "GLX_MESA_query_renderer", true)]
    [InlineData(0, "", "Google SwiftShader", 0, "", 0, "", true)]
    [InlineData(0, "", "", 0, "", 0, "", false)]
    public void The_graphics_driver_adds_its_renderer_and_its_memory_when_it_tells_one(
        int osMB, string osSource, string renderer, int driverMB, string driverSource, int mb, string source, bool software)
    {
        var fromSystem = new DeviceFacts(3000, osMB, 16000) { GraphicsMemorySource = osSource };

        var facts = fromSystem.WithGraphicsDriver(renderer, driverMB, driverSource);

        Assert.Equal((3000, mb, 16000, source, renderer, software),
            (facts.ProcessorFrequencyMHz, facts.GraphicsMemoryMB, facts.SystemMemoryMB, facts.GraphicsMemorySource, facts.Renderer, facts.SoftwareRenderer));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("SwiftShader Device (Subzero)", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) Xe Graphics (TGL GT2)", false)]
    [InlineData("Apple M2", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_known_by_name(string? renderer, bool software) =>
        Assert.Equal(software, DeviceFacts.IsSoftwareRenderer(renderer));

    [Fact]
    public void The_log_text_names_every_fact_and_says_which_are_unknown()
    {
        var facts = new DeviceFacts(2600, 4096, 7848) { Renderer = "AMD Radeon RX 580", GraphicsMemorySource = "GL_ATI_meminfo" };

        Assert.Equal("processor 2600 MHz, graphics memory 4096 MB (GL_ATI_meminfo), system memory 7848 MB, renderer \"AMD Radeon RX 580\"", facts.Describe());
        Assert.Equal("processor unknown, graphics memory unknown, system memory unknown, renderer unknown", DeviceFacts.Unknown.Describe());
    }

    [Fact]
    public void Linux_prefers_the_rated_maximum_over_the_current_speed_and_reports_no_graphics_memory_without_cards()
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
        Assert.True(facts.GraphicsMemoryMB >= 0);
        // Without a graphics driver the renderer is not known.
        Assert.Equal(string.Empty, facts.Renderer);
    }
}
