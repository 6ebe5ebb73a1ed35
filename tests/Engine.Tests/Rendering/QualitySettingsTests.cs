using Volley.Engine.Rendering;

namespace Volley.Engine.Tests.Rendering;

public class QualitySettingsTests
{
    [Fact]
    public void LevelsSelectTheProfileAndReplacingThemKeepsTheLevelInRange()
    {
        var world = new World();
        Assert.Equal(3, world.Quality.Levels.Count);
        world.QualityLevel = 2;
        Assert.Equal("High", world.Quality.Current.Name);
        world.QualityLevel = 0;
        Assert.False(world.Quality.Current.Shadows);

        world.QualityLevel = 2;
        world.Quality.SetLevels([new QualityProfile("Only"), new QualityProfile("Two")]);
        Assert.Equal(1, world.QualityLevel);
        Assert.Equal("Two", world.Quality.Current.Name);
        world.QualityLevel = 7;
        Assert.Equal("Two", world.Quality.Current.Name);
        Assert.Throws<ArgumentException>(() => world.Quality.SetLevels([]));
    }
}
