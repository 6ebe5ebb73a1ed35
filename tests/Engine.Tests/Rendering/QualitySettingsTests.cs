using Volley.Engine.Rendering;

namespace Volley.Engine.Tests.Rendering;

public class QualitySettingsTests
{
    [Fact]
    public void Levels_select_the_profile_and_a_level_beyond_the_top_one_gets_the_top_one()
    {
        var world = new World();
        Assert.Equal(3, world.Quality.Levels.Count);
        world.QualityLevel = 2;
        Assert.Equal("High", world.Quality.Current.Name);
        world.QualityLevel = 0;
        Assert.False(world.Quality.Current.Shadows);

        world.QualityLevel = 7;
        Assert.Equal("High", world.Quality.Current.Name);
    }
}
