using Volley.Desktop.Rendering;

namespace Volley.Desktop.Showcase;

/// <summary>The clip indices and lengths of a showcase soldier's model.</summary>
internal static class UnitClips
{
    public const int Run = UnitPose.RunClip;
    public const int Attack = UnitPose.AttackClip;
    public const float RunSeconds = 0.6f;
    public const float AttackSeconds = 0.8f;
}
