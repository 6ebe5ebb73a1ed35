// Stand-ins for classes owned by other parts of the game, with only the members that units use.
// They are replaced by the owners' classes.
using GameManagerData;

public class GManager : Component
{
    public static GManager instance = null!;

    public static GState gState;

    public Poolings poolings = new();

    public Datas datas = new();

    protected override void OnCreate() => instance = this;

    public void AddMoney(int num) => datas.money += num;
}

public class CanonManager : Component
{
    public static CanonManager instance = null!;

    public SceneNode playerBase = null!;

    protected override void OnCreate() => instance = this;
}

public class CharacterManager : Component
{
    public static CharacterManager instance = null!;

    public List<Character> enemys = new();

    public List<Character> allies = new();

    protected override void OnCreate() => instance = this;

    public void AddCharacter(Character character)
    {
        var list = character.isEnemy ? enemys : allies;
        if (!list.Contains(character))
            list.Add(character);
    }

    public void RemoveCharacter(Character character)
    {
        (character.isEnemy ? enemys : allies).Remove(character);
        var others = character.isEnemy ? allies : enemys;
        for (int i = 0; i < others.Count; i++)
            others[i].SomeoneDie(character);
    }

    public GetAttack GetChara(int indx, bool isEnemy)
    {
        if (isEnemy)
            return indx < 0 ? CanonManager.instance.playerBase.SceneObject.GetComponent<Base>()! : allies[indx];
        return indx < 0 ? EnemyBase.instance : enemys[indx];
    }
}

public class CharacterEvent : Component
{
    public CharacterEventType eventType;

    public int num;

    public void StartEvent(Character chara)
    {
        if (eventType == CharacterEventType.Multiply)
            chara.Multiply(num);
        else if (eventType == CharacterEventType.Minus)
            chara.Die();
    }
}

public class Base : GetAttack
{
    public static Base instance = null!;

    public int hp;

    protected override void OnCreate() => instance = this;

    public override void Attack(int damage) => hp -= damage;
}

public class EnemyBase : GetAttack
{
    public static EnemyBase instance = null!;

    public WorldText hpText = null!;

    public int hp;

    protected override void OnCreate() => instance = this;

    public override void Attack(int damage) => hp -= damage;
}
