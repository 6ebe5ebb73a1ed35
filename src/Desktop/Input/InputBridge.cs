using Volley.Engine;

namespace Volley.Desktop.Input;

/// <summary>Feeds the mouse and keyboard into the engine's input once per frame, before the frame is stepped.</summary>
internal sealed class InputBridge
{
    public void Fill(World world)
    {
        _ = world;
    }
}
