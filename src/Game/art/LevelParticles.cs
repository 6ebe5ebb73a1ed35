namespace Volley.Game.Art;

/// <summary>
/// The particle effects of the level. Sizes and speeds are for a node of scale 1; the blood effects
/// are meant to be scaled with the unit (the unit sets their scale when it dies). Each has its own
/// seed so that two effects playing side by side do not look alike.
/// </summary>
public static class LevelParticles
{
    /// <summary>Muzzle flash of a cannon shot: a quick fan of yellow-to-orange sparks.</summary>
    public static ParticleStyle MuzzleFlash =>
        new(new ParticleLook(ParticleKind.Sparks, new Color(1f, 0.95f, 0.6f), new Color(1f, 0.45f, 0.1f), 14, 4.5f, 0.09f, 0f, 11), 0.3f);

    /// <summary>A new cannon placed on a slot: a white-and-blue puff of dust.</summary>
    public static ParticleStyle CannonSpawn =>
        new(new ParticleLook(ParticleKind.Burst, new Color(0.92f, 0.94f, 1f), LevelPalette.AllyMask, 22, 2.2f, 0.16f, 2f, 23), 0.6f);

    /// <summary>A merged cannon: a tall shower of gold sparks.</summary>
    public static ParticleStyle CannonUpgrade =>
        new(new ParticleLook(ParticleKind.Sparks, LevelPalette.Gold, new Color(1f, 1f, 0.85f), 36, 5f, 0.12f, 6f, 37), 0.9f);

    /// <summary>An allied unit's death: blue drops.</summary>
    public static ParticleStyle AllyBlood =>
        new(new ParticleLook(ParticleKind.Burst, LevelPalette.Ally, LevelPalette.AllyDark, 16, 2.6f, 0.11f, 9.81f, 41), 0.6f);

    /// <summary>An enemy unit's death: red drops.</summary>
    public static ParticleStyle EnemyBlood =>
        new(new ParticleLook(ParticleKind.Burst, LevelPalette.Enemy, LevelPalette.EnemyDark, 16, 2.6f, 0.11f, 9.81f, 53), 0.6f);

    /// <summary>A base falling: a big slow cloud of rubble and smoke.</summary>
    public static ParticleStyle BaseDestruction =>
        new(new ParticleLook(ParticleKind.Burst, new Color(0.5f, 0.46f, 0.42f), new Color(0.25f, 0.22f, 0.2f), 60, 4f, 0.35f, 4f, 67), 1.6f);

    /// <summary>A minus gate going off: red shards.</summary>
    public static ParticleStyle GateBreak =>
        new(new ParticleLook(ParticleKind.Sparks, LevelPalette.MinusGate.WithAlpha(1f), LevelPalette.GateFrame, 28, 4f, 0.12f, 8f, 71), 0.8f);

    /// <summary>Confetti of the win screen: gold and blue flakes thrown up, fluttering down.</summary>
    public static ParticleStyle Confetti =>
        new(new ParticleLook(ParticleKind.Confetti, LevelPalette.Gold, LevelPalette.Ally, 80, 7f, 0.14f, 3f, 83), 3f);
}
