using System.Numerics;
using Volley.Engine.Physics;
using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.Physics;

internal sealed class PhysicsFixture
{
    public PhysicsFixture()
    {
        World = new World();
        World.RegisterScene("test", _ => { });
        Scene = World.LoadSceneNow("test");
    }

    public World World { get; }

    public Scene Scene { get; }

    public BoxCollider Box(string name, Vector3 position, Vector3? size = null, int layer = 0, bool trigger = false)
    {
        var obj = Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Node.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, int layer = 0, bool trigger = false)
    {
        var obj = Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Node.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public bool Cast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = 100f, int mask = ~0) =>
        World.Physics.Raycast(new Ray(origin, direction), maxDistance, mask, out hit);
}

/// <summary>Writes every trigger call its object gets, as "enter other" / "exit other".</summary>
internal sealed class TriggerLog : Component, ITriggerReceiver
{
    public List<string> Calls = new();

    public Action<Collider>? OnEnter;

    public void OnTriggerEnter(Collider other)
    {
        Calls.Add("enter " + other.Name);
        OnEnter?.Invoke(other);
    }

    public void OnTriggerExit(Collider other) => Calls.Add("exit " + other.Name);
}
