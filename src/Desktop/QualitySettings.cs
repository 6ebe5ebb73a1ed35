namespace Volley.Desktop;

/// <summary>What the engine's quality levels change in the desktop window.</summary>
internal static class QualitySettings
{
    /// <summary>
    /// Lowest quality level drawn with 4× multisampling. The sample count is fixed when the window
    /// opens, so it follows the level the first scene sets while it is built.
    /// </summary>
    public const int MsaaFromLevel = 2;
}
