using System.Diagnostics;
using Volley.Engine.Diagnostics;
using Volley.Engine.Storage;

namespace Volley.Engine.Tests.Storage;

/// <summary>Something other than a file where <c>prefs.json</c> should be.</summary>
public sealed class FilePreferencesNotAFileTests
{
    private const string Main = FilePreferences.FileName;

    [UnixFact]
    public void A_named_pipe_at_the_file_name_is_kept_aside_without_waiting_for_a_writer()
    {
        using var folder = new TempFolder();
        var mkfifo = Process.Start("mkfifo", folder.File(Main))!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
        Assert.Equal(FileEntryKind.Other, PhysicalFileSystem.Instance.GetKind(folder.File(Main)));
        var log = new Log();

        var store = new FilePreferences(folder.Path, log);
        var level = -1;
        var loading = new Thread(() => level = store.GetInt("level"));
        loading.Start();
        // Opening the pipe to read waits for a writer for ever. Should the store do that, a writer
        // comes along (so the test ends) and the test fails.
        if (!loading.Join(TimeSpan.FromSeconds(30)))
        {
            using (new FileStream(folder.File(Main), FileMode.Open, FileAccess.Write))
            {
            }
            loading.Join();
            Assert.Fail("loading waited on the named pipe");
        }
        Assert.Equal(0, level);

        AssertKeptAsideAndSaving(folder, store, log, "named pipe");
        Assert.Equal(FileEntryKind.Other, PhysicalFileSystem.Instance.GetKind(Directory.GetFileSystemEntries(folder.Path, Main + ".not-a-file-*").Single()));
    }

    [Fact]
    public void A_folder_at_the_file_name_is_kept_aside_and_the_backup_is_used()
    {
        using var folder = new TempFolder();
        var writer = new FilePreferences(folder.Path, new Log());
        writer.SetInt("level", 4);
        writer.SetInt("level", 5);
        File.Delete(folder.File(Main));
        Directory.CreateDirectory(folder.File(Main));
        File.WriteAllText(Path.Combine(folder.File(Main), "inside.txt"), "kept");
        var log = new Log();

        var store = new FilePreferences(folder.Path, log);
        Assert.Equal(4, store.GetInt("level")); // from the backup

        AssertKeptAsideAndSaving(folder, store, log, "folder");
        var aside = Directory.GetDirectories(folder.Path, Main + ".not-a-file-*").Single();
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
    }

    private static void AssertKeptAsideAndSaving(TempFolder folder, FilePreferences store, Log log, string what)
    {
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(what, line.Message, StringComparison.Ordinal);
        Assert.Contains("not-a-file", line.Message, StringComparison.Ordinal);
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, Main + ".not-a-file-*"));

        store.SetInt("level", 9);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(9, new FilePreferences(folder.Path, new Log()).GetInt("level"));
        Assert.Single(log.Entries);
    }

    [Fact]
    public void A_pipe_that_cannot_be_moved_aside_is_never_read_or_replaced_and_is_told_once_per_kind_of_trouble()
    {
        var files = new FaultyFileSystem();
        var folder = Path.Combine(Path.GetTempPath(), "fake-volley");
        var main = Path.Combine(folder, Main);
        files.PutPipe(main);
        files.Fault = (op, path) => op == FileOp.Move && path == main ? new IOException("Operation not permitted") : null;
        var log = new Log();

        var store = new FilePreferences(folder, log, files);
        Assert.Equal(0, store.GetInt("level"));
        var load = Assert.Single(log.Entries);
        Assert.Contains("could not be moved aside", load.Message, StringComparison.Ordinal);

        store.SetInt("level", 1);
        store.SetInt("settings.muted", 1);
        store.Flush();

        Assert.Equal(1, store.GetInt("level"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(FileEntryKind.Other, files.KindOf(main));
        Assert.Equal(2, log.Entries.Count);
        Assert.Contains("not replaced", log.Entries[1].Message, StringComparison.Ordinal);
        Assert.DoesNotContain(files.FilePaths, p => p.EndsWith(".tmp", StringComparison.Ordinal));
    }
}
