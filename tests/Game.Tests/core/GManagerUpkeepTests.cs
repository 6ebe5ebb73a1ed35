namespace Volley.Game.Tests;

public sealed class GManagerUpkeepTests
{
    [Fact]
    public void An_authored_data_asset_is_kept_over_the_shared_one()
    {
        var authored = BoardScene.SmallAsset();
        authored.initMoney = 777;
        using var b = new BoardScene(s => s.ConfigureManager = m => m.datas.playerData = authored);

        Assert.NotSame(PlayerDataAsset.Shared, authored);
        Assert.Same(authored, b.Manager.datas.playerData);
        Assert.Equal((777, "777"), (b.Manager.datas.money, b.MoneyText.Text));
    }

    [Fact]
    public void A_delay_ends_in_the_frame_its_action_runs_and_steady_delays_allocate_nothing()
    {
        using var b = new BoardScene();
        int ran = 0;
        Action count = () => ran++;
        int before = b.World.Routines.ActiveCount;
        GManager.Delay(count, 0f);
        Assert.Equal(before + 1, b.World.Routines.ActiveCount);
        b.Step();
        Assert.Equal((1, before), (ran, b.World.Routines.ActiveCount));

        // Warm-up: the bodies, the routine records and the shared wait reach their number.
        for (int i = 0; i < 20; i++)
        {
            GManager.Delay(count, 0f);
            GManager.Delay(count, 0f);
            b.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            GManager.Delay(count, 0f);
            GManager.Delay(count, 0f);
            b.Step();
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(81, ran);
        Assert.Equal(0, allocated);
    }
}
