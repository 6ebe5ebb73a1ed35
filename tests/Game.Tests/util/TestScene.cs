namespace Volley.Game.Tests;

/// <summary>A world with one live, empty scene; tests add objects to it and step frames.</summary>
internal sealed class TestScene
{
    public TestScene()
    {
        World.RegisterScene("Test", _ => { });
        Scene = World.LoadSceneNow("Test");
    }

    public World World { get; } = new();

    public Scene Scene { get; private set; }

    public SceneObject Add(string name, SceneObject? parent = null) => Scene.CreateObject(name, parent?.Node);

    public void Step(int frames = 1, float dt = 0.02f)
    {
        for (int i = 0; i < frames; i++)
            World.Step(dt);
    }

    /// <summary>Discards the scene and loads a fresh one; objects of the old scene are destroyed.</summary>
    public void Reload() => Scene = World.LoadSceneNow("Test");
}

/// <summary>A component that does nothing: an owner for routines, a thing to sort.</summary>
public sealed class Probe : Component
{
}
