using Volley.Engine.Diagnostics;

namespace Volley.Game.Tests;

public sealed class GMToolsTests : IDisposable
{
    private readonly Log _log = new();

    public GMToolsTests() => GMTools.Target = _log;

    public void Dispose()
    {
        GMTools.Target = null;
        GMTools.useDebug = true;
    }

    [Fact]
    public void Log_writes_to_the_engine_log_only_while_debugging_is_on()
    {
        GMTools.Log(42);
        GMTools.Log(null);
        GMTools.useDebug = false;
        GMTools.Log("hidden");
        Assert.Equal(["42", "null"], _log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Log_inside_a_frame_goes_to_the_running_world_log()
    {
        GMTools.Target = null;
        var t = new TestScene();
        t.Add("logger").AddComponent<LogsInUpdate>();
        t.Step();
        Assert.Contains(t.World.Log.Entries, e => e.Message == "frame");
    }

    private sealed class LogsInUpdate : Component
    {
        protected override void Update() => GMTools.Log("frame");
    }
}
