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
            Assert.Equal(home, DataFolder.Ensure(log));
            Assert.Equal(0, log.WarningCount);
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, before);
        }
    }
}
