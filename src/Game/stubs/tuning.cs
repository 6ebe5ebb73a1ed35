using GameManagerData;

/// <summary>Stand-in for the game manager: only the members the tuning panel reads.</summary>
public class GManager : Component
{
    public static GManager instance = null!;

    public Datas datas = new();
}
