using Volley.Engine.Navigation;

namespace Volley.Engine;

public sealed partial class World
{
    private NavigationSystem? _navigation;

    /// <summary>The walkable area and the navigation agents of this world (stepped in the navigation phase).</summary>
    public NavigationSystem Navigation => _navigation ??= AddSystem(new NavigationSystem(this));
}
