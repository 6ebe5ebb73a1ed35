/// <summary>One value row of the tuning panel: its label, how it shows the value and how an edit writes it.</summary>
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

    public static TuningRow Whole(string label, Func<SPlayerData, int> get, Action<SPlayerData, int> set) =>
        new WholeRow(label, get, set);

    public static TuningRow Float(string label, Func<SPlayerData, float> get, Action<SPlayerData, float> set) =>
        new FloatRow(label, get, set);

    private sealed class WholeRow(string label, Func<SPlayerData, int> get, Action<SPlayerData, int> set) : TuningRow(label)
    {
        public override string Show(SPlayerData data) => TuningNumbers.Format(get(data));

        public override bool TryWrite(SPlayerData data, string? text, out string problem)
        {
            if (!TuningNumbers.TryParse(text, out int value, out problem))
                return false;
            set(data, value);
            return true;
        }
    }

    private sealed class FloatRow(string label, Func<SPlayerData, float> get, Action<SPlayerData, float> set) : TuningRow(label)
    {
        public override string Show(SPlayerData data) => TuningNumbers.Format(get(data));

        public override bool TryWrite(SPlayerData data, string? text, out string problem)
        {
            if (!TuningNumbers.TryParse(text, out float value, out problem))
                return false;
            set(data, value);
            return true;
        }
    }
}
