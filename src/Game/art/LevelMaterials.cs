namespace Volley.Game.Art;

/// <summary>
/// Material lists that go with the meshes of <see cref="LevelMeshes"/>: list position i draws
/// sub-mesh i. Every call makes new materials, so one template's list can be tinted without touching
/// another's (renderers still make copies of their own when their materials are read).
/// </summary>
public static class LevelMaterials
{
    /// <summary>Position of the skin material (torso, arms, head) in a unit's list.</summary>
    public const int UnitSkinIndex = 1;

    /// <summary>Position of the mask material (the face band) in a unit's list.</summary>
    public const int UnitMaskIndex = 2;

    /// <summary>A diffuse-lit material of one colour.</summary>
    public static Material Lit(string name, Color color) => new(name) { MainColor = color };

    /// <summary>A flat material of one colour, unaffected by the light.</summary>
    public static Material Unlit(string name, Color color) => new(name) { MainColor = color, Shader = "Unlit" };

    /// <summary>
    /// A unit's list: 0 body (never tinted), 1 skin (main colour = the side's colour, "_emmision"
    /// black), 2 mask ("_maskColor" = the side's mask colour, "_emmision" black). Both tinted materials
    /// carry "_emmision" so the hit flash may animate either of them.
    /// </summary>
    public static Material[] Unit(bool isEnemy)
    {
        var skin = Lit(isEnemy ? "Enemy Skin" : "Ally Skin", isEnemy ? LevelPalette.Enemy : LevelPalette.Ally);
        skin.SetColor(MaterialProperties.Emission, LevelPalette.FlashRest);
        var mask = Lit(isEnemy ? "Enemy Mask" : "Ally Mask", LevelPalette.TextLight);
        mask.SetColor(MaterialProperties.MaskColor, isEnemy ? LevelPalette.EnemyMask : LevelPalette.AllyMask);
        mask.SetColor(MaterialProperties.Emission, LevelPalette.FlashRest);
        return [Lit("Unit Body", LevelPalette.UnitBody), skin, mask];
    }

    /// <summary>A cannon's list: 0 carriage, 1 barrels in the level's colour, 2 trim (gold bands, wheels' hubs).</summary>
    public static Material[] Cannon(int level) =>
    [
        Lit("Cannon Carriage", LevelPalette.Carriage),
        Lit($"Cannon Barrel {level}", LevelPalette.CannonColor(level)),
        Lit("Cannon Trim", LevelPalette.Gold),
    ];

    /// <summary>A board slot's list: 0 the pad's rim, 1 its top.</summary>
    public static Material[] SlotPad() => [Lit("Slot Rim", LevelPalette.SlotPad), Lit("Slot Top", LevelPalette.SlotTop)];

    /// <summary>The field's list: 0 grass, 1 the running lane.</summary>
    public static Material[] FieldGround() => [Lit("Grass", LevelPalette.Grass), Lit("Lane", LevelPalette.Lane)];

    /// <summary>A lane border's list: 0 the kerb, 1 its posts.</summary>
    public static Material[] LaneBorder() => [Lit("Kerb", LevelPalette.LaneBorder), Lit("Kerb Post", LevelPalette.BorderPost)];

    /// <summary>The player base's list: 0 walls, 1 roofs in the allies' blue, 2 trim (door, flag).</summary>
    public static Material[] PlayerBase() =>
    [
        Lit("Player Walls", LevelPalette.PlayerWall),
        Lit("Player Roof", LevelPalette.PlayerRoof),
        Lit("Player Trim", LevelPalette.Trim),
    ];

    /// <summary>The enemy base's list: 0 dark walls, 1 red spikes and roof, 2 glowing trim (windows, eye).</summary>
    public static Material[] EnemyBase() =>
    [
        Lit("Enemy Walls", LevelPalette.EnemyWall),
        Lit("Enemy Roof", LevelPalette.EnemyRoof),
        Unlit("Enemy Glow", LevelPalette.ProjectileGlow),
    ];

    /// <summary>The gate frame's list: 0 posts and lintel, 1 the caps on the posts.</summary>
    public static Material[] GateFrame() => [Lit("Gate Frame", LevelPalette.GateFrame), Lit("Gate Caps", LevelPalette.Gold)];

    /// <summary>
    /// The see-through panel of a gate, in <paramref name="color"/> (its alpha is kept): the game sets
    /// the main colour of this material to the gate kind's colour.
    /// </summary>
    public static Material GatePanel(Color color) => new("Gate Panel") { MainColor = color, Shader = "Unlit", Transparent = true };

    /// <summary>The projectile's list: 0 the ball, 1 its glowing spikes.</summary>
    public static Material[] Projectile() => [Lit("Shot", LevelPalette.Projectile), Unlit("Shot Glow", LevelPalette.ProjectileGlow)];
}
