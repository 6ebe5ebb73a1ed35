using System.Globalization;
using Volley.Engine.Diagnostics;
using Volley.Engine.Tests.Storage;

namespace Volley.Engine.Tests.Diagnostics;

public sealed class LogFileTests
{
    [Fact]
    public void Lines_are_appended_across_runs_and_rotate_once_keeping_the_newest_lines_within_the_cap()
    {
        using var folder = new TempFolder();
        const long cap = 400;
        var main = folder.File(LogFile.FileName);
        var older = main + LogFile.RotatedSuffix;

        for (int run = 0; run < 2; run++)
        {
            var log = new Log();
            using var sink = LogFile.Open(folder.Path, log, cap);
            Assert.NotNull(sink);
            log.SetSink(sink);
            for (int i = 0; i < 10; i++)
                log.Info(string.Create(CultureInfo.InvariantCulture, $"run {run} line {i}"));
            log.SetSink(null);
        }

        // Rotation replaced the oldest lines; what is kept is contiguous and ends with the last line.
        Assert.InRange(new FileInfo(main).Length, 1, cap);
        Assert.InRange(new FileInfo(older).Length, 1, cap);
        var kept = File.ReadAllLines(older).Concat(File.ReadAllLines(main)).ToList();
        Assert.EndsWith("INFO run 1 line 9", kept[^1], StringComparison.Ordinal);
        var numbers = kept.Select(l => l[^"run 0 line 0".Length..]).Select(t => (t[4] - '0') * 10 + (t[^1] - '0')).ToList();
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        Assert.True(numbers[0] > 0, "something was rotated out");
        Assert.DoesNotContain(Directory.GetFiles(folder.Path), p => p.EndsWith(".2", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_already_over_the_cap_is_rotated_when_opened()
    {
        using var folder = new TempFolder();
        var main = folder.File(LogFile.FileName);
        File.WriteAllText(main, new string('x', 500));

        using (var sink = LogFile.Open(folder.Path, new Log(), maxBytes: 100))
            sink!.WriteLine("fresh");

        Assert.Equal("fresh\n", File.ReadAllText(main));
        Assert.Equal(500, new FileInfo(main + LogFile.RotatedSuffix).Length);
    }

    [Fact]
    public void Half_of_a_character_pair_is_written_as_the_replacement_character()
    {
        using var folder = new TempFolder();
        using (var sink = LogFile.Open(folder.Path, new Log()))
        {
            sink!.WriteLine("cut \ud83d here");
            sink.Write('\udc00');
        }

        Assert.Equal("cut \ufffd here\n\ufffd", File.ReadAllText(folder.File(LogFile.FileName)));
    }

    [Fact]
    public void A_log_file_that_fails_is_given_up_with_one_warning_and_the_game_goes_on()
    {
        var files = new FaultyFileSystem();
        var folder = Path.Combine(Path.GetTempPath(), "fake-volley");
        var log = new Log();
        var sink = LogFile.Open(folder, log, fileSystem: files);
        log.SetSink(sink);
        log.Info("before");

        files.Fault = (op, _) => op == FileOp.Write ? new IOException("No space left on device") : null;
        log.Info("during");
        log.Info("after");

        Assert.Equal(["before", "during", "after"], log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message));
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("No space left on device", warning.Message, StringComparison.Ordinal);
        files.Fault = null;
        log.Info("recovered disk, file stays closed");
        var text = System.Text.Encoding.UTF8.GetString(files.Peek(Path.Combine(folder, LogFile.FileName))!);
        Assert.EndsWith("INFO before\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_gives_no_sink_and_one_warning()
    {
        var files = new FaultyFileSystem { Fault = (op, _) => op == FileOp.OpenAppend ? new UnauthorizedAccessException("Access to the path is denied.") : null };
        var log = new Log();

        Assert.Null(LogFile.Open(Path.Combine(Path.GetTempPath(), "fake-volley"), log, fileSystem: files));
        Assert.Equal(LogLevel.Warning, Assert.Single(log.Entries).Level);
    }
}
