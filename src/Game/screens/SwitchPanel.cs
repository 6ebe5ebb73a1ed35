namespace GM.SceneSwitch;

/// <summary>
/// The full-screen cover that hides a scene change. The scene holds one, active; it publishes
/// itself in <see cref="instance"/> when it is created and then plays its uncovering half, so every
/// load (the first one included) starts covered. The variants differ only in how the cover comes
/// and goes: each half is one tween of one value over the variant's duration, covering with its
/// <c>easeOut</c> curve and uncovering with its <c>easeIn</c> curve. Main thread only.
/// </summary>
public abstract class SwitchPanel : Component
{
    /// <summary>
    /// The panel of the current scene. Never cleared: after a load it designates the old, destroyed
    /// panel until the new scene's panel is created.
    /// </summary>
    public static SwitchPanel instance = null!;

    protected override void OnCreate() => instance = this;

    /// <summary>
    /// Covers the screen, then loads the scene named <paramref name="n"/> ("" stands for the active
    /// scene). Returns at once; the load follows the covering half. The first completed cover stops
    /// every running tween, so a second call while the first covers is swallowed.
    /// </summary>
    public abstract void Switch(string n);

    /// <summary>Covers the screen, runs <paramref name="action"/>, uncovers the screen and hides the panel. Returns at once.</summary>
    public abstract void Run(Action action);

    /// <summary>The pixel size of the main camera's view (the screen's, when no camera is up yet).</summary>
    protected (int Width, int Height) ViewPixels()
    {
        var camera = World.MainCamera;
        return camera != null
            ? (camera.PixelWidth, camera.PixelHeight)
            : (World.Screen.Width, World.Screen.Height);
    }

    /// <summary>The common <see cref="Switch"/>: <paramref name="cover"/> starts the covering tween, its start value applied.</summary>
    protected void CoverThenLoad(string n, Func<Tween> cover)
    {
        string scene = string.IsNullOrEmpty(n) ? World.ActiveScene!.Name : n;
        // A name no scene answers to would leave the game behind a cover for good: keep playing instead.
        if (!World.HasScene(scene))
        {
            Log.Error($"'{Name}' was asked to switch to the scene '{scene}', which the game does not have; the switch is ignored.");
            return;
        }
        SceneObject.SetActive(true);
        var world = World;
        cover().OnComplete(() =>
        {
            world.Tweens.KillAll(complete: false);
            world.LoadScene(scene);
        });
    }

    /// <summary>The common <see cref="Run"/>: cover, run <paramref name="action"/>, uncover, hide.</summary>
    protected void CoverThenRun(Action action, Func<Tween> cover, Func<Tween> uncover)
    {
        ArgumentNullException.ThrowIfNull(action);
        SceneObject.SetActive(true);
        cover().OnComplete(() =>
        {
            // A failing action must not leave the screen covered.
            World.Guard(this, "covered action", action);
            Reveal(uncover);
        });
    }

    /// <summary>Starts the uncovering tween (its start value applied) and hides the panel when it completes.</summary>
    protected void Reveal(Func<Tween> uncover)
    {
        var panel = SceneObject;
        uncover().OnComplete(() => panel.SetActive(false));
    }
}
