/// <summary>
/// The player's base at the near end of the field. Enemy units attack it; when its hit points run
/// out it plays its destruction effect, sends the enemies on to <see cref="nextPos"/>, ends the
/// level as failed and hides itself. Main thread only.
/// </summary>
public class Base : GetAttack
{
    /// <summary>The single player base, set when it is created.</summary>
    public static Base instance = null!;

    /// <summary>Current hit points; the level's <c>playerBaseHP</c> from the first frame, never below 0.</summary>
    public int hp;

    /// <summary>The destruction effect, a child of the base; detached when it plays so it outlives the base.</summary>
    public ParticleEffect part = null!;

    /// <summary>Where the enemies run once the base has fallen.</summary>
    public SceneNode nextPos = null!;

    protected override void OnCreate() => instance = this;

    protected override void Start() => hp = GManager.instance.levelData.playerBaseHP;

    /// <summary>Takes <paramref name="damage"/> hit points; at 0 or below the level is lost.</summary>
    public override void Attack(int damage)
    {
        hp -= damage;
        if (hp > 0)
            return;
        hp = 0;
        part.Node.SetParent(null, keepWorldPosition: true);
        part.Play();
        CharacterManager.instance.Lose();
        GManager.instance.GameFail();
        SceneObject.SetActive(false);
    }
}
