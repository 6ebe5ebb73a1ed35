using System.Text;
using Volley.Engine.Diagnostics;
using Volley.Engine.Storage;

namespace Volley.Engine.Tests.Storage;

public sealed class FilePreferencesDamagedFileTests
{
    private const string Main = FilePreferences.FileName;
    private const string Backup = FilePreferences.FileName + ".bak";

    private static byte[] Good(int level) =>
        Encoding.UTF8.GetBytes($$$"""{"version": 1, "ints": {"level": {{{level}}}}, "floats": {}, "strings": {}}""");

    private static byte[] Text(string json) => Encoding.UTF8.GetBytes(json);

    public static TheoryData<string, byte[]?, byte[]?, int, string?, string?> Cases() => new()
    {
        // name, prefs.json, prefs.json.bak, level loaded, aside prefix for prefs.json, aside prefix for the backup
        { "empty file", [], Good(7), 7, "prefs.json.damaged-", null },
        { "a run of NUL bytes", new byte[64], Good(7), 7, "prefs.json.damaged-", null },
        { "not JSON at all", Text("level=3"), Good(7), 7, "prefs.json.damaged-", null },
        { "top level is an array", Text("[1, 2]"), Good(7), 7, "prefs.json.damaged-", null },
        { "text where an int belongs", Text("""{"version":1,"ints":{"level":"three"}}"""), Good(7), 7, "prefs.json.damaged-", null },
        { "fraction where an int belongs", Text("""{"version":1,"ints":{"level":1.5}}"""), Good(7), 7, "prefs.json.damaged-", null },
        { "int out of range", Text("""{"version":1,"ints":{"level":2147483648}}"""), Good(7), 7, "prefs.json.damaged-", null },
        { "float out of range", Text("""{"version":1,"floats":{"f":1e40}}"""), Good(7), 7, "prefs.json.damaged-", null },
        { "table that is not an object", Text("""{"version":1,"ints":[3]}"""), Good(7), 7, "prefs.json.damaged-", null },
        { "one key in two tables", Text("""{"version":1,"ints":{"level":3},"strings":{"level":"3"}}"""), Good(7), 7, "prefs.json.damaged-", null },
        { "a key repeated within a table", Text("""{"version":1,"ints":{"level":3,"level":4}}"""), Good(7), 7, "prefs.json.damaged-", null },
        { "a table repeated at the top level", Text("""{"version":1,"ints":{"level":3},"ints":{"level":4}}"""), Good(7), 7, "prefs.json.damaged-", null },
        { "the version repeated", Text("""{"version":1,"ints":{"level":3},"version":1}"""), Good(7), 7, "prefs.json.damaged-", null },
        { "an unknown name repeated", Text("""{"version":1,"ints":{"level":3},"note":"a","note":"b"}"""), Good(7), 7, "prefs.json.damaged-", null },
        { "no version", Text("""{"ints":{"level":3}}"""), Good(7), 7, "prefs.json.damaged-", null },
        { "invalid UTF-8 in a text", [.. Text("""{"version":1,"strings":{"s":" """), 0xC3, 0x28, .. Text("\"}}")], Good(7), 7, "prefs.json.damaged-", null },
        { "unknown newer format version", Text("""{"version":2,"levels":{"current":3}}"""), Good(7), 7, "prefs.json.v2-", null },
        { "damaged, backup damaged too", Text("{\"version\":1,"), new byte[16], 0, "prefs.json.damaged-", "prefs.json.bak.damaged-" },
        { "damaged, backup newer", [], Text("""{"version":3}"""), 0, "prefs.json.damaged-", "prefs.json.bak.v3-" },
        { "newer, backup newer too", Text("""{"version":2}"""), Text("""{"version":2}"""), 0, "prefs.json.v2-", "prefs.json.bak.v2-" },
        { "damaged, no backup", Text("{"), null, 0, "prefs.json.damaged-", null },
        { "missing, backup good", null, Good(7), 7, null, null },
        { "missing, backup damaged", null, Text("{"), 0, null, "prefs.json.bak.damaged-" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_or_newer_file_is_kept_aside_with_one_log_line_and_the_backup_or_defaults_are_loaded(
        string name, byte[]? main, byte[]? backup, int expectedLevel, string? mainAside, string? backupAside)
    {
        using var folder = new TempFolder();
        if (main != null)
            File.WriteAllBytes(folder.File(Main), main);
        if (backup != null)
            File.WriteAllBytes(folder.File(Backup), backup);
        var log = new Log();

        var store = new FilePreferences(folder.Path, log);

        Assert.Equal(expectedLevel, store.GetInt("level"));
        var line = Assert.Single(log.Entries);
        Assert.Equal(mainAside == null && backupAside == null ? LogLevel.Info : LogLevel.Warning, line.Level);
        Assert.Contains(folder.Path, line.Message, StringComparison.Ordinal);
        AssertKeptAside(folder, mainAside, main, name);
        AssertKeptAside(folder, backupAside, backup, name);

        // The store goes on as a sound one: the next save lands, and nothing kept aside is touched.
        store.SetInt("level", 42);
        Assert.Equal(42, new FilePreferences(folder.Path, new Log()).GetInt("level"));
        AssertKeptAside(folder, mainAside, main, name);
        AssertKeptAside(folder, backupAside, backup, name);
    }

    private static void AssertKeptAside(TempFolder folder, string? prefix, byte[]? original, string name)
    {
        if (prefix == null)
            return;
        var aside = Assert.Single(Directory.GetFiles(folder.Path, prefix + "*"));
        Assert.True(original!.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), name);
    }

    [Fact]
    public void A_file_cut_at_any_byte_loads_either_whole_or_from_the_backup_never_half()
    {
        using var source = new TempFolder();
        var writer = new FilePreferences(source.Path, new Log());
        writer.SetInt("level", 4);
        writer.SetFloat("volume", 0.75f);
        writer.SetString("name", "Ada");
        writer.SetInt("level", 5);
        var whole = File.ReadAllBytes(source.File(Main));
        var backup = File.ReadAllBytes(source.File(Backup));

        var loadedWhole = 0;
        for (int cut = 0; cut < whole.Length; cut++)
        {
            using var folder = new TempFolder();
            File.WriteAllBytes(folder.File(Main), whole[..cut]);
            File.WriteAllBytes(folder.File(Backup), backup);
            var log = new Log();

            var store = new FilePreferences(folder.Path, log);

            var level = store.GetInt("level");
            Assert.True(level is 4 or 5, $"cut at {cut}: level {level}");
            Assert.Equal(0.75f, store.GetFloat("volume"));
            Assert.Equal("Ada", store.GetString("name"));
            if (level == 5)
            {
                loadedWhole++;
                Assert.Empty(log.Entries);
            }
            else
            {
                Assert.Equal(LogLevel.Warning, Assert.Single(log.Entries).Level);
                Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.damaged-*"));
            }
        }
        // Only cuts into the trailing line end leave a whole document.
        Assert.Equal(1, loadedWhole);
    }

    [Fact]
    public void A_damaged_file_whose_aside_name_is_taken_gets_the_next_name_and_the_earlier_kept_copy_survives()
    {
        using var folder = new TempFolder();
        var clock = new FixedTime(new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc));
        const string Aside = "prefs.json.damaged-20300506T070809Z";
        byte[] earlier = Text("{\"version\":1,"), later = Text("[]"), latest = Text("{");
        File.WriteAllBytes(folder.File(Main), earlier);
        Assert.Equal(0, new FilePreferences(folder.Path, new Log(), time: clock).GetInt("level"));
        File.WriteAllBytes(folder.File(Main), later);
        Assert.Equal(0, new FilePreferences(folder.Path, new Log(), time: clock).GetInt("level"));
        File.WriteAllBytes(folder.File(Main), latest);
        var log = new Log();

        Assert.Equal(0, new FilePreferences(folder.Path, log, time: clock).GetInt("level"));

        Assert.Equal(earlier, File.ReadAllBytes(folder.File(Aside)));
        Assert.Equal(later, File.ReadAllBytes(folder.File(Aside + "-1")));
        Assert.Equal(latest, File.ReadAllBytes(folder.File(Aside + "-2")));
        Assert.Contains(Aside + "-2", Assert.Single(log.Entries).Message, StringComparison.Ordinal);
        Assert.False(File.Exists(folder.File(Main)));
    }

    [Fact]
    public void A_byte_order_mark_added_by_an_editor_is_accepted()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File(Main), [0xEF, 0xBB, 0xBF, .. Good(3)]);
        var log = new Log();

        Assert.Equal(3, new FilePreferences(folder.Path, log).GetInt("level"));
        Assert.Empty(log.Entries);
    }
}
