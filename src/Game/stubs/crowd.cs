using Core.Manager;
using Volley.Engine.Animation;
using Volley.Engine.Navigation;

// Stand-ins for classes owned by other helpers: only the members the battle classes of this branch
// call or author, with their contract names and types; bodies do the plain thing the contract says.

public partial class Character : GetAttack
{
    public bool isEnemy;
    public int level;
    public int hp;
    public int damage;
    public float speed;
    public float scale;
    public float runDuration;
    public NavAgent agent = null!;
    public float attackDelayOff2;
    public Vector3 offset;
    public ClipPlayer ani = null!;
    public MeshRenderer mesh = null!;
    public SceneNode finalTarget = null!;
    public List<GetAttack> attackQueue = new();
    public float rotateLerp;
    public float attackDis;
    public float attackBaseDis;
    public Vector3 particleOffset;
    public Color targetColor;
    public Color backBolor;
    public float colorDuration;
    public float enemyAttackDelay;
    public float partInit;
    public float partScale;
    public float eventDelay;
    public int skinIndex;
    public int maskIndex;
    public bool damageMask;
    public Vector3 eventSpawnOffset;
    private CharacterEvent? lastCharaEvent;
    private bool canEvent;

    public void Set(int level, SceneNode tr, bool isEnemy, CharacterEvent? ev)
    {
        canEvent = false;
        this.Wait(eventDelay, () => canEvent = true);
        lastCharaEvent = ev;
        this.isEnemy = isEnemy;
        this.level = level;
        var row = GManager.instance.datas.playerData.characterData[level];
        hp = row.hp;
        damage = row.damage;
        scale = row.scale;
        Node.Position = tr.Position + offset + eventSpawnOffset;
        attackQueue.Clear();
        finalTarget = isEnemy ? CanonManager.instance.playerBase : EnemyBase.instance.Node;
        CharacterManager.instance.AddCharacter(this);
    }

    public void Multiply(int num)
    {
        canEvent = false;
        for (int i = 1; i < num; i++)
            GManager.instance.poolings.characterPooling[level].GetPoolingObject<Character>().Set(level, Node, false, lastCharaEvent);
        this.Wait(eventDelay, () => canEvent = true);
    }

    public void StartCharaEvent(CharacterEvent ev)
    {
        if (!canEvent || ev == lastCharaEvent)
            return;
        lastCharaEvent = ev;
        ev.StartEvent(this);
    }

    public void SetDestination(Vector3 pos, float dis, int index)
    {
    }

    public override void Attack(int damage)
    {
        hp -= damage;
        if (hp <= 0)
            Die();
    }

    public void Die()
    {
        if (isEnemy)
            GManager.instance.AddMoney(GManager.instance.datas.playerData.characterData[level].money);
        StopAllRoutines();
        CharacterManager.instance.RemoveCharacter(this);
        attackQueue.Clear();
        SceneObject.SetActive(false);
    }

    public void SomeoneDie(Character chara) => attackQueue.Remove(chara);

    public void SetEnd(Vector3 pos)
    {
        StopAllRoutines();
        agent.IsStopped = false;
        agent.SetDestination(pos);
    }
}
