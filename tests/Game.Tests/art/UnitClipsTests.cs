using Volley.Engine.Animation;
using Volley.Game.Art;
using Volley.Sim;
using Volley.Game.Tests.Fixtures;

namespace Volley.Game.Tests.Art;

public class UnitClipsTests
{
    [Fact]
    public void Every_unit_of_the_level_moves_as_its_clip_says_running_bobs_and_attacking_swings()
    {
        var world = PlayingLevel.Start();
        var seen = new HashSet<ClipMotion>();
        for (int frame = 0; frame < 1800 && seen.Count < 2; frame++)
        {
            world.Step(LevelRunner.FrameSeconds);
            var crowd = CharacterManager.instance;
            foreach (var unit in crowd.allies.Concat(crowd.enemys))
            {
                var expected = unit.ani.CurrentClip switch
                {
                    UnitClips.Run => ClipMotion.Bob,
                    UnitClips.Attack => ClipMotion.Swing,
                    _ => ClipMotion.Still,
                };
                Assert.Equal(expected, unit.ani.CurrentMotion);
                seen.Add(unit.ani.CurrentMotion);
            }
        }
        Assert.Equal([ClipMotion.Bob, ClipMotion.Swing], seen.Order());
    }
}
