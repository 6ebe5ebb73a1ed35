using System.Text;
using Volley.Engine.Diagnostics;
using Volley.Engine.Storage;

namespace Volley.Engine.Tests.Storage;

public sealed class FilePreferencesTests
{
    [Fact]
    public void Values_of_every_kind_are_read_back_by_a_later_run_and_kinds_stay_apart()
    {
        using var folder = new TempFolder();
        var log = new Log();
        var first = new FilePreferences(folder.Path, log);
        first.SetInt("level", 12);
        first.SetInt("min", int.MinValue);
        first.SetFloat("tenth", 0.1f);
        first.SetFloat("negativeZero", -0f);
        first.SetFloat("nan", float.NaN);
        first.SetFloat("inf", float.NegativeInfinity);
        first.SetFloat("tiny", float.Epsilon);
        first.SetString("name", "Zoë \"quoted\" \\ ✓ 🚀\n<tag>");
        first.SetString("empty", "");
        first.SetString("gone", "x");
        first.DeleteKey("gone");

        var later = new FilePreferences(folder.Path, log);
        Assert.Equal(12, later.GetInt("level"));
        Assert.Equal(int.MinValue, later.GetInt("min"));
        Assert.Equal(0.1f, later.GetFloat("tenth"));
        Assert.True(float.IsNegative(later.GetFloat("negativeZero")));
        Assert.True(float.IsNaN(later.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, later.GetFloat("inf"));
        Assert.Equal(float.Epsilon, later.GetFloat("tiny"));
        Assert.Equal("Zoë \"quoted\" \\ ✓ 🚀\n<tag>", later.GetString("name", "default"));
        Assert.Equal("", later.GetString("empty", "default"));
        Assert.False(later.HasKey("gone"));
        Assert.Equal("default", later.GetString("gone", "default"));

        // A key holds one kind; reading it as another kind gives the caller's default.
        Assert.Equal(-1f, later.GetFloat("level", -1f));
        Assert.Equal("d", later.GetString("level", "d"));
        Assert.Equal(-1, later.GetInt("tenth", -1));
        later.SetFloat("level", 2.5f);
        Assert.Equal(7, new FilePreferences(folder.Path, log).GetInt("level", 7));

        Assert.Equal(0, log.WarningCount + log.ErrorCount);
        Assert.Equal(
            new[] { FilePreferences.FileName, FilePreferences.FileName + ".bak", FilePreferences.FileName + ".lock" },
            Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Deleting_a_key_as_the_first_call_of_a_run_removes_it_for_good_and_keeps_the_others()
    {
        using var folder = new TempFolder();
        var first = new FilePreferences(folder.Path, new Log());
        first.SetInt("level", 3);
        first.SetString("name", "Ada");

        var run = new FilePreferences(folder.Path, new Log());
        run.DeleteKey("level");

        Assert.False(run.HasKey("level"));
        Assert.Equal("Ada", run.GetString("name"));
        var later = new FilePreferences(folder.Path, new Log());
        Assert.False(later.HasKey("level"));
        Assert.Equal("Ada", later.GetString("name"));
    }

    [Fact]
    public void Text_with_a_lone_surrogate_reads_back_the_same_in_this_run_and_the_next()
    {
        using var folder = new TempFolder();
        var log = new Log();
        var store = new FilePreferences(folder.Path, log);
        store.SetString("cut\ud800", "half \udc00 of a pair");

        var now = store.GetString("cut\ufffd");
        Assert.Equal("half \ufffd of a pair", now);
        Assert.Equal(now, new FilePreferences(folder.Path, log).GetString("cut\ud800"));
        Assert.Equal(0, log.WarningCount);
    }

    [Fact]
    public void The_backup_holds_the_file_each_save_replaced()
    {
        using var folder = new TempFolder();
        var store = new FilePreferences(folder.Path, new Log());
        store.SetInt("level", 1);
        var afterFirst = File.ReadAllBytes(folder.File(FilePreferences.FileName));
        store.SetInt("level", 2);

        Assert.Equal(afterFirst, File.ReadAllBytes(folder.File(FilePreferences.FileName + ".bak")));
        Assert.Contains("\"level\": 2", Encoding.UTF8.GetString(File.ReadAllBytes(folder.File(FilePreferences.FileName))), StringComparison.Ordinal);
    }

    [Fact]
    public void Temporary_files_left_by_a_crash_are_swept_once_they_are_stale_and_never_while_fresh()
    {
        var files = new FaultyFileSystem();
        var folder = Path.Combine(Path.GetTempPath(), "fake-volley");
        var stale = Path.Combine(folder, "prefs.json.111-1-abcd.tmp");
        var fresh = Path.Combine(folder, "prefs.json.bak.222-1-abcd.tmp");
        files.Now = new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        files.Put(fresh, [1, 2, 3]);
        files.Now = files.Now.AddHours(-1);
        files.Put(stale, [1, 2, 3]);
        var clock = new FixedTime(new DateTime(2030, 1, 1, 12, 1, 0, DateTimeKind.Utc));

        Assert.Equal(0, new FilePreferences(folder, new Log(), files, clock).GetInt("level"));

        Assert.Null(files.Peek(stale));
        Assert.NotNull(files.Peek(fresh));
    }
}
