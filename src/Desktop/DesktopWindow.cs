using System.Diagnostics;
using Raylib_cs;
using Volley.Desktop.Audio;
using Volley.Desktop.Input;
using Volley.Desktop.Rendering;
using Volley.Desktop.Shell;
using Volley.Engine;
using Volley.Engine.Diagnostics;

namespace Volley.Desktop;

/// <summary>
/// The native window and its frame loop: one engine frame per drawn frame, with the real frame
/// time. Every Raylib call of the program happens on the thread that runs <see cref="Run"/>, and
/// everything it loads is unloaded before the window closes.
/// </summary>
public sealed class DesktopWindow
{
    public const string Title = "Volley";
    private const int MinWidth = 180;
    private const int MinHeight = 320;

    private readonly World _world;
    private readonly DesktopOptions _options;
    private readonly FrameStats _stats = new(DrawPhases.Names);
    private readonly double[] _drawParts = new double[DrawPhases.Names.Length];
    private int _appliedFrameRate = -1;

    public DesktopWindow(World world, DesktopOptions options)
    {
        _world = world;
        _options = options;
    }

    /// <summary>Opens the window, plays <paramref name="scene"/> until closed or the frame count is reached; returns the exit code.</summary>
    public int Run(string scene)
    {
        ScreenSize.Apply(_world, _options.Width, _options.Height);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!OpenWindow())
            return 3;
        // The device tier the first scene chooses while it is built needs the graphics driver's facts.
        var driver = GraphicsDriverFacts.Read();
        DeviceFacts.Current = DeviceFacts.Current.WithGraphicsDriver(driver.Renderer, driver.MemoryMB, driver.Source);
        _world.LoadSceneNow(scene);
        // The sample count is fixed when the window opens: a quality level with anti-aliasing opens
        // it again with samples. Raylib offers 4× only.
        if (_world.Quality.Current.AntiAliasing > 0)
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
            if (!OpenWindow())
                return 3;
        }
        bool screenshotFailed = false;
        using var recorder = _options.SaveFramesPath != null ? new FrameRecorder(_options.SaveFramesPath, _options.SaveEvery) : null;
        if (recorder != null && !recorder.Open())
        {
            Raylib.CloseWindow();
            return 4;
        }
        try
        {
            Raylib.SetWindowMinSize(MinWidth, MinHeight);
            // Escape is an editing key of text fields here, not a quit key.
            Raylib.SetExitKey(KeyboardKey.Null);
            using var renderer = new SceneRenderer(Console.Error);
            var shell = new WindowShell();
            using var sound = SoundPlayer.Open(_world.Log);
            var clock = Stopwatch.StartNew();
            long frames = 0;
            while (true)
            {
                bool closing = Raylib.WindowShouldClose();
                bool last = closing || (_options.Frames > 0 && frames + 1 >= _options.Frames);

                ScreenSize.Apply(_world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                InputBridge.Fill(_world);
                shell.BeforeStep(_world);
                Demo.BeforeStep(_world, _options, frames);
                _world.Step(Raylib.GetFrameTime());
                // The game's own quit (its menu) closes the window, fullscreen or not.
                if (_world.QuitRequested)
                    break;
                shell.AfterStep(_world);
                sound.Play(shell.Sounds, shell.Keys?.Settings);
                sound.Music(shell.Keys?.Settings);
                ApplyFrameRate();
                double stepped = clock.Elapsed.TotalMilliseconds;

                Raylib.BeginDrawing();
                renderer.Draw(_world);
                shell.Draw(_world);
                recorder?.Capture(frames, _world, renderer.Ui);
                if (last && _options.ScreenshotPath != null)
                    screenshotFailed = !Screenshot.Save(_options.ScreenshotPath);
                double drawn = clock.Elapsed.TotalMilliseconds;
                Raylib.EndDrawing();

                frames++;
                for (int i = 0; i < _drawParts.Length; i++)
                    _drawParts[i] = renderer.Phases.Milliseconds(i);
                _stats.Add(clock.Elapsed.TotalMilliseconds, stepped, drawn - stepped, _drawParts);
                shell.AddFrame(clock.Elapsed.TotalMilliseconds);
                clock.Restart();
                if (last)
                    break;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        if (_options.FrameStats)
            Console.WriteLine(_stats.Summary());
        recorder?.Dispose();
        return screenshotFailed || recorder?.Error != null ? 4 : 0;
    }

    private bool OpenWindow()
    {
        Raylib.InitWindow(_options.Width, _options.Height, Title);
        if (Raylib.IsWindowReady())
        {
            WindowIcon.Apply();
            return true;
        }
        Console.Error.WriteLine("the window could not be opened (no usable display or OpenGL 3.3)");
        return false;
    }

    /// <summary>Frame rate when the engine asks for none: what a common display shows.</summary>
    public const int DefaultFrameRate = 60;

    private void ApplyFrameRate()
    {
        int target = _world.Time.TargetFrameRate;
        int rate = _options.Uncapped ? 0 : target > 0 ? target : DefaultFrameRate;
        if (rate == _appliedFrameRate)
            return;
        _appliedFrameRate = rate;
        Raylib.SetTargetFPS(rate);
    }

}
