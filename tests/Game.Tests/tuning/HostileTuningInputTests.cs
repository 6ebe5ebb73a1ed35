using System.Globalization;
using System.Reflection;
using CsCheck;
using Volley.Engine.Diagnostics;

namespace Volley.Game.Tests.Tuning;

public class HostileTuningInputTests
{
    public static TheoryData<string> Cultures => ["en-US", "de-DE", "fr-FR", "tr-TR"];

    private static readonly MethodInfo[] s_handlers =
    [
        .. typeof(DataChanger).GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name.StartsWith("Change", StringComparison.Ordinal) && m.GetParameters() is [{ ParameterType: var p }] && p == typeof(string))
            .OrderBy(m => m.Name, StringComparer.Ordinal),
    ];

    // Text a person might type or paste: digits of several scripts, signs, separators, exponents, spaces, line ends.
    private static readonly Gen<string> s_typed = Gen.OneOf(
        Gen.String[Gen.Char["0123456789.,-+eE \u00A0\u202F\r\n\t\uFEFF\uFF11\u0661NaInfty∞"], 0, 24],
        Gen.Double.Select(d => d.ToString(CultureInfo.CurrentCulture)),
        Gen.Long.Select(l => l.ToString(CultureInfo.CurrentCulture)),
        Gen.Float.Select(f => f.ToString("N3", CultureInfo.CurrentCulture)));

    [Theory]
    [MemberData(nameof(Cultures))]
    public void No_typed_text_throws_logs_an_error_or_stores_a_value_the_asset_would_refuse(string culture)
    {
        using var t = new TuningScene(culture);
        var pick = Gen.Int[0, s_handlers.Length - 1];

        Gen.Select(pick, s_typed).Sample((handler, text) =>
        {
            s_handlers[handler].Invoke(t.Changer, [text]);
            return t.Log.ErrorCount == 0 && AssetIsSound(t.Asset);
        }, iter: 2000, threads: 1);
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void What_a_field_shows_it_reads_back_to_the_same_value(string culture)
    {
        using var t = new TuningScene(culture);
        var wholeRows = Enumerable.Range(0, TuningRows.Count).Where(i => !t.Field(i).Text.Contains(NumberFormatInfo.CurrentInfo.NumberDecimalSeparator, StringComparison.Ordinal)).ToArray();

        Gen.Select(Gen.Int[0, TuningRows.Count - 1], Gen.Float[1e-6f, 1e6f], Gen.Int[1, int.MaxValue], (row, f, i) => (row, f, i)).Sample(s =>
        {
            var row = TuningRows.All[s.row];
            // Whole rows get a whole number, the others a float; both as the field would show them.
            string shown = wholeRows.Contains(s.row) && IsWhole(row, t.Asset) ? TuningNumbers.Format(s.i) : TuningNumbers.Format(s.f);
            if (!row.TryWrite(t.Asset, shown, out _))
                return false;
            string again = row.Show(t.Asset);
            return again == shown && row.TryWrite(t.Asset, again, out _) && row.Show(t.Asset) == shown;
        }, iter: 1000, threads: 1);
        Assert.Equal(0, t.Log.ErrorCount);
    }

    public static TheoryData<string, string, string, bool> NastyValues => new()
    {
        // culture, handler, text, accepted
        { "en-US", "ChangeMoney", "", false },
        { "en-US", "ChangeMoney", "1,5", false },
        { "de-DE", "ChangeCanonShootSpeed", "1,5", true },
        { "fr-FR", "ChangeCanonShootSpeed", "1,5", true },
        { "tr-TR", "ChangeCanonShootSpeed", "1,5", true },
        { "en-US", "ChangeCanonShootSpeed", "1e400", false },
        { "tr-TR", "ChangeCanonShootSpeed", "1E400", false },
        { "en-US", "ChangeCharacter1HP", "2147483648", false },
        { "fr-FR", "ChangeCharacter1HP", "2147483647", true },
        { "en-US", "ChangeMoney", "\uFF11\uFF12", false },
        { "en-US", "ChangeMoney", "\uFEFF12", false },
        { "en-US", "ChangeMoney", "12\r\n", true },
        { "tr-TR", "ChangeEnemySpeedMultply", "nan", false },
        { "tr-TR", "ChangeEnemySpeedMultply", "INFINITY", false },
        { "fr-FR", "ChangeRunFromCanon", "1\u202F000,5", true },
        { "en-US", "ChangeMoney", new string('9', 1 << 20), false },
    };

    [Theory]
    [MemberData(nameof(NastyValues))]
    public void A_nasty_value_is_taken_or_refused_with_one_warning(string culture, string handler, string text, bool accepted)
    {
        using var t = new TuningScene(culture);
        var before = Snapshot(t.Asset);

        typeof(DataChanger).GetMethod(handler)!.Invoke(t.Changer, [text]);

        Assert.Equal(0, t.Log.ErrorCount);
        Assert.True(AssetIsSound(t.Asset));
        if (accepted)
        {
            Assert.Empty(t.Warnings);
            Assert.NotEqual(before, Snapshot(t.Asset));
        }
        else
        {
            Assert.Single(t.Warnings);
            Assert.Equal(before, Snapshot(t.Asset));
        }
    }

    public static TheoryData<string, string, int, int> NastyWaveLists => new()
    {
        // culture, text, waves read (-1: list kept), warnings
        { "en-US", "", 0, 1 },
        { "en-US", "\uFEFF0-1-1", -1, 1 },
        { "en-US", "0-1-1\r\n1-2-0.5\r\n", 2, 1 },
        { "de-DE", "0-1-1,5\r\n1-2-0,5", 2, 0 },
        { "tr-TR", "0-1-1,5\n5-2-0", 2, 0 },
        { "en-US", string.Join('\n', Enumerable.Range(0, 10_000).Select(i => $"{i % 6}-{i}-0.25")), 10_000, 0 },
        { "en-US", string.Join("\r\n", Enumerable.Range(0, 10_000).Select(i => $"{i % 6}-{i}-0.25")) + "\r\n6-1-1", -1, 1 },
        { "en-US", new string('x', 1 << 20), 0, 1 },
        { "en-US", string.Concat(Enumerable.Repeat("0-1-1\n", 1 << 17)), 1 << 17, 1 },
    };

    [Theory]
    [MemberData(nameof(NastyWaveLists))]
    public void A_nasty_wave_list_is_read_or_kept_and_never_throws(string culture, string text, int read, int warnings)
    {
        using var t = new TuningScene(culture);
        var old = t.Asset.levelData[0].spawnEnemies;

        t.WaveField.OnEndEdit.Invoke(text);

        Assert.Equal(0, t.Log.ErrorCount);
        var now = t.Asset.levelData[0].spawnEnemies;
        if (read < 0)
            Assert.Same(old, now);
        else
            Assert.Equal(read, now.Count);
        Assert.True(AssetIsSound(t.Asset));
        Assert.Equal(warnings, Math.Min(t.Warnings.Count(), 2));
    }

    private static bool IsWhole(TuningRow row, SPlayerData asset) =>
        row.TryWrite(asset, TuningNumbers.Format(7), out _) && !row.TryWrite(asset, TuningNumbers.Format(7.5f), out _);

    /// <summary>Every value within the rules the data asset is loaded by.</summary>
    private static bool AssetIsSound(SPlayerData a) =>
        a.initMoney >= 0
        && Sound(a.canonShootSpeed) && Sound(a.playerRunSpeed) && Sound(a.enemySpeedScale)
        && a.events.All(e => e.eventType >= 0 && e.value >= 0)
        && a.characterData.All(c => Sound(c.scale) && c.scale > 0 && c.hp > 0 && c.damage >= 0 && Sound(c.speed) && c.money >= 0)
        && a.levelData[0].spawnEnemies.All(w => w.level >= 0 && w.level < a.characterData.Length && w.number >= 0 && Sound(w.nextDelay));

    private static bool Sound(float v) => float.IsFinite(v) && v >= 0;

    private static string Snapshot(SPlayerData a) =>
        string.Join(' ', new double[] { a.initMoney, a.canonShootSpeed, a.playerRunSpeed, a.enemySpeedScale }
            .Concat(a.events.SelectMany(e => new double[] { e.eventType, e.value }))
            .Concat(a.characterData.SelectMany(c => new double[] { c.scale, c.hp, c.damage, c.speed, c.money }))
            .Select(d => d.ToString("R", CultureInfo.InvariantCulture)));
}
