// Stand-ins for classes owned elsewhere, with only the members the screens use.

public partial class GManager : Component
{
    public static GManager instance = null!;
    public List<int> levels = new();
    public GameManagerData.Datas datas = new();
}
