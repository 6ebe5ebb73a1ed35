using ArchUnitNET.xUnit;
using static ArchUnitNET.Fluent.ArchRuleDefinition;

namespace Volley.Architecture.Tests;

/// <summary>The renderer draws the engine's model: it knows no unit, cannon, base or other piece of the game.</summary>
public class RendererTests
{
    // Only uses of types are seen: a constant is copied into its user when compiled and leaves no trace.
    [Fact]
    public void The_renderer_uses_no_type_of_the_games_fixed_folders() =>
        Types().That().ResideInNamespaceOrBelow("Volley.Desktop.Rendering").Should()
            .NotDependOnAny(Codebase.GamePartTypes)
            .Check(Codebase.Loaded);
}
