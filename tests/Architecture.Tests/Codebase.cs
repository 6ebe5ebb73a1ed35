using System.Reflection;
using ArchUnitNET.Domain;
using Assembly = System.Reflection.Assembly;
using LoadedCode = ArchUnitNET.Domain.Architecture;
using ArchUnitNET.Fluent;
using ArchUnitNET.Loader;
using static ArchUnitNET.Fluent.ArchRuleDefinition;

namespace Volley.Architecture.Tests;

/// <summary>
/// The compiled projects, loaded once for every rule, and the sets of types the rules speak of.
/// </summary>
internal static class Codebase
{
    public static readonly Assembly EngineAssembly = typeof(Volley.Engine.World).Assembly;
    public static readonly Assembly GameAssembly = typeof(Volley.Game.Scenes.Levels).Assembly;
    public static readonly Assembly SimAssembly = typeof(Volley.Sim.LevelRunner).Assembly;
    // The window's types are internal: it is found by name.
    public static readonly Assembly DesktopAssembly = Assembly.Load("Volley.Desktop");
    public static readonly Assembly RaylibAssembly = typeof(Raylib_cs.Raylib).Assembly;

    public static readonly LoadedCode Loaded = new ArchLoader()
        .LoadAssemblies(EngineAssembly, GameAssembly, SimAssembly, DesktopAssembly, RaylibAssembly)
        .Build();

    /// <summary>
    /// The game's themed folders, one namespace each (<c>Volley.Game.&lt;Folder&gt;</c>), in tiers, lowest
    /// first: a folder may use the folders of lower tiers, never one of its own tier or a higher one.
    /// A folder not yet in the assembly is skipped.
    /// </summary>
    public static readonly string[][] ThemedTiers =
    [
        ["Art", "Audio"],
        ["Hud", "Bots"],
        ["Prefabs", "Menus"],
        ["Scenes"],
    ];

    /// <summary>
    /// Namespace roots of the game's own fixed folders (core, board, battle, screens, tuning, util) besides
    /// the global namespace: their names are the game's contract. <c>Volley.Game.Battle</c> holds helpers
    /// of the battle folder.
    /// </summary>
    public static readonly string[] PartNamespaceRoots = ["Core", "GM", "GameManagerData", "Volley.Game.Battle"];

    public static IEnumerable<string> ThemedFolders => ThemedTiers.SelectMany(tier => tier);

    public static string ThemedNamespace(string folder) => "Volley.Game." + folder;

    /// <summary>A regular expression for types in the given namespaces or below them.</summary>
    public static string NamespacesPattern(IEnumerable<string> namespaces) =>
        "^(" + string.Join("|", namespaces.Select(n => n.Replace(".", "\\.", StringComparison.Ordinal))) + ")(\\..+)?$";

    public static bool InNamespace(string? @namespace, string root) =>
        @namespace == root || (@namespace?.StartsWith(root + ".", StringComparison.Ordinal) ?? false);

    public static IObjectProvider<IType> Engine => Types().That().ResideInAssembly(EngineAssembly).As("Engine types");

    public static IObjectProvider<IType> Game => Types().That().ResideInAssembly(GameAssembly).As("Game types");

    public static IObjectProvider<IType> Sim => Types().That().ResideInAssembly(SimAssembly).As("Sim types");

    // The command-line wording (src/Shared) is one source compiled into the window and the Sim alike;
    // its types carry the same names in both, so they are nobody's window types.
    public static IObjectProvider<IType> Desktop => Types().That().ResideInAssembly(DesktopAssembly)
        .And().DoNotResideInNamespace("Volley.CommandLine").As("Desktop types");

    public static IObjectProvider<IType> Raylib => Types().That().ResideInAssembly(RaylibAssembly).As("Raylib types");

    /// <summary>
    /// Types of the game's fixed folders: every game type outside the themed folders' namespaces (the
    /// global namespace and the Part namespaces). A game type in a namespace of neither kind fails
    /// <see cref="GameFolderTests.Every_game_namespace_is_a_themed_folder_or_a_fixed_folder"/>.
    /// </summary>
    public static IObjectProvider<IType> GamePartTypes =>
        Types().That().ResideInAssembly(GameAssembly)
            .And().DoNotResideInNamespaceMatching(NamespacesPattern(ThemedFolders.Select(ThemedNamespace)))
            .As("types of the game's fixed folders");
}
