namespace Volley.Desktop.Showcase;

/// <summary>The clip indices and lengths of a showcase soldier's model.</summary>
internal static class UnitClips
{
    public const int Run = 0;
    public const int Attack = 1;
    public const float RunSeconds = 0.6f;
    public const float AttackSeconds = 0.8f;
}
