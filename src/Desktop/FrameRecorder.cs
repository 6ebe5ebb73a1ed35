using Raylib_cs;
using Volley.Desktop.Rendering;
using Volley.Engine;
using Volley.Engine.SceneGraph;

namespace Volley.Desktop;

/// <summary>
/// Saves every Nth frame of a run (<c>--save-frames DIR --every N</c>) as DIR/NNNNN.png, N the frame
/// number from 0, with DIR/NNNNN.json beside it (<see cref="FrameReport"/>), to look at motion frame
/// by frame. The pixels are read on the window thread; encoding and writing run on worker threads,
/// a few frames at a time, so saving slows the run little. A failed write is reported once and ends
/// the saving. Window thread only, except the workers.
/// </summary>
internal sealed class FrameRecorder : IDisposable
{
    private readonly string _folder;
    private readonly int _every;
    private readonly SemaphoreSlim _slots = new(Math.Clamp(Environment.ProcessorCount / 2, 1, 4));
    private readonly List<Task> _pending = new();
    private Scene? _scene;
    private long _sceneFrame;
    private volatile string? _error;

    public FrameRecorder(string folder, int every)
    {
        _folder = Path.GetFullPath(folder);
        _every = Math.Max(1, every);
    }

    /// <summary>The first failure, or null.</summary>
    public string? Error => _error;

    /// <summary>Opens the folder; false (with a message) when it cannot be made.</summary>
    public bool Open()
    {
        try
        {
            Directory.CreateDirectory(_folder);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _error = $"save-frames: could not make '{_folder}': {ex.Message}";
            Console.Error.WriteLine(_error);
            return false;
        }
    }

    /// <summary>Call between drawing and the end of frame <paramref name="frame"/>, after everything is drawn.</summary>
    public void Capture(long frame, World world, UiPass ui)
    {
        if (!ReferenceEquals(world.ActiveScene, _scene))
        {
            _scene = world.ActiveScene;
            _sceneFrame = 0;
        }
        else
        {
            _sceneFrame++;
        }
        if (_error != null || frame % _every != 0)
            return;

        string name = Path.Combine(_folder, frame.ToString("D5", System.Globalization.CultureInfo.InvariantCulture));
        var report = FrameReport.Write(world, ui, frame, _sceneFrame);
        // Shapes and text wait in Raylib's batch until the frame ends; flush them before reading.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        byte[] rgba;
        int width = image.Width, height = image.Height;
        unsafe
        {
            rgba = new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray();
        }
        Raylib.UnloadImage(image);

        _slots.Wait();
        _pending.RemoveAll(t => t.IsCompleted);
        _pending.Add(Task.Run(() =>
        {
            try
            {
                File.WriteAllBytes(name + ".png", PngWriter.Encode(rgba, width, height));
                File.WriteAllBytes(name + ".json", report);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (_error == null)
                {
                    _error = $"save-frames: could not write '{name}.png': {ex.Message}";
                    Console.Error.WriteLine(_error);
                }
            }
            finally
            {
                _slots.Release();
            }
        }));
    }

    /// <summary>Waits for the frames still being written.</summary>
    public void Dispose()
    {
        Task.WaitAll(_pending);
        _slots.Dispose();
    }
}
