using Volley.Engine.UI;

/// <summary>
/// The tuning panel: shows every tuning value of the data asset in a text field and writes a
/// finished edit back into the asset.
/// <para>
/// Layout under <see cref="tr"/>: children 0 to 41 are the value rows in <see cref="TuningField"/>
/// order, each with its input field on its second child; the last child carries the input field
/// of the enemy waves of level row 0 (see <see cref="GetEnemySpawn"/>). On its first frame the
/// panel fills every field once and adds its handlers to the fields' end-of-edit events, after
/// whatever the scene author bound there.
/// </para>
/// <para>
/// A handler changes only its own value of the asset; who reads that value picks the change up
/// the next time it reads it. An edit that does not parse, whose number the value cannot hold, or
/// that breaks a rule of the data asset (see <see cref="TuningRows"/>) changes nothing and is
/// written to the log as a warning. It is also shown on the field itself: the field goes back to the
/// stored value, its background turns <see cref="refusedColor"/> and <see cref="refusal"/> (when
/// given) says why, until an edit of that field is taken.
/// </para>
/// </summary>
public class DataChanger : Component
{
    /// <summary>Root node of the panel's rows.</summary>
    public SceneNode tr = null!;

    /// <summary>The line that says why the latest edit was refused; none: only the log says it.</summary>
    public UIText? refusal;

    /// <summary>Background of a field whose latest edit was refused.</summary>
    public Color refusedColor = new(1f, 0.62f, 0.62f, 1f);

    private SPlayerData data = null!;

    // The value fields in row order, then the wave field; their backgrounds and resting colours.
    private InputField[] fields = [];
    private UIImage?[] backs = [];
    private Color[] rest = [];
    private bool[] refused = [];
    private int refusalOf = -1;

    /// <summary>Index of the wave field among the panel's fields (after the value rows).</summary>
    public static int WaveFieldIndex => TuningRows.Count;

    /// <summary>True while the latest edit of field <paramref name="index"/> (a value row, or <see cref="WaveFieldIndex"/>) stands refused.</summary>
    public bool IsRefused(int index) => index >= 0 && index < refused.Length && refused[index];

    protected override void Start()
    {
        data = GManager.instance.datas.playerData;
        var handlers = ValueHandlers();
        fields = new InputField[TuningRows.Count + 1];
        for (int i = 0; i < TuningRows.Count; i++)
        {
            fields[i] = tr.GetChild(i).GetChild(1).SceneObject.GetComponent<InputField>()!;
            fields[i].Text = TuningRows.All[i].Show(data);
        }
        var waveField = tr.GetChild(tr.ChildCount - 1).SceneObject.GetComponent<InputField>()!;
        fields[WaveFieldIndex] = waveField;
        waveField.Text = GetEnemySpawn();
        backs = [.. fields.Select(f => f.GetComponent<UIImage>())];
        rest = [.. backs.Select(b => b?.Color ?? Color.White)];
        refused = new bool[fields.Length];
        for (int i = 0; i < TuningRows.Count; i++)
            fields[i].OnEndEdit.AddListener(handlers[i]);
        waveField.OnEndEdit.AddListener(ChangeSpawnEnemy);
    }

    /// <summary>
    /// The waves of level row 0 as text: one line <c>level-number-delay</c> per wave, lines joined
    /// by a newline, none after the last; the empty text for no waves.
    /// </summary>
    public string GetEnemySpawn() => WaveText.Write(data.levelData[0].spawnEnemies);

    public void ChangeMoney(string num) => Change(TuningField.Money, num);

    public void ChangeCanonShootSpeed(string num) => Change(TuningField.CanonShootSpeed, num);

    public void ChangeRunFromCanon(string num) => Change(TuningField.RunFromCanon, num);

    public void ChangeEnemySpeedMultply(string num) => Change(TuningField.EnemySpeedMultply, num);

    public void ChangeGate1Type(string num) => Change(TuningField.Gate1Type, num);

    public void ChangeGate1Value(string num) => Change(TuningField.Gate1Value, num);

    public void ChangeGate2Type(string num) => Change(TuningField.Gate2Type, num);

    public void ChangeGate2Value(string num) => Change(TuningField.Gate2Value, num);

    public void ChangeGate3Type(string num) => Change(TuningField.Gate3Type, num);

    public void ChangeGate3Value(string num) => Change(TuningField.Gate3Value, num);

    public void ChangeGate4Type(string num) => Change(TuningField.Gate4Type, num);

    public void ChangeGate4Value(string num) => Change(TuningField.Gate4Value, num);

    public void ChangeCharacter1Size(string num) => Change(TuningField.Character1Size, num);

    public void ChangeCharacter1HP(string num) => Change(TuningField.Character1HP, num);

    public void ChangeCharacter1Damage(string num) => Change(TuningField.Character1Damage, num);

    public void ChangeCharacter1Speed(string num) => Change(TuningField.Character1Speed, num);

    public void ChangeCharacter1Money(string num) => Change(TuningField.Character1Money, num);

    public void ChangeCharacter2Size(string num) => Change(TuningField.Character2Size, num);

    public void ChangeCharacter2HP(string num) => Change(TuningField.Character2HP, num);

    public void ChangeCharacter2Damage(string num) => Change(TuningField.Character2Damage, num);

    public void ChangeCharacter2Speed(string num) => Change(TuningField.Character2Speed, num);

    public void ChangeCharacter2Money(string num) => Change(TuningField.Character2Money, num);

    public void ChangeCharacter3Size(string num) => Change(TuningField.Character3Size, num);

    public void ChangeCharacter3HP(string num) => Change(TuningField.Character3HP, num);

    public void ChangeCharacter3Damage(string num) => Change(TuningField.Character3Damage, num);

    public void ChangeCharacter3Speed(string num) => Change(TuningField.Character3Speed, num);

    public void ChangeCharacter3Money(string num) => Change(TuningField.Character3Money, num);

    public void ChangeCharacter4Size(string num) => Change(TuningField.Character4Size, num);

    public void ChangeCharacter4HP(string num) => Change(TuningField.Character4HP, num);

    public void ChangeCharacter4Damage(string num) => Change(TuningField.Character4Damage, num);

    public void ChangeCharacter4Speed(string num) => Change(TuningField.Character4Speed, num);

    public void ChangeCharacter4Money(string num) => Change(TuningField.Character4Money, num);

    public void ChangeCharacter5Size(string num) => Change(TuningField.Character5Size, num);

    public void ChangeCharacter5HP(string num) => Change(TuningField.Character5HP, num);

    public void ChangeCharacter5Damage(string num) => Change(TuningField.Character5Damage, num);

    public void ChangeCharacter5Speed(string num) => Change(TuningField.Character5Speed, num);

    public void ChangeCharacter5Money(string num) => Change(TuningField.Character5Money, num);

    public void ChangeCharacter6Size(string num) => Change(TuningField.Character6Size, num);

    public void ChangeCharacter6HP(string num) => Change(TuningField.Character6HP, num);

    public void ChangeCharacter6Damage(string num) => Change(TuningField.Character6Damage, num);

    public void ChangeCharacter6Speed(string num) => Change(TuningField.Character6Speed, num);

    public void ChangeCharacter6Money(string num) => Change(TuningField.Character6Money, num);

    /// <summary>
    /// Replaces the waves of level row 0 with those read from <paramref name="num"/>. Lines with
    /// fewer than three fields are skipped, each with a log line; a field that does not parse, a
    /// unit level the asset does not have, or a negative number or delay keeps the old list. The old list object is never changed.
    /// </summary>
    public void ChangeSpawnEnemy(string num)
    {
        bool read = WaveText.TryRead(num, data.characterData.Length, out var waves, out int skipped, out string problem);
        for (int i = 0; i < skipped; i++)
            Log.Warning(WaveText.SkippedLineLog);
        if (read)
        {
            data.levelData[0].spawnEnemies = waves;
            Taken(WaveFieldIndex);
        }
        else
        {
            Log.Warning($"Tuning: enemy waves: {problem}; the wave list is kept.");
            Refused(WaveFieldIndex, $"Enemy waves: {problem}", GetEnemySpawn());
        }
    }

    /// <summary>The value handlers in row order, to subscribe them to their fields.</summary>
    private Action<string>[] ValueHandlers() =>
    [
        ChangeMoney, ChangeCanonShootSpeed, ChangeRunFromCanon, ChangeEnemySpeedMultply,
        ChangeGate1Type, ChangeGate1Value, ChangeGate2Type, ChangeGate2Value,
        ChangeGate3Type, ChangeGate3Value, ChangeGate4Type, ChangeGate4Value,
        ChangeCharacter1Size, ChangeCharacter1HP, ChangeCharacter1Damage, ChangeCharacter1Speed, ChangeCharacter1Money,
        ChangeCharacter2Size, ChangeCharacter2HP, ChangeCharacter2Damage, ChangeCharacter2Speed, ChangeCharacter2Money,
        ChangeCharacter3Size, ChangeCharacter3HP, ChangeCharacter3Damage, ChangeCharacter3Speed, ChangeCharacter3Money,
        ChangeCharacter4Size, ChangeCharacter4HP, ChangeCharacter4Damage, ChangeCharacter4Speed, ChangeCharacter4Money,
        ChangeCharacter5Size, ChangeCharacter5HP, ChangeCharacter5Damage, ChangeCharacter5Speed, ChangeCharacter5Money,
        ChangeCharacter6Size, ChangeCharacter6HP, ChangeCharacter6Damage, ChangeCharacter6Speed, ChangeCharacter6Money,
    ];

    private void Change(TuningField field, string num)
    {
        var row = TuningRows.Of(field);
        if (!row.TryWrite(data, num, out string problem))
        {
            Log.Warning($"Tuning: {row.Label}: {problem}; the value stays {row.Show(data)}.");
            Refused((int)field, $"{row.Label}: {problem}", row.Show(data));
        }
        else
            Taken((int)field);
    }

    // Before the first frame (a handler called directly) there are no fields to mark yet.
    private void Refused(int index, string why, string stored)
    {
        if (index >= fields.Length)
            return;
        fields[index].Text = stored;
        refused[index] = true;
        if (backs[index] is { } back)
            back.Color = refusedColor;
        refusalOf = index;
        if (refusal != null && !refusal.IsDestroyed)
            refusal.Text = why;
    }

    private void Taken(int index)
    {
        if (index >= fields.Length || !refused[index])
            return;
        refused[index] = false;
        if (backs[index] is { } back)
            back.Color = rest[index];
        if (refusalOf != index)
            return;
        refusalOf = -1;
        if (refusal != null && !refusal.IsDestroyed)
            refusal.Text = string.Empty;
    }
}
