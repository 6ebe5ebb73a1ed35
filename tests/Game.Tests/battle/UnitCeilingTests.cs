using Volley.Engine.Diagnostics;
using Volley.Game.Tests.Fixtures;

namespace Volley.Game.Tests.Battle;

/// <summary>The crowd manager's ceiling on live units holds for waves, gates and cannons alike.</summary>
public sealed class UnitCeilingTests
{
    private static int CeilingLines(IEnumerable<LogEntry> entries) =>
        entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("units are on the field", StringComparison.Ordinal));

    [Fact]
    public void A_wave_and_a_gate_place_nothing_past_the_ceiling_and_it_is_logged_once()
    {
        using var battle = new BattleScene();
        battle.Asset.levelData[0].spawnEnemies = [new SpawnEnemy { level = 0, number = 10, nextDelay = 1f }];
        battle.FirstGate = (CharacterEventType.Multiply, 1000, -1);
        battle.Load();
        battle.Crowd.maxUnits = 6;

        battle.StartPlay();
        Assert.Equal(6, battle.Crowd.enemys.Count);

        // One enemy falls: the field has room for one unit again, and a gate of ×1000 fills it.
        battle.Crowd.enemys[0].Die();
        var ally = battle.Spawn(false, new Vector3(0f, 0f, 1f));
        battle.StepUntil(battle.Time + 0.2);
        battle.Crowd.enemys[0].Die();
        battle.Gate1.StartEvent(ally);
        Assert.Equal((2, 4), (battle.Crowd.allies.Count, battle.Crowd.enemys.Count));

        battle.StepUntil(battle.Time + 1.5);
        Assert.Equal(6, battle.Crowd.allies.Count + battle.Crowd.enemys.Count);
        Assert.Equal(1, CeilingLines(battle.World.Log.Entries));
        Assert.Empty(battle.Errors());
    }

    [Fact]
    public void A_cannon_at_the_ceiling_still_fires_but_places_no_unit()
    {
        using var b = new BoardScene(s => s.Asset.canonShootSpeed = 8f);
        CharacterManager.instance.maxUnits = 3;
        b.Manager.GameStart();
        b.Run(2f);
        Assert.True(b.Shots > 3, $"{b.Shots} shots");
        Assert.Equal(3, CharacterManager.instance.allies.Count);
        Assert.Equal(3, b.Pools.characterPooling[0].pool.Count);
        Assert.Equal(1, CeilingLines(b.Log.Entries));
        Assert.Equal(0, b.Log.ErrorCount);
    }
}
