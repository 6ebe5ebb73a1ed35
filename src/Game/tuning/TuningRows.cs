/// <summary>
/// The tuning panel's value rows, indexed by <see cref="TuningField"/>. Every value is 0 or more;
/// unit sizes and hit points are greater than 0 (the rules of the data asset).
/// </summary>
internal static class TuningRows
{
    /// <summary>Value rows of the panel; the wave field comes after them.</summary>
    public const int Count = 42;

    /// <summary>Gate rows the panel shows.</summary>
    public const int Gates = 4;

    public static readonly IReadOnlyList<TuningRow> All = Build();

    public static TuningRow Of(TuningField field) => All[(int)field];

    private static TuningRow[] Build()
    {
        var rows = new List<TuningRow>(Count)
        {
            TuningRow.Whole("Start money", d => d.initMoney, (d, v) => d.initMoney = v),
            TuningRow.Float("Cannon shoot speed", d => d.canonShootSpeed, (d, v) => d.canonShootSpeed = v),
            TuningRow.Float("Run-out speed", d => d.playerRunSpeed, (d, v) => d.playerRunSpeed = v),
            TuningRow.Float("Enemy speed scale", d => d.enemySpeedScale, (d, v) => d.enemySpeedScale = v),
        };
        for (int g = 0; g < Gates; g++)
        {
            int r = g;
            rows.Add(TuningRow.Whole($"Gate {r + 1} type", d => d.events[r].eventType, (d, v) => d.events[r].eventType = v));
            rows.Add(TuningRow.Whole($"Gate {r + 1} value", d => d.events[r].value, (d, v) => d.events[r].value = v));
        }
        for (int u = 0; u < SPlayerData.UnitLevels; u++)
        {
            int r = u;
            rows.Add(TuningRow.Float($"Unit {r + 1} size", d => d.characterData[r].scale, (d, v) => d.characterData[r].scale = v, above: true));
            rows.Add(TuningRow.Whole($"Unit {r + 1} HP", d => d.characterData[r].hp, (d, v) => d.characterData[r].hp = v, above: true));
            rows.Add(TuningRow.Whole($"Unit {r + 1} damage", d => d.characterData[r].damage, (d, v) => d.characterData[r].damage = v));
            rows.Add(TuningRow.Float($"Unit {r + 1} speed", d => d.characterData[r].speed, (d, v) => d.characterData[r].speed = v));
            rows.Add(TuningRow.Whole($"Unit {r + 1} reward", d => d.characterData[r].money, (d, v) => d.characterData[r].money = v));
        }
        return rows.ToArray();
    }
}
