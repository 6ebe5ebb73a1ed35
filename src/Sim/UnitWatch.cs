namespace Volley.Sim;

/// <summary>
/// Rides on a unit and tells its <see cref="LevelStats"/> when the unit is taken from its pool
/// (activated) and when it dies (deactivated). Copies made of a watched template are watched by
/// the same counter. Does nothing per frame.
/// </summary>
public sealed class UnitWatch : Component
{
    /// <summary>The counter told; none means the unit is not counted.</summary>
    public LevelStats? stats;

    private Character? _character;

    internal bool Pending;

    /// <summary>The side of the unit's latest set-up.</summary>
    internal bool IsEnemy => _character != null && _character.isEnemy;

    protected override void OnCreate() => _character = GetComponent<Character>();

    protected override void OnActivate() => stats?.Activated(this);

    protected override void OnDeactivate() => stats?.Deactivated(this);
}
