/// <summary>
/// One value row of the tuning panel: its label, how it shows the value and how an edit writes it.
/// An edit below the row's least value is refused: the rows hold the rules the data asset is
/// checked against at load, so the game never sees a value it would not have loaded.
/// </summary>
internal abstract class TuningRow
{
    private TuningRow(string label)
    {
        Label = label;
    }

    /// <summary>What the row shows next to its field.</summary>
    public string Label { get; }

    /// <summary>The value as the field shows it.</summary>
    public abstract string Show(SPlayerData data);

    /// <summary>Parses <paramref name="text"/> and writes it; on failure nothing changes and <paramref name="problem"/> says why.</summary>
    public abstract bool TryWrite(SPlayerData data, string? text, out string problem);

    /// <param name="least">Least value the row takes; with <paramref name="above"/> the value must be greater.</param>
    public static TuningRow Whole(string label, Func<SPlayerData, int> get, Action<SPlayerData, int> set, int least = 0, bool above = false) =>
        new WholeRow(label, get, set, least, above);

    /// <param name="least">Least value the row takes; with <paramref name="above"/> the value must be greater.</param>
    public static TuningRow Float(string label, Func<SPlayerData, float> get, Action<SPlayerData, float> set, float least = 0f, bool above = false) =>
        new FloatRow(label, get, set, least, above);

    private sealed class WholeRow(string label, Func<SPlayerData, int> get, Action<SPlayerData, int> set, int least, bool above) : TuningRow(label)
    {
        public override string Show(SPlayerData data) => TuningNumbers.Format(get(data));

        public override bool TryWrite(SPlayerData data, string? text, out string problem)
        {
            if (!TuningNumbers.TryParse(text, out int value, out problem) || !TuningNumbers.InRange(text, value, least, above, out problem))
                return false;
            set(data, value);
            return true;
        }
    }

    private sealed class FloatRow(string label, Func<SPlayerData, float> get, Action<SPlayerData, float> set, float least, bool above) : TuningRow(label)
    {
        public override string Show(SPlayerData data) => TuningNumbers.Format(get(data));

        public override bool TryWrite(SPlayerData data, string? text, out string problem)
        {
            if (!TuningNumbers.TryParse(text, out float value, out problem) || !TuningNumbers.InRange(text, value, least, above, out problem))
                return false;
            set(data, value);
            return true;
        }
    }
}
