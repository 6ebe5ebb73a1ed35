using System.Text;
using Volley.Engine.Diagnostics;

namespace Volley.Engine.Tests.Diagnostics;

public class LogGuardTests
{
    /// <summary>A console that has gone away: every write fails with <see cref="failure"/>.</summary>
    private sealed class BrokenWriter(Exception failure) : TextWriter
    {
        public int writes;

        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value)
        {
            writes++;
            throw failure;
        }

        public override void WriteLine(string? value)
        {
            writes++;
            throw failure;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_listener_that_throws_is_logged_once_and_removed_and_the_frame_goes_on(bool onErrorsOnly)
    {
        var world = new World();
        var journal = new Journal(world.Log);
        int calls = 0;
        world.Log.Written += entry =>
        {
            if (onErrorsOnly && entry.Level != LogLevel.Error)
                return;
            calls++;
            throw new InvalidOperationException("listener mistake");
        };
        world.RegisterScene("Level", scene =>
        {
            // Logging from a per-frame call reaches the listener; so does the guard's error line.
            scene.CreateObject("noisy").AddComponent<Probe>().throwIn = onErrorsOnly ? "Update" : null;
            scene.CreateObject("after").AddComponent<Probe>();
        });
        world.LoadSceneNow("Level");
        journal.Take();

        for (int i = 0; i < 3; i++)
            Assert.Null(Record.Exception(() => world.Step(0.02f)));

        Assert.Equal(1, calls);
        var dropped = Assert.Single(world.Log.Entries, e => e.Message.Contains("log listener", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, dropped.Level);
        Assert.Contains("listener mistake", dropped.Message, StringComparison.Ordinal);
        // The other listener kept getting every line, and the frames ran whole.
        Assert.Equal(3, journal.Take().Count(l => l == "after:Update"));
    }

    [Theory]
    [InlineData(typeof(IOException))]
    [InlineData(typeof(UnauthorizedAccessException))]
    [InlineData(typeof(ObjectDisposedException))]
    public void A_console_echo_that_fails_is_switched_off_with_a_warning_and_the_file_goes_on(Type failure)
    {
        var console = new BrokenWriter(failure == typeof(ObjectDisposedException)
            ? new ObjectDisposedException(null, "stream closed")
            : (Exception)Activator.CreateInstance(failure, "No space left on device")!);
        var file = new StringWriter();
        var log = new Log { Echo = console };
        log.SetSink(file);

        log.Info("first");
        log.Info("second");

        Assert.Null(log.Echo);
        Assert.Equal(1, console.writes);
        var lines = file.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("INFO first", lines[0], StringComparison.Ordinal);
        Assert.Contains("WARNING The console can no longer be written", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("INFO second", lines[2], StringComparison.Ordinal);
    }
}
