using Volley.Engine.Input;

namespace Volley.Engine;

public sealed partial class World
{
    private InputSystem? _input;

    /// <summary>Pointer and keyboard: the state the desktop fills, the frame's view, the routing.</summary>
    public InputSystem Input => _input ??= AddSystem(new InputSystem(this));
}
