using System.Globalization;

/// <summary>
/// A pooled cannon on a board slot. Child 0 of its node is not a level model; child i + 1 is the
/// model of level i, with a <see cref="CanonChild"/> whose firing animation calls
/// <see cref="CanonShoot"/>. Main thread only.
/// </summary>
public class Canon : Component
{
    /// <summary>True while the player holds this cannon; a held cannon is no merge target.</summary>
    public bool selected;

    /// <summary>Authored: this cannon cannot be picked up.</summary>
    public bool isFront;

    /// <summary>Zero-based level; also the unit level it fires.</summary>
    public int level;

    /// <summary>The level label.</summary>
    public WorldText text = null!;

    private CanonChild child = null!;

    // Labels of the levels a board reaches, made all at once: cannons merge all the time, and the
    // first merge to a level then costs no more than the later ones.
    private static readonly string[] s_levelTexts = Enumerable.Range(0, 32).Select(MakeLevelText).ToArray();

    private static string MakeLevelText(int num) => "LV." + (num + 1).ToString(CultureInfo.InvariantCulture);

    private static string LevelText(int num) =>
        (uint)num < (uint)s_levelTexts.Length ? s_levelTexts[num] : MakeLevelText(num);

    /// <summary>Sets the cannon up as a level-<paramref name="num"/> cannon; from level 1 on with the upgrade effect where it stands.</summary>
    public void Merge(int num)
    {
        level = num;
        text.Text = LevelText(num);
        SetActiveChild(level);
        if (num < 1)
            return;
        var effect = GManager.instance.poolings.canonUpgradeParticlePooling.GetPoolingObject<ParticleEffect>();
        effect.Node.Position = Node.Position;
        effect.Play();
    }

    /// <summary>Pauses firing while the player holds the cannon.</summary>
    public void PickUp() => child.PickUp();

    /// <summary>Resumes firing after the player lets go.</summary>
    public void GoBack() => child.GoBack();

    /// <summary>
    /// Fires one unit of the cannon's level (none while the field is full) with a muzzle effect;
    /// after the level has ended this is the last shot.
    /// </summary>
    public void CanonShoot()
    {
        var poolings = GManager.instance.poolings;
        // A full field (CharacterManager.maxUnits) takes no more units; the muzzle still flashes.
        if (CharacterManager.instance.HasRoom())
        {
            var unit = poolings.characterPooling[level].GetPoolingObject<Character>();
            unit.Set(level, Node, false, null);
            LevelTally.Fired();
        }
        var muzzle = poolings.canonShootParticlePooling.GetPoolingObject<CanonShootParticle>();
        muzzle.Shoot(Node.Position);
        if (GManager.gState == GState.End)
            child.Off();
    }

    // A level without a model hides every model and keeps the previous child.
    private void SetActiveChild(int level)
    {
        var node = Node;
        for (int c = 1; c < node.ChildCount; c++)
        {
            var model = node.GetChild(c).SceneObject;
            if (c - 1 == level)
            {
                model.SetActive(true);
                child = model.GetComponent<CanonChild>()!;
                child.Init();
            }
            else
            {
                model.SetActive(false);
            }
        }
    }
}
