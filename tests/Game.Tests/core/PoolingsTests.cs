using GameManagerData;

namespace Volley.Game.Tests;

public class PoolingsTests
{
    [Fact]
    public void CharacterPooling_follows_useHigh_on_every_read()
    {
        var poolings = new Poolings
        {
            normarCharacterPooling = [new Pooling()],
            highCharacterPooling = [new Pooling(), new Pooling()],
        };
        Assert.Same(poolings.normarCharacterPooling, poolings.characterPooling);
        poolings.useHigh = true;
        Assert.Same(poolings.highCharacterPooling, poolings.characterPooling);
        poolings.useHigh = false;
        Assert.Same(poolings.normarCharacterPooling, poolings.characterPooling);
    }
}
