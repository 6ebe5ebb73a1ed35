// Stand-ins for classes owned by other parts of the game, with the members the board and the game
// manager use. Their owners' classes replace this file.

/// <summary>One crowd unit (stand-in).</summary>
public class Character : GetAttack
{
    public void Set(int level, SceneNode tr, bool isEnemy, CharacterEvent? ev)
    {
    }

    public override void Attack(int damage)
    {
    }
}

/// <summary>A gate on the field (stand-in).</summary>
public class CharacterEvent : Component
{
}

/// <summary>The crowd manager (stand-in).</summary>
public class CharacterManager : Component
{
    public static CharacterManager instance = null!;

    protected override void OnCreate() => instance = this;
}

/// <summary>The enemy base (stand-in).</summary>
public class EnemyBase : GetAttack
{
    public static EnemyBase instance = null!;

    protected override void OnCreate() => instance = this;

    public void ST()
    {
    }

    public override void Attack(int damage)
    {
    }
}

/// <summary>The tutorial overlay (stand-in).</summary>
public class Tutorial : Component
{
    public static Tutorial instance = null!;

    protected override void OnCreate() => instance = this;
}

namespace GM.SceneSwitch
{
    /// <summary>The scene transition panel (stand-in).</summary>
    public abstract class SwitchPanel : Component
    {
        public static SwitchPanel instance = null!;

        protected override void OnCreate() => instance = this;

        public abstract void Switch(string n);

        public abstract void Run(Action action);
    }
}
