using System.Globalization;
using System.Text.Json;

namespace Kavel.Engine;

/// <summary>
/// A parsed JSON value for reading content tables (objectives, the shop catalogue, spawn data): members
/// by key, array items in order, the value's own JSON text, and typed reads that are lenient the way
/// tables need: a missing member (or a missing value anywhere down a chain of lookups) reads as "" or 0,
/// and numbers written as text ("20") read as numbers.
/// </summary>
public readonly struct JsonTree
{
    static readonly JsonDocumentOptions ParseOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    readonly JsonElement element;

    JsonTree(JsonElement element)
    {
        this.element = element;
        Exists = true;
    }

    /// <summary>A value was found (false for a missing member, index or a text that did not parse).</summary>
    public bool Exists { get; }

    /// <summary>Parses a JSON text; a bad text is logged (naming <paramref name="source"/>) and gives a missing value.</summary>
    public static JsonTree Parse(string text, string source = "JSON text")
    {
        if (TryParse(text, out var tree, out var problem)) return tree;
        Log.Error($"Parsing {source} failed: {problem}");
        return default;
    }

    public static bool TryParse(string text, out JsonTree tree, out string problem)
    {
        tree = default;
        problem = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "the text is empty";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, ParseOptions);
            // The parser takes a lone surrogate escape ("\ud800") as written and only fails when the text is
            // read; every text is checked now, so a tree that is handed out reads whole.
            if (FirstUnreadableText(doc.RootElement) is { } where)
            {
                problem = $"{where} holds an escape that is no character (a lone surrogate)";
                return false;
            }
            tree = new JsonTree(doc.RootElement.Clone());
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // ArgumentException: the text itself holds a lone surrogate, so it has no UTF-8 form to parse.
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Where the first text or member name that cannot be decoded sits; null when all can be.</summary>
    static string? FirstUnreadableText(JsonElement root)
    {
        // An explicit stack: the parser's depth limit bounds it, and no recursion depends on the input.
        var pending = new Stack<JsonElement>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var e = pending.Pop();
            switch (e.ValueKind)
            {
                case JsonValueKind.String:
                    if (!Decodes(e)) return "a text";
                    break;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray()) pending.Push(item);
                    break;
                case JsonValueKind.Object:
                    foreach (var member in e.EnumerateObject())
                    {
                        if (!NameDecodes(member)) return "a member name";
                        pending.Push(member.Value);
                    }
                    break;
            }
        }
        return null;
    }

    static bool Decodes(JsonElement text)
    {
        try { _ = text.GetString(); return true; }
        catch (InvalidOperationException) { return false; }
    }

    static bool NameDecodes(JsonProperty member)
    {
        try { _ = member.Name; return true; }
        catch (InvalidOperationException) { return false; }
    }

    public bool IsObject => Exists && element.ValueKind == JsonValueKind.Object;
    public bool IsArray => Exists && element.ValueKind == JsonValueKind.Array;
    public bool IsString => Exists && element.ValueKind == JsonValueKind.String;
    public bool IsNumber => Exists && element.ValueKind == JsonValueKind.Number;
    public bool IsNull => Exists && element.ValueKind == JsonValueKind.Null;

    /// <summary>The member of that key; missing when this is no object or has no such member.</summary>
    public JsonTree this[string key] =>
        IsObject && key is not null && element.TryGetProperty(key, out var member) ? new JsonTree(member) : default;

    /// <summary>The array item at that index; missing outside the array.</summary>
    public JsonTree this[int index] =>
        IsArray && index >= 0 && index < element.GetArrayLength() ? new JsonTree(element[index]) : default;

    public bool Has(string key) => this[key].Exists;

    /// <summary>Items of an array, members of an object; 0 otherwise.</summary>
    public int Count => !Exists ? 0 : element.ValueKind switch
    {
        JsonValueKind.Array => element.GetArrayLength(),
        JsonValueKind.Object => element.EnumerateObject().Count(),
        _ => 0,
    };

    /// <summary>The items of an array in order (nothing for anything else).</summary>
    public IEnumerable<JsonTree> Items
    {
        get
        {
            if (!IsArray) yield break;
            foreach (var item in element.EnumerateArray()) yield return new JsonTree(item);
        }
    }

    /// <summary>The members of an object in text order (nothing for anything else).</summary>
    public IEnumerable<KeyValuePair<string, JsonTree>> Members
    {
        get
        {
            if (!IsObject) yield break;
            foreach (var member in element.EnumerateObject()) yield return new(member.Name, new JsonTree(member.Value));
        }
    }

    public IEnumerable<string> Keys => Members.Select(static m => m.Key);

    /// <summary>The value's JSON text as written ("2.5", "\"a\"", "{...}"); "" when missing.</summary>
    public string Json => Exists ? element.GetRawText() : "";

    /// <summary>A text's value; a number or true/false as written; an object or array as its JSON; "" when missing or null.</summary>
    public string AsString() => !Exists ? "" : element.ValueKind switch
    {
        JsonValueKind.String => element.GetString() ?? "",
        JsonValueKind.Null or JsonValueKind.Undefined => "",
        _ => element.GetRawText(),
    };

    public double AsDouble()
    {
        if (!Exists) return 0;
        if (element.ValueKind == JsonValueKind.Number) return element.TryGetDouble(out double n) ? n : 0;
        if (element.ValueKind == JsonValueKind.String
            && double.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) return d;
        return 0;
    }

    public float AsFloat() => (float)AsDouble();

    /// <summary>An integer; a number with a fraction is cut towards zero; 0 when it is no number.</summary>
    public long AsLong()
    {
        if (!Exists) return 0;
        if (element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out long l)) return l;
        if (element.ValueKind == JsonValueKind.String
            && long.TryParse(element.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out l)) return l;
        double d = AsDouble();
        return double.IsFinite(d) ? (long)Math.Clamp(Math.Truncate(d), long.MinValue, long.MaxValue) : 0;
    }

    public int AsInt() => (int)Math.Clamp(AsLong(), int.MinValue, int.MaxValue);

    /// <summary>true, or the text "true" (any case); false otherwise.</summary>
    public bool AsBool() => Exists && (element.ValueKind == JsonValueKind.True
        || (element.ValueKind == JsonValueKind.String && string.Equals(element.GetString(), "true", StringComparison.OrdinalIgnoreCase)));

    public string GetString(string key) => this[key].AsString();
    public int GetInt(string key) => this[key].AsInt();
    public long GetLong(string key) => this[key].AsLong();
    public float GetFloat(string key) => this[key].AsFloat();
    public double GetDouble(string key) => this[key].AsDouble();
    public bool GetBool(string key) => this[key].AsBool();

    public override string ToString() => Json;
}
