using Volley.Engine.Diagnostics;
using Volley.Engine.Storage;

namespace Volley.Engine.Tests.Storage;

public sealed class FilePreferencesCrashTests
{
    private static readonly string s_folder = Path.Combine(Path.GetTempPath(), "fake-volley");

    public static TheoryData<LossMode, int> Cases()
    {
        var data = new TheoryData<LossMode, int>();
        foreach (var mode in Enum.GetValues<LossMode>())
        {
            // Earlier saves before the one that crashes: none (first save ever), one (no backup
            // yet), two (a backup exists and is replaced).
            for (int earlier = 0; earlier <= 2; earlier++)
                data.Add(mode, earlier);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_power_cut_after_any_step_of_a_save_leaves_the_old_or_the_new_value_and_a_sound_file(LossMode loss, int earlierSaves)
    {
        var start = new FaultyFileSystem();
        var setUp = new FilePreferences(s_folder, new Log(), start);
        if (earlierSaves >= 1)
            setUp.SetString("note", "kept");
        if (earlierSaves >= 2)
            setUp.SetInt("level", 5);
        var oldValue = setUp.GetInt("level");
        var note = setUp.GetString("note");
        const int newValue = 99;

        var sawOld = false;
        var sawNew = false;
        for (int steps = 1; ; steps++)
        {
            var files = start.Clone();
            var store = new FilePreferences(s_folder, new Log(), files);
            Assert.Equal(oldValue, store.GetInt("level")); // loaded before the crash is armed

            files.ArmCrash(steps);
            var crashed = false;
            try
            {
                store.SetInt("level", newValue);
            }
            catch (SimulatedCrashException)
            {
                crashed = true;
            }
            files.PowerCycle(loss);

            var log = new Log();
            var reopened = new FilePreferences(s_folder, log, files);
            var value = reopened.GetInt("level");
            Assert.True(value == oldValue || value == newValue, $"crash after step {steps}: read {value}");
            Assert.Equal(note, reopened.GetString("note"));
            // The main file itself is never the casualty: no fallback to the backup was needed.
            Assert.Equal(0, log.WarningCount + log.ErrorCount);
            sawOld |= value == oldValue;
            sawNew |= value == newValue;

            // The store that reopened after the cut saves normally.
            reopened.SetInt("level", 7);
            Assert.Equal(7, new FilePreferences(s_folder, new Log(), files).GetInt("level"));

            if (!crashed)
            {
                Assert.Equal(newValue, value);
                Assert.True(steps > 4, "a save takes several steps");
                break;
            }
        }
        Assert.True(sawOld && sawNew);
    }
}
