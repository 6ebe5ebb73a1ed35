using System.Globalization;
using Volley.Engine.UI;

/// <summary>
/// The board of slots: sells cannons at the data asset's price, places each new cannon on a free
/// slot drawn at random, and places the next-level cannon when two are merged. A slot is free while
/// it has no more children than it had when the board was set up; a cannon on a slot is the slot's
/// last child. Publishes itself as <see cref="instance"/>. Main thread only.
/// </summary>
public class CanonManager : Component
{
    public static CanonManager instance = null!;

    /// <summary>Level of every newly placed cannon.</summary>
    public int startLevel;

    /// <summary>The slots.</summary>
    public SceneNode[] targets = [];

    private int startChildCount;
    private bool started;

    /// <summary>The player's base; enemy units head for it.</summary>
    public SceneNode playerBase = null!;

    public UIText priceText = null!;

    private int canonPrice;

    /// <summary>Where slot draws come from; give a seeded one for a repeatable board.</summary>
    public Random Random { get; set; } = new();

    protected override void OnCreate() => instance = this;

    protected override void Start()
    {
        canonPrice = GManager.instance.datas.playerData.canonPrice;
        priceText.Text = canonPrice.ToString(CultureInfo.InvariantCulture);
        startChildCount = targets[0].ChildCount;
        started = true;
    }

    /// <summary>The price of a cannon (known once the board has started).</summary>
    public int Price => canonPrice;

    /// <summary>True when a buy now would place a cannon: the board has started, the money covers the price and a slot is free.</summary>
    public bool CanBuy => started && GManager.instance != null && GManager.instance.datas.money >= canonPrice && CheckChild();

    /// <summary>Places the first cannon of the level.</summary>
    public void ST() => SpawnCanon();

    /// <summary>The buy action: with enough money and a free slot, places a cannon and takes the price.</summary>
    public void Spawn()
    {
        var manager = GManager.instance;
        if (manager.datas.money < canonPrice || !CheckChild())
            return;
        SpawnCanon();
        manager.AddMoney(-canonPrice);
    }

    /// <summary>
    /// Places a cannon of the level after <paramref name="canon"/>'s on <paramref name="target"/>, where
    /// <paramref name="canon"/> stands. Both merged cannons are already free, so the pool may hand
    /// <paramref name="canon"/> itself back: its level and place are read first.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An operation of the manager that the board input calls through its instance.")]
    public void Merge(Canon canon, SceneNode target)
    {
        int next = canon.level + 1;
        var position = canon.Node.Position;
        var merged = GManager.instance.poolings.canonPooling.GetPoolingObject<Canon>();
        merged.Node.Position = position;
        merged.Node.SetParent(target, true);
        merged.Merge(next);
        LevelTally.Merged();
    }

    private bool CheckChild()
    {
        foreach (var slot in targets)
        {
            if (slot.ChildCount <= startChildCount)
                return true;
        }
        return false;
    }

    private void SpawnCanon()
    {
        if (!CheckChild())
        {
            // Drawing for a free slot on a full board would never end.
            Log.Warning("No free slot on the board; no cannon placed.");
            return;
        }
        SceneNode slot;
        do
            slot = targets[Random.Next(targets.Length)];
        while (slot.ChildCount > startChildCount);

        var poolings = GManager.instance.poolings;
        var canon = poolings.canonPooling.GetPoolingObject<Canon>();
        canon.Node.Position = slot.Position;
        canon.Node.SetParent(slot, true);
        canon.Merge(startLevel);

        // The level's very first cannon comes without the effect.
        if (poolings.canonPooling.pool.Count == 1)
            return;
        var effect = poolings.canonSpawnParticlePooling.GetPoolingObject<ParticleEffect>();
        effect.Node.Position = slot.Position;
        effect.Play();
    }
}
