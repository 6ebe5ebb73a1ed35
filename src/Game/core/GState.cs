/// <summary>The game state held by <see cref="GManager.gState"/>.</summary>
public enum GState
{
    Start = 0,
    Playing = 1,
    End = 2,
}
