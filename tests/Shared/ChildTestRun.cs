using System.Diagnostics;

namespace Volley.Tests.Shared;

/// <summary>
/// Runs some of this test assembly's tests again in a process of their own, with runtime settings
/// that only take effect at process start (such as the processor features the JIT may use).
/// </summary>
internal static class ChildTestRun
{
    public sealed record Result(int ExitCode, string Output);

    /// <summary>
    /// Starts <c>dotnet test</c> on the assembly holding <paramref name="anyTestType"/> with
    /// <paramref name="filter"/> and <paramref name="environment"/> added to this process's environment.
    /// </summary>
    public static Task<Result> StartAsync(Type anyTestType, string filter, IReadOnlyDictionary<string, string> environment)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add("test");
        start.ArgumentList.Add(anyTestType.Assembly.Location);
        start.ArgumentList.Add("--filter");
        start.ArgumentList.Add(filter);
        start.ArgumentList.Add("--nologo");
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        var process = Process.Start(start)!;
        return Task.Run(async () =>
        {
            using (process)
            {
                var errors = process.StandardError.ReadToEndAsync();
                var output = await process.StandardOutput.ReadToEndAsync();
                using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(4));
                try
                {
                    await process.WaitForExitAsync(timeout.Token);
                }
                catch (OperationCanceledException)
                {
                    process.Kill(entireProcessTree: true);
                    return new Result(-1, output + "\n(killed after 4 minutes)");
                }
                return new Result(process.ExitCode, output + await errors);
            }
        });
    }

    /// <summary>The number after "Passed:" in the summary line of a run, or −1.</summary>
    public static int PassedCount(string output)
    {
        const string Key = "Passed:";
        int at = output.LastIndexOf(Key, StringComparison.Ordinal);
        if (at < 0)
            return -1;
        var digits = new string([.. output[(at + Key.Length)..].SkipWhile(char.IsWhiteSpace).TakeWhile(char.IsDigit)]);
        return int.TryParse(digits, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : -1;
    }

    /// <summary>
    /// The vector widths the runtime offers: never 256-bit without 128-bit, and with
    /// <paramref name="expected"/> ("128" or "none", from the child's environment) no more than the
    /// child run switched on.
    /// </summary>
    public static void AssertVectorWidths(string? expected)
    {
        Xunit.Assert.True(!System.Runtime.Intrinsics.Vector256.IsHardwareAccelerated || System.Runtime.Intrinsics.Vector128.IsHardwareAccelerated);
        switch (expected)
        {
            case "128":
                Xunit.Assert.False(System.Runtime.Intrinsics.Vector256.IsHardwareAccelerated);
                Xunit.Assert.True(System.Runtime.Intrinsics.Vector128.IsHardwareAccelerated);
                break;
            case "none":
                Xunit.Assert.False(System.Runtime.Intrinsics.Vector256.IsHardwareAccelerated);
                Xunit.Assert.False(System.Runtime.Intrinsics.Vector128.IsHardwareAccelerated);
                break;
        }
    }

    /// <summary>The dotnet host that runs this test process (the SDK's, else this process's own), else "dotnet" from the path.</summary>
    public static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
            return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return self;
        return "dotnet";
    }
}
