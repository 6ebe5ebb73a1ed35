using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.Tweening;

/// <summary>A world with one loaded, empty scene, stepped with a fixed frame time.</summary>
internal sealed class MotionWorld
{
    public MotionWorld(float frameTime = 0.02f)
    {
        FrameTime = frameTime;
        World = new World();
        World.RegisterScene("Test", _ => { });
        World.RegisterScene("Other", _ => { });
        Scene = World.LoadSceneNow("Test");
    }

    public World World { get; }

    public Scene Scene { get; private set; }

    public float FrameTime { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            World.Step(FrameTime);
    }

    /// <summary>Steps until <paramref name="done"/> holds; returns the number of frames stepped.</summary>
    public int StepUntil(Func<bool> done, int maxFrames = 10_000)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            World.Step(FrameTime);
            if (done())
                return i;
        }
        throw new InvalidOperationException("Condition not reached.");
    }

    public void Reload(string name = "Other") => Scene = World.LoadSceneNow(name);
}

/// <summary>Runs a callback in its per-frame call (to make tweens in the middle of a frame).</summary>
internal sealed class FrameHook : Component
{
    public Action? OnFrame;

    protected internal override void Update()
    {
        var hook = OnFrame;
        OnFrame = null;
        hook?.Invoke();
    }
}
