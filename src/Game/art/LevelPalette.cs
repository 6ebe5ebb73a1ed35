namespace Volley.Game.Art;

/// <summary>
/// The colours of the level. Allies are cool blues on the near side of the field, enemies warm reds
/// on the far side, so a crowd reads at a glance; everything neutral (ground, carriages, walls) stays
/// earthy and desaturated so that the two sides stand out against it. The side colours match the
/// defaults of the data asset, which tints the units at run time.
/// </summary>
public static class LevelPalette
{
    // Sides.
    public static readonly Color Ally = new(0.2f, 0.45f, 0.95f);
    public static readonly Color AllyMask = new(0.55f, 0.8f, 1f);
    public static readonly Color AllyDark = new(0.1f, 0.2f, 0.5f);
    public static readonly Color Enemy = new(0.85f, 0.22f, 0.2f);
    public static readonly Color EnemyMask = new(1f, 0.55f, 0.45f);
    public static readonly Color EnemyDark = new(0.35f, 0.08f, 0.1f);

    // Neutral parts of a unit.
    public static readonly Color UnitBody = new(0.2f, 0.2f, 0.24f);
    public static readonly Color FlashPeak = new(0.9f, 0.9f, 0.9f);
    public static readonly Color FlashRest = new(0f, 0f, 0f);

    // Field.
    public static readonly Color Grass = new(0.42f, 0.68f, 0.3f);
    public static readonly Color Lane = new(0.82f, 0.72f, 0.52f);
    public static readonly Color LaneBorder = new(0.93f, 0.93f, 0.9f);
    public static readonly Color BorderPost = new(0.55f, 0.4f, 0.28f);
    public static readonly Color Sky = new(0.52f, 0.76f, 0.96f);

    // Board.
    public static readonly Color SlotPad = new(0.38f, 0.36f, 0.42f);
    public static readonly Color SlotTop = new(0.6f, 0.6f, 0.68f);
    public static readonly Color SlotHighlight = new(1f, 0.85f, 0.3f);

    /// <summary>The lit slot a held cannon would drop on now.</summary>
    public static readonly Color SlotHover = new(0.35f, 0.95f, 0.45f);
    public static readonly Color Carriage = new(0.45f, 0.3f, 0.18f);
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);

    // Barrel colour of each cannon level, 0 to 5: bronze, green, teal, purple, orange, gold-white.
    private static readonly Color[] CannonLevel =
    [
        new(0.62f, 0.45f, 0.25f),
        new(0.3f, 0.62f, 0.3f),
        new(0.15f, 0.6f, 0.62f),
        new(0.55f, 0.3f, 0.75f),
        new(0.95f, 0.5f, 0.12f),
        new(0.98f, 0.9f, 0.55f),
    ];

    // Bases.
    public static readonly Color PlayerWall = new(0.85f, 0.82f, 0.74f);
    public static readonly Color PlayerRoof = new(0.2f, 0.42f, 0.9f);
    public static readonly Color EnemyWall = new(0.28f, 0.25f, 0.28f);
    public static readonly Color EnemyRoof = new(0.8f, 0.16f, 0.16f);
    public static readonly Color Trim = new(1f, 0.8f, 0.25f);

    // Gates and shots.
    public static readonly Color GateFrame = new(0.95f, 0.95f, 0.98f);
    public static readonly Color MultiplyGate = new(0.2f, 0.65f, 1f, 0.6f);
    public static readonly Color MinusGate = new(1f, 0.25f, 0.25f, 0.6f);
    public static readonly Color Projectile = new(0.25f, 0.1f, 0.12f);
    public static readonly Color ProjectileGlow = new(1f, 0.45f, 0.15f);

    // Screens.
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Panel = new(0.13f, 0.16f, 0.28f, 0.92f);
    public static readonly Color ButtonPlay = new(0.25f, 0.75f, 0.3f);
    public static readonly Color ButtonBuy = new(1f, 0.72f, 0.15f);
    public static readonly Color ButtonRetry = new(0.9f, 0.3f, 0.25f);
    public static readonly Color ButtonNeutral = new(0.35f, 0.42f, 0.6f);

    /// <summary>A button that cannot be used now (greyed).</summary>
    public static readonly Color ButtonDisabled = new(0.42f, 0.44f, 0.48f);
    public static readonly Color TextLight = new(1f, 1f, 1f);
    public static readonly Color TextDark = new(0.12f, 0.12f, 0.16f);
    public static readonly Color WinTitle = new(1f, 0.84f, 0.2f);
    public static readonly Color FailTitle = new(1f, 0.35f, 0.3f);
    public static readonly Color Field = new(1f, 1f, 1f, 0.95f);

    /// <summary>The barrel colour of <paramref name="level"/>; levels past the table take the last colour.</summary>
    public static Color CannonColor(int level) => CannonLevel[Math.Clamp(level, 0, CannonLevel.Length - 1)];
}
