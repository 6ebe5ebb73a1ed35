using Volley.Engine.Diagnostics;
using Volley.Engine.Storage;

namespace Volley.Engine.Tests.Storage;

public sealed class FilePreferencesIoErrorTests
{
    private static readonly string s_folder = Path.Combine(Path.GetTempPath(), "fake-volley");
    private static readonly string s_main = Path.Combine(s_folder, FilePreferences.FileName);
    private static readonly string s_backup = s_main + ".bak";

    public enum Failure
    {
        ReadOnlyFolder,
        DiskFull,
        FlushToDiskFails,
        RenameRefused,
        BackupRenameRefused,
    }

    private static Exception? Inject(Failure failure, FileOp op, string path) => (failure, op) switch
    {
        (Failure.ReadOnlyFolder, FileOp.CreateNew or FileOp.Move or FileOp.Delete) => new UnauthorizedAccessException("Access to the path is denied."),
        (Failure.DiskFull, FileOp.Write) => new IOException("No space left on device"),
        (Failure.FlushToDiskFails, FileOp.Flush) => new IOException("Input/output error"),
        (Failure.RenameRefused, FileOp.Move) => new IOException("The process cannot access the file because it is being used by another process."),
        (Failure.BackupRenameRefused, FileOp.Move) when Path.GetFileName(path).StartsWith("prefs.json.bak.", StringComparison.Ordinal) =>
            new IOException("The process cannot access the file because it is being used by another process."),
        _ => null,
    };

    [Theory]
    [InlineData(Failure.ReadOnlyFolder)]
    [InlineData(Failure.DiskFull)]
    [InlineData(Failure.FlushToDiskFails)]
    [InlineData(Failure.RenameRefused)]
    public void A_failing_save_leaves_the_old_file_keeps_the_value_warns_once_and_saves_when_the_disk_recovers(Failure failure)
    {
        var files = new FaultyFileSystem { WriteHalfBeforeFault = true };
        var setUp = new FilePreferences(s_folder, new Log(), files);
        setUp.SetInt("level", 1);
        setUp.SetString("name", "Ada");
        var oldMain = files.Peek(s_main);
        var oldBackup = files.Peek(s_backup);
        var log = new Log();
        var store = new FilePreferences(s_folder, log, files);
        Assert.Equal(1, store.GetInt("level"));

        files.Fault = (op, path) => Inject(failure, op, path);
        store.SetInt("level", 2);
        store.SetInt("level", 3);

        Assert.Equal(3, store.GetInt("level"));
        Assert.True(store.HasUnsavedChanges);
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(s_main, warning.Message, StringComparison.Ordinal);
        Assert.Equal(oldMain, files.Peek(s_main));
        Assert.Equal(oldBackup, files.Peek(s_backup));
        Assert.DoesNotContain(files.FilePaths, p => p.EndsWith(".tmp", StringComparison.Ordinal));

        files.Fault = null;
        store.Flush();

        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, log.Entries.Count);
        Assert.Equal(LogLevel.Info, log.Entries[1].Level);
        Assert.Contains(s_main, log.Entries[1].Message, StringComparison.Ordinal);
        var later = new FilePreferences(s_folder, new Log(), files);
        Assert.Equal(3, later.GetInt("level"));
        Assert.Equal("Ada", later.GetString("name"));

        // Once saves land again, a new failure is news and is told.
        files.Fault = (op, path) => Inject(failure, op, path);
        store.SetInt("level", 4);
        Assert.Equal(3, log.Entries.Count);
        Assert.Equal(LogLevel.Warning, log.Entries[2].Level);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(5, false)] // refused at every try: the save fails as any other
    public void A_rename_over_the_file_refused_for_a_moment_is_tried_again(int refusals, bool saved)
    {
        var files = new FaultyFileSystem();
        new FilePreferences(s_folder, new Log(), files).SetInt("level", 1);
        var log = new Log();
        var store = new FilePreferences(s_folder, log, files);
        Assert.Equal(1, store.GetInt("level"));
        var refused = 0;
        files.Fault = (op, path) =>
        {
            // Only the rename of the new file over prefs.json (not the backup's).
            var name = Path.GetFileName(path);
            if (op != FileOp.Move || !name.StartsWith("prefs.json.", StringComparison.Ordinal)
                || name.StartsWith("prefs.json.bak", StringComparison.Ordinal) || refused == refusals)
                return null;
            refused++;
            return new IOException("The process cannot access the file because it is being used by another process.");
        };

        store.SetInt("level", 2);

        Assert.Equal(refusals, refused);
        Assert.Equal(!saved, store.HasUnsavedChanges);
        Assert.Equal(saved ? 2 : 1, new FilePreferences(s_folder, new Log(), files).GetInt("level"));
        Assert.Equal(saved ? 0 : 1, log.WarningCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_that_cannot_be_read_is_never_written_over_it_is_kept_aside_or_the_save_waits(bool moveRefused)
    {
        var files = new FaultyFileSystem();
        var setUp = new FilePreferences(s_folder, new Log(), files);
        setUp.SetInt("level", 1);
        setUp.SetInt("level", 2);
        var unreadable = files.Peek(s_main)!;
        files.Fault = (op, path) => (op, path == s_main) switch
        {
            (FileOp.Read, true) => new UnauthorizedAccessException("Access to the path is denied."),
            (FileOp.Move, true) when moveRefused => new IOException("Operation not permitted"),
            _ => null,
        };
        var log = new Log();

        var store = new FilePreferences(s_folder, log, files);
        Assert.Equal(1, store.GetInt("level")); // from the backup
        Assert.Contains("cannot be read", Assert.Single(log.Entries).Message, StringComparison.Ordinal);

        store.SetInt("level", 3);

        Assert.Equal(3, store.GetInt("level"));
        Assert.Equal(2, log.Entries.Count);
        Assert.Equal(LogLevel.Warning, log.Entries[1].Level);
        files.Fault = null;
        if (moveRefused)
        {
            Assert.True(store.HasUnsavedChanges);
            Assert.Equal(unreadable, files.Peek(s_main));
        }
        else
        {
            Assert.False(store.HasUnsavedChanges);
            var aside = Assert.Single(files.FilePaths, p => p.StartsWith(s_main + ".unreadable-", StringComparison.Ordinal));
            Assert.Equal(unreadable, files.Peek(aside));
            Assert.Equal(3, new FilePreferences(s_folder, new Log(), files).GetInt("level"));
        }
        Assert.DoesNotContain(files.FilePaths, p => p.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_backup_that_cannot_be_refreshed_does_not_stop_the_save_and_is_warned_about()
    {
        var files = new FaultyFileSystem();
        var setUp = new FilePreferences(s_folder, new Log(), files);
        setUp.SetInt("level", 1);
        setUp.SetInt("level", 2);
        var oldBackup = files.Peek(s_backup);
        var log = new Log();
        var store = new FilePreferences(s_folder, log, files);
        files.Fault = (op, path) => Inject(Failure.BackupRenameRefused, op, path);

        store.SetInt("level", 3);

        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(3, new FilePreferences(s_folder, new Log(), files).GetInt("level"));
        Assert.Equal(oldBackup, files.Peek(s_backup));
        var warning = Assert.Single(log.Entries);
        Assert.Contains("backup", warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(files.FilePaths, p => p.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_keeps_values_in_memory_with_one_warning_for_a_change_of_several_keys()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("blocker"), "a file where the folder should be");
        var log = new Log();
        var store = new FilePreferences(Path.Combine(temp.File("blocker"), "volley"), log);

        // One settings change writes each setting under its own key.
        store.SetFloat("settings.volume", 0.5f);
        store.SetInt("settings.muted", 1);
        store.SetInt("settings.shake", 0);
        store.SetInt("settings.fullscreen", 1);
        store.Flush();

        Assert.Equal(0.5f, store.GetFloat("settings.volume"));
        Assert.Equal(1, store.GetInt("settings.fullscreen"));
        Assert.True(store.HasUnsavedChanges);
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("blocker", warning.Message, StringComparison.Ordinal);
    }
}
