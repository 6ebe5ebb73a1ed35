using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Volley.Sim;

/// <summary>
/// The figures of one level played by the level runner, printed as one JSON line:
/// <c>level</c> (index), <c>outcome</c> (<c>win</c>, <c>fail</c> or <c>timeout</c>),
/// <c>gameSeconds</c> (game time from the start of play to its end), <c>alliesSpawned</c>,
/// <c>enemiesKilled</c>, <c>money</c> (when the runner left the level), <c>errors</c> (log lines
/// at error level), <c>stepMsP50</c> and <c>stepMsP99</c> (wall time of one frame),
/// <c>allocatedBytesPerFrame</c> (bytes allocated on the main thread per frame in the second half
/// of play), <c>reloads</c> (scene reloads in the middle of the level), <c>wallSeconds</c>,
/// <c>stateHash</c> (16 hex digits, see <see cref="LevelState.Hash"/>, taken the frame the level
/// ended), <c>poolObjects</c> (objects in the scene's pools when the level ended),
/// <c>jobArrays</c> and <c>nodeLists</c> (job memory not released once the next scene had loaded;
/// 0 when all is well) and <c>heapBytes</c> (managed heap after a forced full collection, taken
/// when play of the level started).
/// </summary>
public sealed class LevelResult
{
    public int Level { get; init; }

    public LevelOutcome Outcome { get; init; }

    public double GameSeconds { get; init; }

    public int AlliesSpawned { get; init; }

    public int EnemiesKilled { get; init; }

    public int Money { get; init; }

    public int Errors { get; init; }

    public double StepMsP50 { get; init; }

    public double StepMsP99 { get; init; }

    public double AllocatedBytesPerFrame { get; init; }

    public int Reloads { get; init; }

    public double WallSeconds { get; init; }

    public ulong StateHash { get; init; }

    public int PoolObjects { get; init; }

    public int LiveJobArrays { get; init; }

    public int LiveNodeLists { get; init; }

    public long HeapBytes { get; init; }

    /// <summary>The level ended but the next one never came (the reload did not happen).</summary>
    public bool Stalled { get; init; }

    /// <summary>The level ended, went on, logged no error and released all its job memory.</summary>
    public bool IsClean => Outcome != LevelOutcome.Timeout && !Stalled && Errors == 0 && LiveJobArrays == 0 && LiveNodeLists == 0;

    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("level", Level);
            w.WriteString("outcome", Outcome switch
            {
                LevelOutcome.Win => "win",
                LevelOutcome.Fail => "fail",
                _ => "timeout",
            });
            w.WriteNumber("gameSeconds", Math.Round(GameSeconds, 3));
            w.WriteNumber("alliesSpawned", AlliesSpawned);
            w.WriteNumber("enemiesKilled", EnemiesKilled);
            w.WriteNumber("money", Money);
            w.WriteNumber("errors", Errors);
            w.WriteNumber("stepMsP50", Math.Round(StepMsP50, 4));
            w.WriteNumber("stepMsP99", Math.Round(StepMsP99, 4));
            w.WriteNumber("allocatedBytesPerFrame", Math.Round(AllocatedBytesPerFrame, 1));
            w.WriteNumber("reloads", Reloads);
            w.WriteNumber("wallSeconds", Math.Round(WallSeconds, 3));
            w.WriteString("stateHash", LevelState.Format(StateHash));
            w.WriteNumber("poolObjects", PoolObjects);
            w.WriteNumber("jobArrays", LiveJobArrays);
            w.WriteNumber("nodeLists", LiveNodeLists);
            w.WriteNumber("heapBytes", HeapBytes);
            if (Stalled)
                w.WriteBoolean("stalled", true);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
