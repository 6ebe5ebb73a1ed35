using Volley.Engine.Navigation;
using Volley.Game.Art;
using Volley.Game.Hud;
using Volley.Game.Menus;

namespace Volley.Game.Scenes;

/// <summary>
/// The authored scene "Level", composed of its parts: the field (camera, ground, pools, bases,
/// gates), the HUD, the board, the end screens, the tutorial, the transition, the tuning panel,
/// the HUD layer and the menus. Each part is built once by its own builder; the templates come from the prefabs.
/// The field runs along +z from the board (near the camera) to the enemy base; the camera stands
/// behind and above the board in portrait, looking down the field. The tuning values themselves
/// come from the data asset.
/// </summary>
public static class LevelScene
{
    public const string Name = Levels.Level;

    /// <summary>Layers: the ground and the slots (the drag ray), the cannons (the press ray), the units.</summary>
    public const int GroundLayer = 8, CanonLayer = 9, UnitLayer = 10;

    /// <summary>The eight slots: two rows of four in front of the player base.</summary>
    public static readonly Vector3[] SlotPositions =
    [
        new(-3.3f, 0f, -9.2f), new(-1.1f, 0f, -9.2f), new(1.1f, 0f, -9.2f), new(3.3f, 0f, -9.2f),
        new(-3.3f, 0f, -6.8f), new(-1.1f, 0f, -6.8f), new(1.1f, 0f, -6.8f), new(3.3f, 0f, -6.8f),
    ];

    public static readonly Vector3 PlayerBasePosition = new(0f, 0f, -12.6f);
    public static readonly Vector3 EnemyBasePosition = new(0f, 0f, 22f);

    /// <summary>Four gates in two rows, each covering one half of the lane: (x, z, row of the gate table).</summary>
    public static readonly (float X, float Z, int Index)[] Gates =
    [
        (-2.1f, 1.5f, 0), (2.1f, 1.5f, 1),
        (-2.1f, 11f, 2), (2.1f, 11f, 3),
    ];

    /// <summary>Colour of the transition's cover around its opening.</summary>
    public static readonly Color TransitionCover = LevelPalette.Panel with { A = 1f };

    /// <summary>Half the lane's width, in world units.</summary>
    internal const float LaneHalfWidth = 4.4f;

    /// <summary>Builds the whole level into <paramref name="scene"/>, one part after another; no part changes what another set.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var data = PlayerDataAsset.Shared;
        scene.World.Navigation.Bounds = new GroundRect(-LaneHalfWidth + 0.3f, PlayerBasePosition.Z - 1f, LaneHalfWidth - 0.3f, EnemyBasePosition.Z + 1.5f);

        var manager = scene.CreateObject("Game Manager").AddComponent<GManager>();
        manager.datas.playerData = data;
        manager.useTutorial = true;
        manager.levels = [0, 1];

        var camera = LevelField.BuildCamera(scene);
        LevelField.BuildGround(scene);
        manager.poolings = LevelField.BuildPools(scene.CreateObject("Pools"));
        var playerBase = LevelField.BuildBattle(scene);

        var ui = LevelUI.CreateCanvas(scene, "UI");
        var hud = LevelHud.Build(scene, ui, manager);
        var board = LevelBoard.Build(scene, playerBase, hud, out var input);
        LevelScreens.BuildEnd(scene, ui, manager, camera);
        LevelHudResults.Build(manager);
        LevelTutorial.Build(ui, hud.Game);
        LevelScreens.BuildTransition(scene);
        LevelScreens.BuildTuning(scene, hud);
        var keys = HudLayer.Build(scene, camera, hud.Game, hud.Coin, board, input);
        MenuLayer.Build(scene, keys, manager, manager.uIItems.startUI);
    }
}
