using GameManagerData;

// Stand-ins for the classes other work streams own, with only the members the scripted players,
// the level runner and the crowd keeper use (the manager and the unit add to the screens' stand-ins).

public partial class GManager
{
    public static GState gState;
    public UIItems uIItems = new();
    public Poolings poolings = new();
    public int level;

    public SLevelData levelData => datas.playerData.levelData[level];

    public static bool isEnded => gState == GState.End;

    public void GameStart() => throw new NotImplementedException();

    public void Next() => throw new NotImplementedException();

    public void ReloadScene() => throw new NotImplementedException();
}

public class CanonManager : Component
{
    public static CanonManager instance = null!;
    public int startLevel;
    public SceneNode[] targets = [];
    public SceneNode playerBase = null!;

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

public class CharacterEvent : Component
{
}

public partial class Character
{
    public bool isEnemy;
    public int level;

    public void Set(int level, SceneNode tr, bool isEnemy, CharacterEvent? ev) => throw new NotImplementedException();
}

public class CharacterManager : Component
{
    public static CharacterManager instance = null!;
    public List<Character> enemys = new();
    public List<Character> allies = new();
}

public class EnemyBase : GetAttack
{
    public static EnemyBase instance = null!;
    public Vector3 spawnOff;

    public override void Attack(int damage) => throw new NotImplementedException();
}
