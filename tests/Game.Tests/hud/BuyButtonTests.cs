using Volley.Engine.UI;
using Volley.Game.Audio;
using Volley.Game.Hud;
using Volley.Game.Tests.Fixtures;
using Volley.Sim;

namespace Volley.Game.Tests.Hud;

public class BuyButtonTests
{
    private static BuyButton Buy(World world) => world.ActiveScene!.FindComponent<BuyButton>()!;

    /// <summary>The level playing with its in-game screen up, as after the start screen's tap.</summary>
    private static World Playing()
    {
        var world = PlayingLevel.Start();
        GManager.instance.uIItems.gameUI.SetActive(true);
        world.Step(LevelRunner.FrameSeconds);
        return world;
    }

    private static int Cannons() => CanonManager.instance.targets.Count(s => BoardRules.CanonOn(s) != null);

    private static void FillBoard(World world)
    {
        GManager.instance.datas.money = 100000;
        for (int i = 0; i < 8; i++)
            CanonManager.instance.Spawn();
        world.Step(LevelRunner.FrameSeconds);
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(-1, false, false)]
    [InlineData(+0, true, false)]
    [InlineData(+50, true, true)]
    public void The_button_looks_usable_exactly_while_the_money_covers_the_price_and_a_slot_is_free(int overPrice, bool atLeastPrice, bool fullBoard)
    {
        var world = Playing();
        var board = CanonManager.instance;
        if (fullBoard)
            FillBoard(world);
        GManager.instance.datas.money = atLeastPrice ? board.Price + overPrice : board.Price - 1 + overPrice;
        world.Step(LevelRunner.FrameSeconds);

        bool expected = atLeastPrice && !fullBoard;
        var buy = Buy(world);
        Assert.Equal(expected, buy.LooksReady);
        Assert.Equal(expected ? LevelArtColors.Ready : LevelArtColors.Disabled, buy.image.Color);

        // And it follows the money back.
        GManager.instance.datas.money = expected ? 0 : 100000;
        world.Step(LevelRunner.FrameSeconds);
        Assert.Equal(!expected && !fullBoard, buy.LooksReady);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_that_cannot_buy_places_nothing_takes_nothing_shakes_and_says_no(bool fullBoard)
    {
        var world = Playing();
        if (fullBoard)
            FillBoard(world);
        else
            GManager.instance.datas.money = CanonManager.instance.Price - 1;
        world.Step(LevelRunner.FrameSeconds);
        int money = GManager.instance.datas.money;
        int cannons = Cannons();
        var sounds = world.ActiveScene!.FindComponent<GameSounds>()!;
        var buy = Buy(world);

        buy.Press();
        world.Step(LevelRunner.FrameSeconds);

        Assert.Equal(money, GManager.instance.datas.money);
        Assert.Equal(cannons, Cannons());
        Assert.Equal(1, buy.Refusals);
        Assert.True(buy.ShakeLeft > 0f);
        Assert.Contains(sounds.Cues, c => c.Effect == SoundEffect.Refused);
        Assert.DoesNotContain(sounds.Cues, c => c.Effect == SoundEffect.Purchase);
        // The label swings off its rest place and comes back once the shake is over.
        var label = buy.texts[0].Rect!;
        for (int i = 0; i < 60; i++)
            world.Step(LevelRunner.FrameSeconds);
        Assert.Equal(0f, buy.ShakeLeft);
        Assert.Equal(new Vector2(0f, 28f), label.AnchoredPosition);
    }

    [Fact]
    public void A_press_that_can_buy_buys_one_cannon_and_is_not_refused()
    {
        var world = Playing();
        GManager.instance.datas.money = CanonManager.instance.Price;
        world.Step(LevelRunner.FrameSeconds);
        int cannons = Cannons();
        var buy = Buy(world);

        buy.Press();
        world.Step(LevelRunner.FrameSeconds);

        Assert.Equal(cannons + 1, Cannons());
        Assert.Equal(0, GManager.instance.datas.money);
        Assert.Equal(0, buy.Refusals);
        Assert.False(buy.LooksReady);
    }

    private static class LevelArtColors
    {
        public static readonly Color Ready = Volley.Game.Art.LevelUI.InGameScreen.Button;
        public static readonly Color Disabled = Volley.Game.Art.LevelPalette.ButtonDisabled;
    }
}
