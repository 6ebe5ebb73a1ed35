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
/// time. A frame's picture is handed to the graphics driver, then the engine steps the next frame
/// (with the input of the frame drawn) while the driver draws, then the picture is shown. Every Raylib call of the program happens on the thread that runs <see cref="Run"/>, and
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
            // The engine steps a frame, and the next picture is collected, while the driver still
            // draws the one before: the software renderer works on its own threads, and the picture
            // is shown only when all are done.
            bool quit = !StepFrame(shell, sound, frames);
            double stepped = clock.Elapsed.TotalMilliseconds;
            // The collect of the frame being drawn, made before the frame before was shown.
            double collected = 0;
            while (!quit)
            {
                bool closing = Raylib.WindowShouldClose();
                bool last = closing || (_options.Frames > 0 && frames + 1 >= _options.Frames);

                shell.ApplyWindowMode();
                double drawStart = clock.Elapsed.TotalMilliseconds;
                Raylib.BeginDrawing();
                renderer.Draw(_world);
                shell.Draw(_world);
                recorder?.Capture(frames, _world, renderer.Ui);
                if (last && _options.ScreenshotPath != null)
                    screenshotFailed = !Screenshot.Save(_options.ScreenshotPath);
                double drawn = clock.Elapsed.TotalMilliseconds - drawStart + collected;
                GlFlush.Now();
                frames++;
                // Read before the next collect starts the parts' times again.
                for (int i = 0; i < _drawParts.Length; i++)
                    _drawParts[i] = renderer.Phases.Milliseconds(i);

                double stepStart = clock.Elapsed.TotalMilliseconds;
                if (!last)
                    quit = !StepFrame(shell, sound, frames);
                double collectStart = clock.Elapsed.TotalMilliseconds;
                double nextStep = collectStart - stepStart;
                // What the next frame shows is worked out while the driver still finishes this one.
                if (!last && !quit)
                    renderer.Collect(_world);
                double swapStart = clock.Elapsed.TotalMilliseconds;
                // This frame's draw time has been taken: what was collected counts for the next.
                collected = swapStart - collectStart;
                Raylib.EndDrawing();
                double swapped = clock.Elapsed.TotalMilliseconds - swapStart;

                _stats.Add(clock.Elapsed.TotalMilliseconds, stepped, drawn, _drawParts, swapped);
                shell.AddFrame(clock.Elapsed.TotalMilliseconds);
                clock.Restart();
                stepped = nextStep;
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

    /// <summary>
    /// Steps the engine for frame <paramref name="frame"/> with the input of the frame shown last;
    /// false when the game asked to quit (its menu closes the window, fullscreen or not).
    /// </summary>
    private bool StepFrame(WindowShell shell, SoundPlayer sound, long frame)
    {
        ScreenSize.Apply(_world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        InputBridge.Fill(_world);
        shell.BeforeStep(_world);
        Demo.BeforeStep(_world, _options, frame);
        _world.Step(_options.FixedStep ? FixedStepSeconds : Raylib.GetFrameTime());
        if (_world.QuitRequested)
            return false;
        shell.AfterStep(_world);
        sound.Play(shell.Sounds, shell.Keys?.Settings);
        sound.Music(shell.Keys?.Settings);
        ApplyFrameRate();
        return true;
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

    /// <summary>What a frame steps the game by with <see cref="DesktopOptions.FixedStep"/>.</summary>
    public const float FixedStepSeconds = 1f / 60f;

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
