using System.Collections;
using GameManagerData;

// Stand-ins for classes owned by other helpers: only the members the battle classes of this branch
// call or author, with their contract names and types; bodies do the plain thing the contract says.

public partial class GManager : Component
{
    public static GState gState;

    public UIItems uIItems = new();

    public Poolings poolings = new();

    public DeviceTypeSettings deviceType = new();

    public BoundEvent onWin = new();

    public BoundEvent onFail = new();

    public bool useCustomLevel;

    public int level;

    public SLevelData levelData => datas.playerData.levelData[level];

    public static bool isEnded => gState == GState.End;

    protected override void OnCreate()
    {
        instance = this;
        gState = GState.Start;
        datas.money = datas.playerData.initMoney;
        if (useCustomLevel)
            level = datas.playerData.level;
    }

    public void GameWin()
    {
        if (gState == GState.End)
            return;
        gState = GState.End;
        uIItems.winUI?.SetActive(true);
        onWin.Invoke();
    }

    public void GameFail()
    {
        if (gState == GState.End)
            return;
        gState = GState.End;
        uIItems.failUI?.SetActive(true);
        onFail.Invoke();
    }

    public void AddMoney(int num) => datas.money += num;

    public static void Delay(Action action, float time) => instance.StartRoutine(instance.StartDelay(action, time));

    private IEnumerator StartDelay(Action action, float time)
    {
        yield return new WaitSeconds(time);
        action();
    }
}

public partial class CanonManager : Component
{
    public static CanonManager instance = null!;

    public SceneNode playerBase = null!;

    protected override void OnCreate() => instance = this;
}
