using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kavel.Engine;

internal enum ValueKind : byte { Int, Float, String }

/// <summary>One stored value: its type, the value, and (cloud store) the stamp of its latest write.</summary>
internal readonly record struct TypedValue(ValueKind Kind, int Int, float Float, string? Text, long Written)
{
    public static TypedValue Of(int value, long written = 0) => new(ValueKind.Int, value, 0f, null, written);
    public static TypedValue Of(float value, long written = 0) => new(ValueKind.Float, 0, value, null, written);
    public static TypedValue Of(string value, long written = 0) => new(ValueKind.String, 0, 0f, value, written);
}

/// <summary>
/// Named values with a type each, as the preference and cloud stores keep them. A read of another type
/// than the one stored gives the caller's default. On disk:
/// <code>{ "format": 1, "values": { "musicVolume": { "type": "float", "value": 0.5 }, ... } }</code>
/// with "written" beside "value" where the store stamps its writes. Names are written in ordinal order,
/// so the same values always give the same file.
/// </summary>
internal sealed class TypedValues
{
    const int Format = 1;
    static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    static readonly JsonDocumentOptions ReaderOptions = new() { AllowDuplicateProperties = false };

    readonly Dictionary<string, TypedValue> values = new(StringComparer.Ordinal);

    public int Count => values.Count;

    public IEnumerable<KeyValuePair<string, TypedValue>> All => values;

    public bool Has(string key) => values.ContainsKey(key);

    public bool TryGet(string key, out TypedValue value) => values.TryGetValue(key, out value);

    public void Set(string key, TypedValue value) => values[key] = value;

    public bool Remove(string key) => values.Remove(key);

    public void Clear() => values.Clear();

    public int GetInt(string key, int fallback) =>
        values.TryGetValue(key, out var v) && v.Kind == ValueKind.Int ? v.Int : fallback;

    public float GetFloat(string key, float fallback) =>
        values.TryGetValue(key, out var v) && v.Kind == ValueKind.Float ? v.Float : fallback;

    public string GetString(string key, string fallback) =>
        values.TryGetValue(key, out var v) && v.Kind == ValueKind.String ? v.Text! : fallback;

    public string ToJson(bool withStamps) => System.Text.Encoding.UTF8.GetString(new Writer(256).Write(this, withStamps));

    /// <summary>
    /// Writes stores' files into buffers it keeps (the cloud store writes its file at every stage change),
    /// so a write allocates nothing once they have grown to the file's size.
    /// </summary>
    internal sealed class Writer(int capacity)
    {
        readonly List<string> sortedKeys = new();
        readonly System.Buffers.ArrayBufferWriter<byte> json = new(capacity);
        Utf8JsonWriter? writer;

        /// <summary>The file's text as UTF-8, valid until the next write.</summary>
        public ReadOnlySpan<byte> Write(TypedValues store, bool withStamps)
        {
            var values = store.values;
            sortedKeys.Clear();
            foreach (var key in values.Keys) sortedKeys.Add(key);
            sortedKeys.Sort(StringComparer.Ordinal);
            json.ResetWrittenCount();
            var w = writer ??= new Utf8JsonWriter(json, WriterOptions);
            w.Reset(json);
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteStartObject("values");
            foreach (var key in sortedKeys)
            {
                var v = values[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case ValueKind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", v.Int);
                        break;
                    case ValueKind.Float:
                        w.WriteString("type", "float");
                        // JSON has no NaN or infinities; they are kept as their names.
                        if (float.IsFinite(v.Float)) w.WriteNumber("value", v.Float);
                        else w.WriteString("value", v.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", v.Text);
                        break;
                }
                if (withStamps) w.WriteNumber("written", v.Written);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
            w.Flush();
            return json.WrittenSpan;
        }
    }

    /// <summary>Reads a whole file's text; null and the reason when any part of it is not as written.</summary>
    public static TypedValues? Parse(string text, out string problem)
    {
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(text, ReaderOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("not a JSON object", out problem);
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int f) || f != Format)
                return Fail("unknown format", out problem);
            if (!root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object)
                return Fail("no \"values\" object", out problem);
            var result = new TypedValues();
            foreach (var member in list.EnumerateObject())
            {
                if (!TryReadValue(member.Value, out var value)) return Fail($"bad entry \"{member.Name}\"", out problem);
                result.values[member.Name] = value;
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            return Fail($"not valid JSON: {e.Message}", out problem);
        }
    }

    static bool TryReadValue(JsonElement e, out TypedValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object) return false;
        if (!e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String) return false;
        if (!e.TryGetProperty("value", out var v)) return false;
        long written = 0;
        if (e.TryGetProperty("written", out var stamp) && (stamp.ValueKind != JsonValueKind.Number || !stamp.TryGetInt64(out written))) return false;
        switch (type.GetString())
        {
            case "int":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) return false;
                value = TypedValue.Of(i, written);
                return true;
            case "float":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float x) && float.IsFinite(x))
                {
                    value = TypedValue.Of(x, written);
                    return true;
                }
                if (v.ValueKind == JsonValueKind.String && v.GetString() is "NaN" or "Infinity" or "-Infinity")
                {
                    value = TypedValue.Of(float.Parse(v.GetString()!, CultureInfo.InvariantCulture), written);
                    return true;
                }
                return false;
            case "string":
                if (v.ValueKind != JsonValueKind.String) return false;
                value = TypedValue.Of(v.GetString()!, written);
                return true;
            default:
                return false;
        }
    }

    static TypedValues? Fail(string reason, out string problem)
    {
        problem = reason;
        return null;
    }
}
