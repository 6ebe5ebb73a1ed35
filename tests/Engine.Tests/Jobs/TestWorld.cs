using Volley.Engine.SceneGraph;

namespace Volley.Engine.Tests.Jobs;

internal static class TestWorld
{
    public static Scene NewScene(out World world)
    {
        world = new World();
        world.RegisterScene("test", _ => { });
        return world.LoadSceneNow("test");
    }
}
