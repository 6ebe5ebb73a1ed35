using System.Globalization;
using System.Runtime.InteropServices;

namespace Volley.Engine.Diagnostics;

/// <summary>Reads <see cref="DeviceFacts"/> from the operating system. Every source is optional; a missing or odd one gives 0.</summary>
internal static partial class DeviceFactsReader
{
    internal const string CpuInfoPath = "/proc/cpuinfo";
    internal const string MaxFrequencyPath = "/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq";
    internal const string MemInfoPath = "/proc/meminfo";
    internal const string DrmPath = "/sys/class/drm";

    /// <summary>The file of a graphics card under <see cref="DrmPath"/> that holds its own memory in bytes (AMD's and Intel's discrete cards tell it).</summary>
    internal const string VramFile = "device/mem_info_vram_total";

    private const string WindowsDisplayClass = @"SYSTEM\CurrentControlSet\Control\Class\{4d36e968-e325-11ce-bfc1-08002be10318}";

    public static DeviceFacts ReadFromSystem()
    {
        try
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
                return ReadLinux(TryReadText, CardVramFiles());
            var memory = MemoryFromRuntime();
            if (OperatingSystem.IsWindows())
            {
                int graphics = WindowsGraphicsMemoryMB();
                return new DeviceFacts(WindowsProcessorMHz(), graphics, memory)
                {
                    GraphicsMemorySource = graphics > 0 ? "display adapter registry" : string.Empty,
                };
            }
            if (OperatingSystem.IsMacOS())
                return new DeviceFacts(MacProcessorMHz(), 0, memory);
            return new DeviceFacts(0, 0, memory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException or DllNotFoundException or EntryPointNotFoundException or PlatformNotSupportedException)
        {
            return DeviceFacts.Unknown;
        }
    }

    /// <summary>
    /// Linux facts from the kernel's files, read through <paramref name="readText"/> (null for a
    /// missing file); the graphics memory is the largest of the cards' <paramref name="vramFiles"/>.
    /// </summary>
    public static DeviceFacts ReadLinux(Func<string, string?> readText, IEnumerable<string>? vramFiles = null)
    {
        // The rated maximum beats "cpu MHz", which is the current, power-saving speed.
        var mhz = ParseMaxFrequencyMHz(readText(MaxFrequencyPath));
        if (mhz == 0)
            mhz = ParseCpuInfoMHz(readText(CpuInfoPath));
        var memory = ParseMemTotalMB(readText(MemInfoPath));
        if (memory == 0)
            memory = MemoryFromRuntime();
        int graphics = 0;
        foreach (var file in vramFiles ?? [])
            graphics = Math.Max(graphics, ParseVramMB(readText(file)));
        return new DeviceFacts(mhz, graphics, memory) { GraphicsMemorySource = graphics > 0 ? DrmPath : string.Empty };
    }

    /// <summary><c>mem_info_vram_total</c> holds bytes.</summary>
    public static int ParseVramMB(string? text) =>
        long.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var bytes) && bytes > 0
            ? ClampToInt(bytes / (1024 * 1024))
            : 0;

    /// <summary>The memory files of the graphics cards the kernel lists (card0, card1, …; not their outputs).</summary>
    private static List<string> CardVramFiles()
    {
        var files = new List<string>();
        try
        {
            if (!Directory.Exists(DrmPath))
                return files;
            foreach (var card in Directory.EnumerateDirectories(DrmPath, "card*"))
            {
                var name = Path.GetFileName(card);
                if (name.Length > 4 && name.AsSpan(4).ContainsAnyExceptInRange('0', '9'))
                    continue;
                files.Add(Path.Combine(card, VramFile));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            files.Clear();
        }
        return files;
    }

    /// <summary>The largest memory size a display adapter's driver wrote into the registry, in MB.</summary>
    private static int WindowsGraphicsMemoryMB()
    {
        if (!OperatingSystem.IsWindows())
            return 0;
        using var adapters = Microsoft.Win32.Registry.LocalMachine.OpenSubKey(WindowsDisplayClass);
        if (adapters == null)
            return 0;
        long best = 0;
        foreach (var name in adapters.GetSubKeyNames())
        {
            if (name.Length != 4 || !name.All(char.IsAsciiDigit))
                continue;
            using var adapter = adapters.OpenSubKey(name);
            // qwMemorySize is the 64-bit figure newer drivers write; MemorySize may be 32 bits or a byte array.
            long bytes = adapter?.GetValue("HardwareInformation.qwMemorySize") switch
            {
                long q => q,
                byte[] { Length: 8 } b => BitConverter.ToInt64(b),
                _ => adapter?.GetValue("HardwareInformation.MemorySize") switch
                {
                    int d => (uint)d,
                    byte[] { Length: 4 } b => BitConverter.ToUInt32(b),
                    _ => 0,
                },
            };
            best = Math.Max(best, bytes);
        }
        return ClampToInt(best / (1024 * 1024));
    }

    /// <summary><c>cpuinfo_max_freq</c> holds kHz.</summary>
    public static int ParseMaxFrequencyMHz(string? text) =>
        long.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var khz) && khz > 0
            ? ClampToInt(khz / 1000)
            : 0;

    /// <summary>The highest "cpu MHz" line of <c>/proc/cpuinfo</c>, rounded.</summary>
    public static int ParseCpuInfoMHz(string? text)
    {
        double best = 0;
        foreach (var (name, value) in Fields(text))
        {
            if (name.Equals("cpu MHz", StringComparison.OrdinalIgnoreCase)
                && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var mhz)
                && double.IsFinite(mhz))
                best = Math.Max(best, mhz);
        }
        return ClampToInt((long)Math.Round(best));
    }

    /// <summary>"MemTotal: N kB" of <c>/proc/meminfo</c>, in MB.</summary>
    public static int ParseMemTotalMB(string? text)
    {
        foreach (var (name, value) in Fields(text))
        {
            if (!name.Equals("MemTotal", StringComparison.Ordinal))
                continue;
            var number = value.Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            return long.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) && kb > 0
                ? ClampToInt(kb / 1024)
                : 0;
        }
        return 0;
    }

    private static IEnumerable<(string Name, string Value)> Fields(string? text)
    {
        if (string.IsNullOrEmpty(text))
            yield break;
        foreach (var line in text.Split('\n'))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0)
                yield return (line[..colon].Trim(), line[(colon + 1)..].Trim());
        }
    }

    private static int MemoryFromRuntime()
    {
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? ClampToInt(bytes / (1024 * 1024)) : 0;
    }

    private static int WindowsProcessorMHz()
    {
        if (!OperatingSystem.IsWindows())
            return 0;
        using var key = Microsoft.Win32.Registry.LocalMachine.OpenSubKey(@"HARDWARE\DESCRIPTION\System\CentralProcessor\0");
        return key?.GetValue("~MHz") is int mhz && mhz > 0 ? mhz : 0;
    }

    private static int MacProcessorMHz()
    {
        // Apple silicon does not report a frequency; only Intel Macs answer.
        foreach (var name in new[] { "hw.cpufrequency_max", "hw.cpufrequency" })
        {
            long hz = 0;
            nint length = sizeof(long);
            if (SysctlByName(name, ref hz, ref length, 0, 0) == 0 && hz > 0)
                return ClampToInt(hz / 1_000_000);
        }
        return 0;
    }

    [LibraryImport("libc", EntryPoint = "sysctlbyname", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SysctlByName(string name, ref long value, ref nint length, nint newValue, nint newLength);

    private static string? TryReadText(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static int ClampToInt(long value) => (int)Math.Clamp(value, 0, int.MaxValue);
}
