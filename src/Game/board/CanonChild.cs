/// <summary>
/// One level's model of a cannon. Its animator's "stop" bool carries the firing state: while it is
/// false the firing clip loops and calls <see cref="Spawn"/> at each shot. Main thread only.
/// </summary>
public class CanonChild : Component
{
    /// <summary>Name of the animator bool that makes the model rest.</summary>
    public const string StopParameter = "stop";

    private Canon canon = null!;

    public Animator anim = null!;

    /// <summary>Sets the model up to fire at the data asset's pace, for the nearest cannon above it.</summary>
    public void Init()
    {
        anim = GetComponent<Animator>()!;
        anim.Speed = GManager.instance.datas.playerData.canonShootSpeed;
        anim.SetBool(StopParameter, false);
        canon = GetComponentInParent<Canon>()!;
    }

    /// <summary>Called by the firing clip at the moment of a shot.</summary>
    public void Spawn() => canon.CanonShoot();

    public void PickUp() => anim.SetBool(StopParameter, true);

    public void GoBack() => anim.SetBool(StopParameter, false);

    public void Off() => GetComponent<Animator>()!.SetBool(StopParameter, true);
}
