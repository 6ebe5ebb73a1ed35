// Stand-ins for classes owned elsewhere, with only the members the screens use.

public partial class Character : GetAttack
{
    public MeshFilter filter = null!;
}
