namespace Volley.Game.Tests;

public sealed class GManagerTutorialTests
{
    [Theory]
    // tutorial on, stored level (none: a fresh install), overlay still shown after the first frames
    [InlineData(true, null, true)]
    [InlineData(true, 1, true)]
    [InlineData(true, 2, false)] // both tutorial levels played
    [InlineData(false, null, false)]
    public void With_the_tutorial_on_its_overlay_shows_on_a_fresh_install_until_its_levels_are_played(bool useTutorial, int? stored, bool shown)
    {
        using var b = new BoardScene(s =>
        {
            s.WithTutorial = true;
            if (stored is { } level)
                s.Preferences.SetInt(GManager.LevelKey, level);
            s.ConfigureManager = m =>
            {
                m.useTutorial = useTutorial;
                m.levels = [0, 1];
            };
        });
        b.Step(2);

        Assert.Equal(shown, Tutorial.instance.SceneObject.ActiveSelf);
    }
}
