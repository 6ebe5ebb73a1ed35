using Volley.Engine.UI;
using System.Globalization;

/// <summary>
/// A gate on the allies' way. A <see cref="CharacterEventType.Multiply"/> gate turns every ally that
/// runs through it into <see cref="num"/> allies; a <see cref="CharacterEventType.Minus"/> gate kills
/// one ally per contact, counts <see cref="num"/> down and goes off when it reaches 0. Enemies pass
/// without effect. When <see cref="index"/> names a row of the data asset's <c>events</c>, the kind
/// and number come from that row, read on the gate's first frame. Contacts arrive in the physics
/// phase; everything runs on the main thread.
/// </summary>
public class CharacterEvent : Component, ITriggerReceiver
{
    /// <summary>The gate's kind; replaced from the data row on the first frame.</summary>
    public CharacterEventType eventType;

    /// <summary>The multiplier of a multiplying gate, the remaining count of a subtracting one.</summary>
    public int num;

    /// <summary>The label: "x" or "-" followed by <see cref="num"/>.</summary>
    public UIText text = null!;

    /// <summary>Tinted on a multiplying gate; hidden on a subtracting one.</summary>
    public UIImage img = null!;

    /// <summary>Playback speed of the gate's animator, if it has one.</summary>
    public float moveSpeed;

    /// <summary>Shown on a multiplying gate.</summary>
    public SceneObject correct = null!;

    /// <summary>
    /// Shown on a subtracting gate; carries the tinted mesh renderer, and below it the effect played
    /// when the gate goes off. Its first child is left standing when the gate goes off.
    /// </summary>
    public SceneObject wrong = null!;

    /// <summary>Row of the data asset's <c>events</c>; negative keeps the authored kind and number.</summary>
    public int index;

    protected override void Start()
    {
        var data = GManager.instance.datas.playerData;
        if (index >= 0)
        {
            var row = data.events[index];
            eventType = (CharacterEventType)row.eventType;
            num = row.value;
        }
        var animator = GetComponent<Animator>();
        if (animator != null)
            animator.Speed = moveSpeed;
        switch (eventType)
        {
            case CharacterEventType.Minus:
                correct.SetActive(false);
                wrong.SetActive(true);
                img.SceneObject.SetActive(false);
                wrong.GetComponent<MeshRenderer>()!.Material!.MainColor = data.minusGateColor;
                text.Text = Label("-");
                break;
            case CharacterEventType.Multiply:
                correct.SetActive(true);
                wrong.SetActive(false);
                img.Color = data.multiplyGateColor;
                text.Text = Label("x");
                break;
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        var chara = other.SceneObject.GetComponent<Character>();
        if (chara != null && !chara.isEnemy)
            chara.StartCharaEvent(this);
    }

    public void OnTriggerExit(Collider other)
    {
    }

    /// <summary>
    /// Applies the gate to <paramref name="chara"/>, which has accepted it; a unit no longer in play
    /// (killed by another gate in the same physics step) takes no gate.
    /// </summary>
    public void StartEvent(Character chara)
    {
        if (!chara.SceneObject.ActiveInScene)
            return;
        switch (eventType)
        {
            case CharacterEventType.Multiply:
                chara.Multiply(num);
                break;
            case CharacterEventType.Minus:
                num--;
                text.Text = Label("-");
                chara.Die();
                if (num <= 0)
                    Off();
                break;
        }
    }

    /// <summary>Ends the gate: plays its effect, leaves the first child of <see cref="wrong"/> standing, hides the gate.</summary>
    public void Off()
    {
        wrong.GetComponentInChildren<ParticleEffect>(includeInactive: true)?.Play();
        if (wrong.Node.ChildCount > 0)
            wrong.Node.GetChild(0).SetParent(null, keepWorldPosition: true);
        SceneObject.SetActive(false);
    }

    private string Label(string sign) => sign + num.ToString(CultureInfo.InvariantCulture);
}
