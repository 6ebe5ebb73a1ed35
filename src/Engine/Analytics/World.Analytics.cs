using Volley.Engine.Analytics;

namespace Volley.Engine;

public sealed partial class World
{
    /// <summary>Where the game reports level starts, wins and failures. In memory by default; the desktop program sets <see cref="JsonLinesAnalytics"/>.</summary>
    public IAnalytics Analytics { get; set; } = new MemoryAnalytics();
}
