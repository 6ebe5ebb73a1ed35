using ArchUnitNET.Fluent.Slices;
using ArchUnitNET.xUnit;
using static ArchUnitNET.Fluent.ArchRuleDefinition;

namespace Volley.Architecture.Tests;

/// <summary>
/// The folders inside the game. The fixed folders (core, board, battle, screens, tuning, util) use
/// each other as the game's design has them; the themed folders the project adds form a one-way stack.
/// </summary>
public class GameFolderTests
{
    // The top tier's folders use every folder below them, so they have nothing to check.
    public static TheoryData<string> ThemedFoldersWithAHigherNeighbour()
    {
        var data = new TheoryData<string>();
        foreach (var folder in Codebase.ThemedFolders.Where(f => IsPresent(f) && SameTierOrAbove(f).Count > 0))
            data.Add(folder);
        return data;
    }

    // A namespace of neither kind would escape the rules below: a new themed folder goes into a tier,
    // a new namespace inside a fixed folder into the Part roots.
    [Fact]
    public void Every_game_namespace_is_a_themed_folder_or_a_fixed_folder()
    {
        var roots = Codebase.ThemedFolders.Select(Codebase.ThemedNamespace).Concat(Codebase.PartNamespaceRoots).ToArray();
        var unplaced = Codebase.GameAssembly.GetTypes()
            .Select(type => type.Namespace)
            .Where(ns => !string.IsNullOrEmpty(ns) && !roots.Any(root => Codebase.InNamespace(ns, root)))
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(unplaced.Count == 0, "Game namespaces that are neither a themed folder nor a fixed folder's: " + string.Join(", ", unplaced));
    }

    [Fact]
    public void The_folders_under_the_game_namespace_have_no_loops() =>
        SliceRuleDefinition.Slices().Matching("Volley.Game.(*)").Should().BeFreeOfCycles()
            .Check(Codebase.Loaded);

    [Theory]
    [MemberData(nameof(ThemedFoldersWithAHigherNeighbour))]
    public void A_themed_folder_uses_no_folder_of_its_own_tier_or_above(string folder) =>
        Types().That().ResideInNamespaceMatching(Codebase.NamespacesPattern([Codebase.ThemedNamespace(folder)])).Should()
            .NotDependOnAny(Types().That().ResideInNamespaceMatching(Codebase.NamespacesPattern(SameTierOrAbove(folder))))
            .Because($"{folder} may use only the themed folders of lower tiers")
            .Check(Codebase.Loaded);

    private static List<string> SameTierOrAbove(string folder)
    {
        var tier = Array.FindIndex(Codebase.ThemedTiers, t => t.Contains(folder));
        return Codebase.ThemedTiers.Skip(tier).SelectMany(t => t)
            .Where(other => other != folder && IsPresent(other))
            .Select(Codebase.ThemedNamespace)
            .ToList();
    }

    private static bool IsPresent(string folder) =>
        Codebase.GameAssembly.GetTypes().Any(type => Codebase.InNamespace(type.Namespace, Codebase.ThemedNamespace(folder)));
}
