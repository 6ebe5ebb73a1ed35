using System.Globalization;
using System.Text.Json;

/// <summary>
/// Loads the data asset (<see cref="SPlayerData"/>) from its JSON file, once per process.
/// <para>
/// The file is a JSON object with exactly the asset's fields, named as in the code. Colours are
/// objects <c>{"r": 1, "g": 0.5, "b": 0, "a": 1}</c> with channels from 0 to 1; whole numbers
/// are written without a decimal point. Comments (<c>//</c>, <c>/* */</c>) and trailing commas are
/// allowed. Every field is required; an unknown field is an error, so a misspelt name is caught.
/// </para>
/// <para>
/// Rules checked at load, beyond the types: at least 4 gate rows and 1 level; exactly
/// <see cref="SPlayerData.UnitLevels"/> unit levels; every
/// wave names an existing unit level; unit scale and hit points, base hit points greater than 0;
/// prices, money, damage, speeds, wave sizes and delays, gate numbers and the custom level 0 or
/// more. The first problem found throws one <see cref="DataAssetException"/>; nothing half-loaded
/// is ever handed out.
/// </para>
/// Main thread only.
/// </summary>
public static class PlayerDataAsset
{
    /// <summary>Name of the asset file in the content folder.</summary>
    public const string FileName = "playerdata.json";

    /// <summary>Least rows the tuning panel shows of the gate table, and least levels.</summary>
    public const int MinEvents = 4, MinLevels = 1;

    private static SPlayerData? s_shared;
    private static string? s_filePath;

    private static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The shipped asset: <c>content/playerdata.json</c> next to the executable.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The file the first use of <see cref="Shared"/> loads; <see cref="DefaultPath"/> unless set.</summary>
    public static string FilePath
    {
        get => s_filePath ?? DefaultPath;
        set => s_filePath = value;
    }

    /// <summary>True once <see cref="Shared"/> holds an asset.</summary>
    public static bool IsLoaded => s_shared != null;

    /// <summary>
    /// The asset of this process: loaded from <see cref="FilePath"/> on first use, the same object
    /// afterwards. A failed load throws <see cref="DataAssetException"/> and is tried again on the
    /// next use.
    /// </summary>
    public static SPlayerData Shared => s_shared ??= Load(FilePath);

    /// <summary>Forgets the loaded asset, or puts <paramref name="asset"/> in its place (tests, tools).</summary>
    public static void Reset(SPlayerData? asset = null) => s_shared = asset;

    /// <summary>Reads and checks one asset file; no caching.</summary>
    public static SPlayerData Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new DataAssetException(path, string.Empty, "the file does not exist", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataAssetException(path, string.Empty, $"the file cannot be read ({ex.Message})", ex);
        }
        var asset = Parse(json, path);
        asset.Name = Path.GetFileNameWithoutExtension(path);
        return asset;
    }

    /// <summary>Reads and checks an asset from its JSON text; <paramref name="file"/> names it in messages.</summary>
    public static SPlayerData Parse(string json, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, s_options);
        }
        catch (JsonException ex)
        {
            throw new DataAssetException(file, string.Empty,
                $"not valid JSON at line {ex.LineNumber + 1}, position {ex.BytePositionInLine + 1} ({ReaderReason(ex)})", ex);
        }
        using (document)
        {
            return new Reader(file).Asset(document.RootElement);
        }
    }

    private static string ReaderReason(JsonException ex)
    {
        // The reader appends its own position; it is already given in our words.
        var message = ex.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }

    private sealed class Reader(string file)
    {
        private static readonly string[] s_assetFields =
        [
            "enemy", "allies", "enemyMask", "alliesMask", "multiplyGateColor", "minusGateColor",
            "playerRunSpeed", "enemySpeedScale", "canonShootSpeed", "canonPrice", "initMoney", "level",
            "events", "characterData", "levelData",
        ];

        private static readonly string[] s_colorFields = ["r", "g", "b", "a"];
        private static readonly string[] s_eventFields = ["eventType", "value"];
        private static readonly string[] s_levelFields = ["scale", "hp", "damage", "speed", "money"];
        private static readonly string[] s_rowFields = ["enemyBaseHP", "playerBaseHP", "spawnEnemies"];
        private static readonly string[] s_waveFields = ["level", "number", "nextDelay"];

        public SPlayerData Asset(JsonElement root)
        {
            var f = Fields(root, string.Empty, s_assetFields);
            var asset = new SPlayerData
            {
                enemy = ColorAt(f, string.Empty, "enemy"),
                allies = ColorAt(f, string.Empty, "allies"),
                enemyMask = ColorAt(f, string.Empty, "enemyMask"),
                alliesMask = ColorAt(f, string.Empty, "alliesMask"),
                multiplyGateColor = ColorAt(f, string.Empty, "multiplyGateColor"),
                minusGateColor = ColorAt(f, string.Empty, "minusGateColor"),
                playerRunSpeed = FloatAt(f, string.Empty, "playerRunSpeed", Rule.AtLeastZero),
                enemySpeedScale = FloatAt(f, string.Empty, "enemySpeedScale", Rule.AtLeastZero),
                canonShootSpeed = FloatAt(f, string.Empty, "canonShootSpeed", Rule.AtLeastZero),
                canonPrice = IntAt(f, string.Empty, "canonPrice", Rule.AtLeastZero),
                initMoney = IntAt(f, string.Empty, "initMoney", Rule.AtLeastZero),
                level = IntAt(f, string.Empty, "level", Rule.AtLeastZero),
            };
            asset.events = Rows(f, string.Empty, "events", MinEvents, "the tuning panel shows rows 0 to 3", Event);
            asset.characterData = Rows(f, string.Empty, "characterData", SPlayerData.UnitLevels, "the tuning panel shows unit levels 0 to 5", UnitLevel);
            int unitLevels = asset.characterData.Length;
            // The game builds one unit template, unit pool and cannon model per level, so a longer
            // table would name levels nothing can show.
            if (unitLevels > SPlayerData.UnitLevels)
                throw Fail("characterData", $"has {unitLevels} rows, but the game has unit levels 0 to {SPlayerData.UnitLevels - 1} only");
            asset.levelData = Rows(f, string.Empty, "levelData", MinLevels, "every game plays level 0", (e, p) => Level(e, p, unitLevels));
            return asset;
        }

        private EventData Event(JsonElement e, string path)
        {
            var f = Fields(e, path, s_eventFields);
            return new EventData
            {
                // Any kind number is allowed: a gate of an unknown kind simply gets no kind-specific set-up.
                eventType = IntAt(f, path, "eventType", Rule.Any),
                value = IntAt(f, path, "value", Rule.AtLeastZero),
            };
        }

        private SPlayerLevelData UnitLevel(JsonElement e, string path)
        {
            var f = Fields(e, path, s_levelFields);
            return new SPlayerLevelData
            {
                scale = FloatAt(f, path, "scale", Rule.AboveZero),
                hp = IntAt(f, path, "hp", Rule.AboveZero),
                damage = IntAt(f, path, "damage", Rule.AtLeastZero),
                speed = FloatAt(f, path, "speed", Rule.AtLeastZero),
                money = IntAt(f, path, "money", Rule.AtLeastZero),
            };
        }

        private SLevelData Level(JsonElement e, string path, int unitLevels)
        {
            var f = Fields(e, path, s_rowFields);
            var row = new SLevelData
            {
                enemyBaseHP = IntAt(f, path, "enemyBaseHP", Rule.AboveZero),
                playerBaseHP = IntAt(f, path, "playerBaseHP", Rule.AboveZero),
            };
            var waves = Rows(f, path, "spawnEnemies", 0, string.Empty, (w, p) => Wave(w, p, unitLevels));
            row.spawnEnemies = new List<SpawnEnemy>(waves);
            return row;
        }

        private SpawnEnemy Wave(JsonElement e, string path, int unitLevels)
        {
            var f = Fields(e, path, s_waveFields);
            var wave = new SpawnEnemy
            {
                level = IntAt(f, path, "level", Rule.AtLeastZero),
                number = IntAt(f, path, "number", Rule.AtLeastZero),
                nextDelay = FloatAt(f, path, "nextDelay", Rule.AtLeastZero),
            };
            if (wave.level >= unitLevels)
                throw Fail(Join(path, "level"), $"names unit level {wave.level}, but characterData has unit levels 0 to {unitLevels - 1}");
            return wave;
        }

        private Color ColorAt(Dictionary<string, JsonElement> owner, string ownerPath, string name)
        {
            var path = Join(ownerPath, name);
            var f = Fields(owner[name], path, s_colorFields);
            return new Color(Channel(f, path, "r"), Channel(f, path, "g"), Channel(f, path, "b"), Channel(f, path, "a"));
        }

        private float Channel(Dictionary<string, JsonElement> f, string path, string name)
        {
            float v = FloatAt(f, path, name, Rule.AtLeastZero);
            if (v > 1f)
                throw Fail(Join(path, name), $"a colour channel runs from 0 to 1, found {f[name].GetRawText()}");
            return v;
        }

        private T[] Rows<T>(Dictionary<string, JsonElement> owner, string ownerPath, string name, int least, string why, Func<JsonElement, string, T> row)
        {
            var path = Join(ownerPath, name);
            var e = owner[name];
            if (e.ValueKind != JsonValueKind.Array)
                throw Fail(path, $"expected a list, found {Kind(e)}");
            int count = e.GetArrayLength();
            if (count < least)
                throw Fail(path, $"needs at least {least} rows ({why}), found {count}");
            var rows = new T[count];
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                rows[i] = row(item, string.Create(CultureInfo.InvariantCulture, $"{path}[{i}]"));
                i++;
            }
            return rows;
        }

        private Dictionary<string, JsonElement> Fields(JsonElement e, string path, string[] names)
        {
            if (e.ValueKind != JsonValueKind.Object)
                throw Fail(path, $"expected an object, found {Kind(e)}");
            var map = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                if (Array.IndexOf(names, p.Name) < 0)
                {
                    var near = Array.Find(names, n => string.Equals(n, p.Name, StringComparison.OrdinalIgnoreCase));
                    throw Fail(Join(path, p.Name), near != null
                        ? $"unknown field; did you mean '{near}'?"
                        : $"unknown field; the fields here are {string.Join(", ", names)}");
                }
                if (!map.TryAdd(p.Name, p.Value))
                    throw Fail(Join(path, p.Name), "the field is given twice");
            }
            foreach (var n in names)
            {
                if (!map.ContainsKey(n))
                    throw Fail(Join(path, n), "missing field");
            }
            return map;
        }

        private float FloatAt(Dictionary<string, JsonElement> f, string ownerPath, string name, Rule rule)
        {
            var path = Join(ownerPath, name);
            var e = f[name];
            if (e.ValueKind != JsonValueKind.Number)
                throw Fail(path, $"expected a number, found {Kind(e)}");
            if (!e.TryGetSingle(out float v) || !float.IsFinite(v))
                throw Fail(path, $"the number {e.GetRawText()} is out of range");
            Check(path, v, rule, e.GetRawText());
            return v;
        }

        private int IntAt(Dictionary<string, JsonElement> f, string ownerPath, string name, Rule rule)
        {
            var path = Join(ownerPath, name);
            var e = f[name];
            if (e.ValueKind != JsonValueKind.Number)
                throw Fail(path, $"expected a whole number, found {Kind(e)}");
            if (!e.TryGetInt32(out int v))
            {
                var raw = e.GetRawText();
                bool whole = e.TryGetDouble(out double d) && Math.Floor(d) == d && !raw.Contains('.', StringComparison.Ordinal);
                throw Fail(path, whole ? $"the whole number {raw} is out of range" : $"expected a whole number, found {raw}");
            }
            Check(path, v, rule, e.GetRawText());
            return v;
        }

        private void Check(string path, double v, Rule rule, string shown)
        {
            if (rule == Rule.AtLeastZero && v < 0)
                throw Fail(path, $"must be 0 or more, found {shown}");
            if (rule == Rule.AboveZero && v <= 0)
                throw Fail(path, $"must be greater than 0, found {shown}");
        }

        private DataAssetException Fail(string path, string problem) => new(file, path, problem);

        private static string Join(string owner, string name) => owner.Length == 0 ? name : owner + "." + name;

        private static string Kind(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => $"the text {e.GetRawText()}",
            JsonValueKind.Number => $"the number {e.GetRawText()}",
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => "null",
        };
    }

    private enum Rule
    {
        Any,
        AtLeastZero,
        AboveZero,
    }
}
