using ArchUnitNET.xUnit;
using static ArchUnitNET.Fluent.ArchRuleDefinition;

namespace Volley.Architecture.Tests;

/// <summary>What each project may use: Engine below Game below Desktop and Sim; Raylib in Desktop only.</summary>
public class ProjectLayeringTests
{
    [Fact]
    public void Engine_uses_no_game_window_sim_or_raylib_type() =>
        Types().That().Are(Codebase.Engine).Should()
            .NotDependOnAny(Codebase.Game).AndShould()
            .NotDependOnAny(Codebase.Desktop).AndShould()
            .NotDependOnAny(Codebase.Sim).AndShould()
            .NotDependOnAny(Codebase.Raylib)
            .Check(Codebase.Loaded);

    [Fact]
    public void Game_uses_no_window_sim_or_raylib_type() =>
        Types().That().Are(Codebase.Game).Should()
            .NotDependOnAny(Codebase.Desktop).AndShould()
            .NotDependOnAny(Codebase.Sim).AndShould()
            .NotDependOnAny(Codebase.Raylib)
            .Check(Codebase.Loaded);

    [Fact]
    public void Sim_uses_no_window_or_raylib_type() =>
        Types().That().Are(Codebase.Sim).Should()
            .NotDependOnAny(Codebase.Desktop).AndShould()
            .NotDependOnAny(Codebase.Raylib)
            .Check(Codebase.Loaded);

    // The rules above pass trivially if the Raylib types were not recognised; the window does draw
    // with them, so it must be seen to use them.
    [Fact]
    public void The_window_is_seen_to_use_raylib() =>
        Types().That().Are(Codebase.Desktop).And().DependOnAny(Codebase.Raylib).Should().Exist()
            .Check(Codebase.Loaded);
}
