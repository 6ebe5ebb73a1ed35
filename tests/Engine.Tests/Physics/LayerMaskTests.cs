using Volley.Engine.Physics;

namespace Volley.Engine.Tests.Physics;

public sealed class LayerMaskTests
{
    [Fact]
    public void A_layer_named_twice_is_in_the_mask_once_and_layers_past_31_are_in_no_mask()
    {
        Assert.Equal(LayerMask.GetMask(3), LayerMask.GetMask(3, 3));
        Assert.Equal(LayerMask.GetMask(0, 31), LayerMask.GetMask(31, 0, 31));
        Assert.Equal(LayerMask.Nothing, (LayerMask)LayerMask.GetMask());

        var everything = LayerMask.Everything;
        Assert.True(everything.Contains(0) && everything.Contains(31));
        // 1 << 32 is 1 << 0 in C#: a layer number past the last must not alias layer 0.
        Assert.False(everything.Contains(32));
        Assert.False(everything.Contains(-1));
        Assert.False(LayerMask.Nothing.Contains(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.GetMask(-1));
    }
}
