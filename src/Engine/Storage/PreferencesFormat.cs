using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Volley.Engine.Storage;

/// <summary>What a preferences file turned out to be when read.</summary>
internal enum PreferencesFileState
{
    Missing,
    Good,
    Newer,
    Damaged,
    Unreadable,

    /// <summary>A folder, named pipe, socket or device stands at the file's name.</summary>
    NotAFile,
}

/// <summary>The outcome of reading one preferences file: its values when good, else why not.</summary>
internal readonly record struct PreferencesFileContent(
    PreferencesFileState State,
    Dictionary<string, object>? Values,
    int Version,
    string Problem)
{
    public static PreferencesFileContent Damaged(string problem) => new(PreferencesFileState.Damaged, null, 0, problem);
}

/// <summary>
/// The preferences file format: UTF-8 JSON,
/// <c>{"version": 1, "ints": {...}, "floats": {...}, "strings": {...}}</c>. Keys are sorted so the
/// file is stable from save to save. Floats are written in their shortest round-trip form;
/// NaN and the infinities as the strings "NaN", "Infinity" and "-Infinity". A file this program
/// did not write whole (bad JSON, a wrong value kind, an int out of range, a key in two tables, a
/// key repeated at the top level or within a table) counts as damaged; one with a higher version is left for the newer program that wrote it.
/// </summary>
internal static class PreferencesFormat
{
    public const int CurrentVersion = 1;

    /// <summary>Files larger than this are not ours; reading them whole would only cost memory.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private const string VersionName = "version";
    private const string IntsName = "ints";
    private const string FloatsName = "floats";
    private const string StringsName = "strings";

    public static byte[] Serialize(IReadOnlyDictionary<string, object> values)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber(VersionName, CurrentVersion);
            WriteTable<int>(writer, IntsName, values, static (w, v) => w.WriteNumberValue(v));
            WriteTable<float>(writer, FloatsName, values, WriteFloat);
            WriteTable<string>(writer, StringsName, values, static (w, v) => w.WriteStringValue(v));
            writer.WriteEndObject();
        }
        var bytes = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(bytes);
        bytes[^1] = (byte)'\n';
        return bytes;
    }

    public static PreferencesFileContent Parse(ReadOnlyMemory<byte> bytes)
    {
        var span = bytes.Span;
        // A byte-order mark is harmless; an editor may have added one.
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
            bytes = bytes[3..];
        if (bytes.IsEmpty)
            return PreferencesFileContent.Damaged("the file is empty");
        try
        {
            using var document = JsonDocument.Parse(bytes);
            return Read(document.RootElement);
        }
        catch (JsonException ex)
        {
            return PreferencesFileContent.Damaged($"not valid JSON: {ex.Message}");
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException)
        {
            // Text that is not valid UTF-8 or escapes that decode to no character.
            return PreferencesFileContent.Damaged($"unreadable text: {ex.Message}");
        }
    }

    private static PreferencesFileContent Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return PreferencesFileContent.Damaged("the top level is not an object");
        // A repeated name would leave one of its values unread, as a repeated key in a table would.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            if (!names.Add(property.Name))
                return PreferencesFileContent.Damaged($"the key \"{property.Name}\" appears twice at the top level");
        }
        if (!root.TryGetProperty(VersionName, out var versionElement)
            || versionElement.ValueKind != JsonValueKind.Number
            || !versionElement.TryGetInt32(out var version)
            || version < 1)
            return PreferencesFileContent.Damaged("no valid \"version\"");
        if (version > CurrentVersion)
            return new PreferencesFileContent(PreferencesFileState.Newer, null, version, $"format version {version} is newer than {CurrentVersion}");

        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        var problem = ReadTable(root, IntsName, values, static e =>
                e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? i : null)
            ?? ReadTable(root, FloatsName, values, ReadFloat)
            ?? ReadTable(root, StringsName, values, static e =>
                e.ValueKind == JsonValueKind.String ? e.GetString() : null);
        return problem == null
            ? new PreferencesFileContent(PreferencesFileState.Good, values, version, string.Empty)
            : PreferencesFileContent.Damaged(problem);
    }

    private static string? ReadTable(JsonElement root, string name, Dictionary<string, object> values, Func<JsonElement, object?> read)
    {
        if (!root.TryGetProperty(name, out var table))
            return null;
        if (table.ValueKind != JsonValueKind.Object)
            return $"\"{name}\" is not an object";
        foreach (var property in table.EnumerateObject())
        {
            var value = read(property.Value);
            if (value == null)
                return $"\"{name}\" holds a value of the wrong kind under \"{property.Name}\"";
            if (!values.TryAdd(property.Name, value))
                return $"the key \"{property.Name}\" appears twice";
        }
        return null;
    }

    private static object? ReadFloat(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            return element.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => null,
            };
        }
        if (element.ValueKind != JsonValueKind.Number)
            return null;
        // A finite number too large for a float is not a value this program wrote.
        return float.TryParse(element.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f
            : null;
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsNaN(value))
            writer.WriteStringValue("NaN");
        else if (float.IsPositiveInfinity(value))
            writer.WriteStringValue("Infinity");
        else if (float.IsNegativeInfinity(value))
            writer.WriteStringValue("-Infinity");
        else
            writer.WriteRawValue(value.ToString("R", CultureInfo.InvariantCulture));
    }

    private static void WriteTable<T>(Utf8JsonWriter writer, string name, IReadOnlyDictionary<string, object> values, Action<Utf8JsonWriter, T> write)
    {
        writer.WriteStartObject(name);
        foreach (var (key, value) in values.Where(static p => p.Value is T).OrderBy(static p => p.Key, StringComparer.Ordinal))
        {
            writer.WritePropertyName(key);
            write(writer, (T)value);
        }
        writer.WriteEndObject();
    }
}
