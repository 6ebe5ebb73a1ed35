namespace Volley.Game.Audio;

/// <summary>The short sounds of a level.</summary>
public enum SoundEffect
{
    /// <summary>A cannon fires a unit.</summary>
    Shot,

    /// <summary>Two cannons become one of the next level.</summary>
    Merge,

    /// <summary>A cannon is bought.</summary>
    Purchase,

    /// <summary>The player's base loses hit points.</summary>
    PlayerBaseHit,

    /// <summary>The enemy base loses hit points.</summary>
    EnemyBaseHit,

    /// <summary>A unit dies (soft: a crowd dies a lot).</summary>
    Death,

    /// <summary>The level is won.</summary>
    Win,

    /// <summary>The level is lost.</summary>
    Fail,

    /// <summary>An action the player asked for cannot be done (a buy without the money or a free slot).</summary>
    Refused,
}
