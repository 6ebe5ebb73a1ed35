using GM.SceneSwitch;

namespace Volley.Game.Tests;

/// <summary>The game's process-wide state that scene fixtures set while they play.</summary>
internal static class GameStatics
{
    /// <summary>Forgets every manager instance and the shared data asset, and puts the game state back to Start.</summary>
    public static void Clear()
    {
        PlayerDataAsset.Reset();
        GManager.instance = null!;
        GManager.gState = GState.Start;
        CanonManager.instance = null!;
        CharacterManager.instance = null!;
        Base.instance = null!;
        EnemyBase.instance = null!;
        Tutorial.instance = null!;
        SwitchPanel.instance = null!;
    }
}
