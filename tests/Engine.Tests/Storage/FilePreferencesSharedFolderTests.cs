using System.Globalization;
using Volley.Engine.Diagnostics;
using Volley.Engine.Storage;

namespace Volley.Engine.Tests.Storage;

/// <summary>Two copies of the game with one data folder: each keeps the other's values.</summary>
public sealed class FilePreferencesSharedFolderTests
{
    private static readonly string s_folder = Path.Combine(Path.GetTempPath(), "fake-volley");
    private static readonly string s_main = Path.Combine(s_folder, FilePreferences.FileName);

    public static TheoryData<string, string, string, string> Cases() => new()
    {
        // name, file before, steps, file after. Steps: "A load", "A k=v" (set), "A -k" (delete),
        // "A ?k=v" (A reads v; "-" for absent), "A flush", "fail" / "heal" (saves fail / work).
        { "a setting saved by a copy opened before another's win keeps the level",
            "level=3", "A load; B load; A level=4; B muted=1; B ?level=4", "level=4,muted=1" },
        { "the last writer wins per key, and a later save does not repeat an older one",
            "level=3", "A load; B load; A level=4; B level=9; A muted=1; A ?level=9", "level=9,muted=1" },
        { "a delete made last wins over another's set",
            "level=3,x=1", "A load; B load; A x=2; B -x; A ?x=2; A y=1; A ?x=-", "level=3,y=1" },
        { "a set made last wins over another's delete",
            "level=3,x=1", "A load; B load; A -x; B x=5", "level=3,x=5" },
        { "deleting a key this run does not have leaves another's key",
            "level=3", "A load; B load; A x=1; B -x; B ?x=-", "level=3,x=1" },
        { "setting the value this run already reads is no change",
            "level=3", "A load; B load; A level=4; B level=3", "level=4" },
        { "a store loaded after another's save reads it",
            "level=3", "A load; A level=4; B ?level=4", "level=4" },
        { "changes kept through a failed save are merged when they land",
            "level=3", "A load; B load; fail; A level=4; A -gone; heal; B muted=1; A flush", "level=4,muted=1" },
        { "a first save into an empty folder keeps what another copy saved meanwhile",
            "", "A load; B load; A level=1; B muted=1", "level=1,muted=1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_save_writes_only_its_own_changes_on_top_of_the_file_on_disk(string name, string before, string steps, string after)
    {
        var files = new FaultyFileSystem();
        var setUp = new FilePreferences(s_folder, new Log(), files);
        foreach (var (key, value) in Parse(before))
            setUp.SetInt(key, value);
        var log = new Log();
        var stores = new Dictionary<string, FilePreferences>
        {
            ["A"] = new(s_folder, log, files),
            ["B"] = new(s_folder, log, files),
        };

        foreach (var step in steps.Split(';', StringSplitOptions.TrimEntries))
        {
            if (step == "fail")
            {
                files.Fault = (op, _) => op == FileOp.CreateNew ? new IOException("No space left on device") : null;
                continue;
            }
            if (step == "heal")
            {
                files.Fault = null;
                continue;
            }
            var store = stores[step[..1]];
            var what = step[2..];
            if (what == "load")
                store.HasKey("level");
            else if (what == "flush")
                store.Flush();
            else if (what.StartsWith('-'))
                store.DeleteKey(what[1..]);
            else if (what.StartsWith('?'))
            {
                var (key, value) = what[1..].Split('=') is [var k, var v] ? (k, v) : throw new ArgumentException(step);
                Assert.True(value == "-" ? !store.HasKey(key) : store.GetInt(key, -1) == int.Parse(value, CultureInfo.InvariantCulture), $"{name}: {step}");
            }
            else
            {
                var (key, value) = Parse(what).Single();
                store.SetInt(key, value);
            }
        }

        var onDisk = PreferencesFormat.Parse(files.Peek(s_main) ?? []);
        var found = onDisk.State == PreferencesFileState.Good
            ? string.Join(",", onDisk.Values!.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"))
            : "";
        Assert.Equal(after, found);
        Assert.All(stores.Values, s => Assert.False(s.HasUnsavedChanges));
        Assert.All(log.Entries, e => Assert.True(e.Level == LogLevel.Info || (steps.Contains("fail", StringComparison.Ordinal) && e.Level == LogLevel.Warning), e.Message));
    }

    private static IEnumerable<(string Key, int Value)> Parse(string pairs) =>
        pairs.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('='))
            .Select(p => (p[0], int.Parse(p[1], CultureInfo.InvariantCulture)));

    [Fact]
    public void A_copy_that_was_open_before_another_won_keeps_the_level_when_it_saves_a_setting_in_a_real_folder()
    {
        using var folder = new TempFolder();
        var log = new Log();
        var b = new FilePreferences(folder.Path, log);
        Assert.Equal(0, b.GetInt("level"));
        var a = new FilePreferences(folder.Path, log);
        a.SetInt("level", 1);

        b.SetInt("settings.muted", 1);

        var later = new FilePreferences(folder.Path, log);
        Assert.Equal(1, later.GetInt("level"));
        Assert.Equal(1, later.GetInt("settings.muted"));
        Assert.Equal(0, log.WarningCount + log.ErrorCount);
    }

    [Fact]
    public void A_save_waits_for_another_copys_save_in_progress_and_keeps_what_it_wrote()
    {
        using var folder = new TempFolder();
        var main = folder.File(FilePreferences.FileName);
        var store = new FilePreferences(folder.Path, new Log());
        Assert.False(store.HasKey("level"));
        using var holding = new ManualResetEventSlim();

        // "Another copy" takes the lock, and only then writes its file: a save that did not wait
        // would read the folder before that write and lose "level" when that write replaced it.
        var other = new Thread(() =>
        {
            using (PhysicalFileSystem.Instance.Lock(main + ".lock"))
            {
                holding.Set();
                Thread.Sleep(200);
                File.WriteAllText(main, """{"version": 1, "ints": {"level": 6}}""");
            }
        });
        other.Start();
        holding.Wait();
        store.SetInt("settings.muted", 1);
        other.Join();

        var later = new FilePreferences(folder.Path, new Log());
        Assert.Equal(6, later.GetInt("level"));
        Assert.Equal(1, later.GetInt("settings.muted"));
    }

    [Fact]
    public void A_lock_that_is_never_let_go_delays_the_save_but_does_not_stop_it()
    {
        var files = new FaultyFileSystem();
        var log = new Log();
        var store = new FilePreferences(s_folder, log, files);
        store.SetInt("level", 1);
        using var stuck = files.Lock(s_main + ".lock");

        store.SetInt("level", 2);

        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, new FilePreferences(s_folder, new Log(), files).GetInt("level"));
        Assert.Empty(log.Entries);
    }
}
