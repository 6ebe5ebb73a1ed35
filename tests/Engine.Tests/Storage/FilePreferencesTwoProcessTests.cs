using System.Diagnostics;
using Volley.Engine.Storage;
using Volley.Tests.Shared;

namespace Volley.Engine.Tests.Storage;

public sealed class FilePreferencesTwoProcessTests
{
    private const int Saves = 500;

    [Fact]
    public async Task Two_game_processes_saving_500_times_each_leave_a_file_that_always_parses_holds_both_ones_keys_and_no_temp_files()
    {
        using var folder = new TempFolder();
        var main = folder.File(FilePreferences.FileName);
        var writers = new[] { Start(folder.Path, 1), Start(folder.Path, 2) };

        // Meanwhile, read the file the way a third copy starting up would: from the first save on it is
        // always there and always whole.
        var reads = 0;
        while (!writers.All(w => w.Process.HasExited))
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(main);
            }
            catch (FileNotFoundException)
            {
                // Only before the first save; once there, the file is replaced, never removed.
                Assert.Equal(0, reads);
                continue;
            }
            catch (IOException)
            {
                continue; // a sharing violation on systems that lock files being replaced
            }
            var content = PreferencesFormat.Parse(bytes);
            Assert.True(content.State == PreferencesFileState.Good, $"read {reads}: {content.Problem}");
            reads++;
        }

        foreach (var (process, errors) in writers)
        {
            await process.WaitForExitAsync();
            Assert.True(process.ExitCode == 0, await errors);
            process.Dispose();
        }
        var final = PreferencesFormat.Parse(File.ReadAllBytes(main));
        Assert.Equal(PreferencesFileState.Good, final.State);
        Assert.Contains((int)final.Values!["level"], new[] { 1_000_000 + Saves, 2_000_000 + Saves });
        // Each one's own key holds its last value: no save wrote over a key the other had just saved.
        Assert.Equal(Saves, (int)final.Values["writer1"]);
        Assert.Equal(Saves, (int)final.Values["writer2"]);
        Assert.Equal(PreferencesFileState.Good, PreferencesFormat.Parse(File.ReadAllBytes(main + ".bak")).State);
        Assert.Equal(
            new[] { FilePreferences.FileName, FilePreferences.FileName + ".bak", FilePreferences.FileName + ".lock" },
            Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    private static (Process Process, Task<string> Errors) Start(string folder, int id)
    {
        var helper = Path.Combine(AppContext.BaseDirectory, "Volley.StoreWriter.dll");
        var start = new ProcessStartInfo(ChildTestRun.DotnetHost())
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(helper);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add(Saves.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var process = Process.Start(start)!;
        // Drained as it comes so a chatty failure cannot fill the pipe and stall the writer.
        return (process, process.StandardError.ReadToEndAsync());
    }
}
