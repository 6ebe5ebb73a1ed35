using Volley.Engine.Analytics;
using Volley.Engine.Diagnostics;
using Volley.Engine.Storage;

namespace Volley.Engine.Tests.Storage;

[Collection(nameof(ProcessEnvironmentCollection))]
public sealed class DataFolderEnvironmentTests
{
    [Fact]
    public void Stores_made_without_a_folder_use_the_data_folder_named_by_VOLLEY_HOME_created_on_first_save()
    {
        using var temp = new TempFolder();
        var home = Path.Combine(temp.Path, "nested", "volley");
        var before = Environment.GetEnvironmentVariable(DataFolder.OverrideVariable);
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, home);
        try
        {
            var log = new Log();
            var store = new FilePreferences(log);
            store.SetInt("level", 6);
            new JsonLinesAnalytics(log).LevelStarted(6, null);

            Assert.Equal(Path.Combine(home, FilePreferences.FileName), store.FilePath);
            Assert.Equal(6, new FilePreferences(new Log()).GetInt("level"));
            Assert.True(File.Exists(Path.Combine(home, JsonLinesAnalytics.FileName)));
            Assert.Equal(0, log.WarningCount);
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, before);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("   ")]
    public void Without_a_usable_VOLLEY_HOME_this_process_gets_its_platforms_folder_and_a_blank_one_is_told(string? volleyHome)
    {
        using var temp = new TempFolder();
        var xdg = Path.Combine(temp.Path, "xdg");
        var roaming = Path.Combine(temp.Path, "roaming");
        var names = new[] { DataFolder.OverrideVariable, "XDG_DATA_HOME", "APPDATA" };
        var before = names.Select(Environment.GetEnvironmentVariable).ToArray();
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, volleyHome);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        Environment.SetEnvironmentVariable("APPDATA", roaming);
        try
        {
            var expected = OperatingSystem.IsWindows() ? Path.Combine(roaming, "Volley")
                : OperatingSystem.IsMacOS() ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Volley")
                : Path.Combine(xdg, "volley");
            Assert.Equal(expected, DataFolder.ResolvePath());

            // The store would sweep the real folder on macOS; the temporary ones are safe to use.
            if (!OperatingSystem.IsMacOS())
            {
                var log = new Log();
                var store = new FilePreferences(log);
                Assert.Equal(Path.Combine(expected, FilePreferences.FileName), store.FilePath);
                if (volleyHome == null)
                {
                    Assert.Empty(log.Entries);
                }
                else
                {
                    var warning = Assert.Single(log.Entries);
                    Assert.Equal(LogLevel.Warning, warning.Level);
                    Assert.Contains(DataFolder.OverrideVariable, warning.Message, StringComparison.Ordinal);
                    Assert.Contains(expected, warning.Message, StringComparison.Ordinal);
                }
            }
        }
        finally
        {
            for (int i = 0; i < names.Length; i++)
                Environment.SetEnvironmentVariable(names[i], before[i]);
        }
    }
}
