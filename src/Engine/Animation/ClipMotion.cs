namespace Volley.Engine.Animation;

/// <summary>
/// How the renderer moves a whole model while one of its <see cref="ClipPlayer"/> clips plays, in
/// place of baked vertex frames: the game declares one per clip (<see cref="ClipPlayer.SetMotions"/>).
/// </summary>
public enum ClipMotion
{
    /// <summary>The model stands as it is.</summary>
    Still,

    /// <summary>Bobs up twice a loop with a slight forward lean (a run).</summary>
    Bob,

    /// <summary>Swings forward and back once a loop, pivoting at its feet (a strike).</summary>
    Swing,
}
