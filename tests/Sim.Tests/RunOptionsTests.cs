namespace Volley.Sim.Tests;

public class RunOptionsTests
{
    [Fact]
    public void Every_option_is_read_and_the_rest_keep_their_defaults()
    {
        Assert.True(RunOptions.TryParse(["--levels", "10", "--seed", "-7", "--crowd", "2000", "--chaos", "--skill", "0.25", "--max-seconds", "90.5", "--workers", "1"], out var o, out var error), error);
        Assert.Equal((10, -7, 2000, true, 0.25f, 90.5, 1), (o.Levels, o.Seed, o.Crowd, o.Chaos, o.Skill, o.MaxSeconds, o.Workers));

        Assert.True(RunOptions.TryParse([], out var d, out _));
        Assert.Equal((1, 1, 0, false, 1f, 600.0, 0), (d.Levels, d.Seed, d.Crowd, d.Chaos, d.Skill, d.MaxSeconds, d.Workers));
    }

    [Theory]
    [InlineData("--level 3", "unknown argument '--level'")]
    [InlineData("3", "unknown argument '3'")]
    [InlineData("--levels", "--levels needs a value")]
    [InlineData("--levels --chaos", "--levels needs a value")]
    [InlineData("--levels 0", "--levels wants a whole number of 1 or more, not '0'")]
    [InlineData("--levels 2.5", "--levels wants a whole number of 1 or more, not '2.5'")]
    [InlineData("--seed 99999999999", "--seed wants a whole number, not '99999999999'")]
    [InlineData("--crowd -1", "--crowd wants a whole number of 0 or more, not '-1'")]
    [InlineData("--skill 1.5", "--skill wants a number from 0 to 1, not '1.5'")]
    [InlineData("--skill NaN", "--skill wants a number from 0 to 1, not 'NaN'")]
    [InlineData("--max-seconds 0", "--max-seconds wants a number of seconds above 0, not '0'")]
    [InlineData("--max-seconds Infinity", "--max-seconds wants a number of seconds above 0, not 'Infinity'")]
    [InlineData("--max-seconds 1,5", "--max-seconds wants a number of seconds above 0, not '1,5'")]
    [InlineData("--workers 0", "--workers wants a whole number from 1 to 256, not '0'")]
    [InlineData("--seed 1 --seed 2", "--seed is given twice")]
    public void A_bad_command_line_is_refused_with_the_reason(string line, string expected)
    {
        Assert.False(RunOptions.TryParse(line.Split(' '), out _, out var error));
        Assert.Equal(expected, error);
    }
}
