namespace Volley.Game.Tests;

public sealed class CanonManagerTests
{
    [Theory]
    [InlineData(100, 1, true, 0)] // money equal to the price is enough
    [InlineData(99, 1, false, 99)]
    [InlineData(1000, 0, false, 1000)] // full board
    [InlineData(250, 8, true, 150)]
    public void Buying_needs_the_price_and_a_free_slot(int money, int freeSlots, bool bought, int moneyAfter)
    {
        using var b = new BoardScene();
        for (int i = 0; i < BoardScene.SlotPositions.Length - freeSlots; i++)
            b.Place(i, 3);
        b.Manager.AddMoney(money - b.Manager.datas.money);

        b.Board.Spawn();

        Assert.Equal(BoardScene.SlotPositions.Length - freeSlots + (bought ? 1 : 0), b.Cannons);
        Assert.Equal((moneyAfter, moneyAfter.ToString(System.Globalization.CultureInfo.InvariantCulture)), (b.Manager.datas.money, b.MoneyText.Text));
        Assert.Equal("100", b.PriceText.Text);
        if (bought)
        {
            var placed = Enumerable.Range(0, 8).Select(b.CannonOn).Single(c => c is { level: 0 })!;
            Assert.Equal(placed.Node.Parent!.Position, placed.Node.Position);
            Assert.Equal("LV.1", placed.text.Text);
        }
    }

    [Fact]
    public void New_cannons_go_to_the_free_slots_only_and_evenly()
    {
        using var b = new BoardScene();
        int[] occupied = [0, 1, 3, 4, 6, 7];
        foreach (var i in occupied)
            b.Place(i, 1);
        var counts = new int[8];
        for (int n = 0; n < 400; n++)
        {
            b.Manager.datas.money = 100;
            b.Board.Spawn();
            int slot = Enumerable.Range(0, 8).Single(i => b.CannonOn(i) is { level: 0 });
            counts[slot]++;
            var placed = b.CannonOn(slot)!;
            placed.SceneObject.SetActive(false);
            placed.Node.SetParent(null);
        }
        Assert.All(occupied, i => Assert.Equal(0, counts[i]));
        Assert.InRange(counts[2], 160, 240);
        Assert.Equal(400, counts[2] + counts[5]);
    }

    [Fact]
    public void The_first_cannon_of_the_level_comes_without_the_spawn_effect_and_bought_ones_with_it()
    {
        using var b = new BoardScene();
        var effects = b.Pools.canonSpawnParticlePooling;

        b.Manager.GameStart();
        Assert.Equal(1, b.Cannons);
        Assert.Equal(0, BoardScene.PlayCount(effects));

        b.Board.Spawn();
        Assert.Equal(2, b.Cannons);
        var effect = Assert.Single(effects.pool).GetComponent<ParticleEffect>()!;
        Assert.True(effect.IsPlaying);
        var bought = Enumerable.Range(0, 8).Select(b.CannonOn).Last(c => c != null)!;
        Assert.Equal(bought.Node.Position, effect.Node.Position);
    }

    // Which of the two merged cannons the pool holds first decides which one it hands back.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_merge_yields_the_next_level_whichever_cannon_the_pool_hands_back(bool targetFirstInPool)
    {
        using var b = new BoardScene();
        int target = targetFirstInPool ? 5 : 1, held = targetFirstInPool ? 1 : 5;
        b.Place(target, 1);
        b.Place(held, 1);
        b.Run(0.6f); // the placing effects have run

        b.Drag(held, target);

        var merged = b.CannonOn(target)!;
        Assert.Equal((2, "LV.3"), (merged.level, merged.text.Text));
        Assert.Same(b.Pools.canonPooling.pool[0], merged.SceneObject);
        Assert.Equal(2, b.Pools.canonPooling.pool.Count);
        Assert.Null(b.CannonOn(held));
        Assert.Equal(b.Slots[target].Position, merged.Node.Position);
        Assert.Equal(1, b.Cannons);
        var upgrades = b.Pools.canonUpgradeParticlePooling.pool.Select(o => o.GetComponent<ParticleEffect>()!).ToList();
        Assert.Contains(upgrades, e => e.IsPlaying && e.Node.Position == b.Slots[target].Position);
        Assert.DoesNotContain(b.Pools.canonSpawnParticlePooling.pool, o => o.GetComponent<ParticleEffect>()!.PlayCount > 0);
    }
}
