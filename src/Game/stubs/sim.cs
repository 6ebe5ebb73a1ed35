// Stand-ins for the classes other work streams own, with only the members the scripted players,
// the level runner and the crowd keeper use beyond those of the other stand-ins.

public partial class GManager
{
    public void GameStart() => throw new NotImplementedException();

    public void Next() => throw new NotImplementedException();

    public void ReloadScene() => throw new NotImplementedException();
}

public partial class CanonManager
{
    public int startLevel;
    public SceneNode[] targets = [];

    public void ST() => throw new NotImplementedException();

    public void Spawn() => throw new NotImplementedException();

    public void Merge(Canon canon, SceneNode target) => throw new NotImplementedException();
}

public class Canon : Component
{
    public bool selected;
    public bool isFront;
    public int level;

    public void Merge(int num) => throw new NotImplementedException();

    public void PickUp() => throw new NotImplementedException();

    public void GoBack() => throw new NotImplementedException();
}
