using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Kavel.Engine;

/// <summary>
/// Records as JSON text: a record's public fields (and read-write auto-properties) by name, in the order
/// they are declared (base class first), nested records and lists of records as objects and arrays.
/// A member missing from the text keeps the field's initial value; members the record does not have are
/// ignored. Texts are written as they are (no \u escapes for "^", "+", quotes aside), compact, since the
/// game stores them inside other values. Records need a parameterless constructor.
/// </summary>
public static class JsonRecords
{
    /// <summary>The options used throughout; cached, so the per-type member lists are built once.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { InDeclarationOrder } },
        };
        options.MakeReadOnly();
        return options;
    }

    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);

    [ThreadStatic] static Utf8JsonWriter? reusedWriter;

    /// <summary>
    /// The record's JSON as UTF-8, written into <paramref name="into"/> (cleared first), the same text
    /// <see cref="Write{T}"/> gives. Saves made during play use it with a kept buffer, so writing one
    /// allocates nothing once the buffer has grown to the record's size.
    /// </summary>
    public static void WriteUtf8<T>(T record, System.Buffers.ArrayBufferWriter<byte> into)
    {
        var writer = WriterInto(into);
        JsonSerializer.Serialize(writer, record, Options);
        writer.Flush();
    }

    /// <summary>
    /// As <see cref="WriteUtf8{T}(T, System.Buffers.ArrayBufferWriter{byte})"/>, through a source-generated
    /// <paramref name="generated"/> whose fast path writes the record straight to the writer (the general
    /// serializer keeps a stack of nested records that it allocates at every call). The caller's type info
    /// must give the very text of <see cref="Write{T}"/> (a test of the caller's compares the two). A
    /// record the fast path cannot write (a NaN or an infinity, which only the general serializer writes,
    /// as a named literal) is written by the general serializer.
    /// </summary>
    public static void WriteUtf8<T>(T record, JsonTypeInfo<T> generated, System.Buffers.ArrayBufferWriter<byte> into)
    {
        var writer = WriterInto(into);
        try
        {
            JsonSerializer.Serialize(writer, record, generated);
            writer.Flush();
        }
        catch (ArgumentException)
        {
            WriteUtf8(record, into);
        }
    }

    /// <summary>The kept writer, set to write into <paramref name="into"/> (cleared first).</summary>
    static Utf8JsonWriter WriterInto(System.Buffers.ArrayBufferWriter<byte> into)
    {
        into.ResetWrittenCount();
        var writer = reusedWriter ??= new Utf8JsonWriter(into, new JsonWriterOptions { Encoder = Options.Encoder, Indented = Options.WriteIndented });
        writer.Reset(into);
        return writer;
    }

    /// <summary>The record read from <paramref name="json"/>; null (logged) when the text is not such a record.</summary>
    public static T? Read<T>(string json) where T : class
    {
        if (TryRead<T>(json, out var record, out var problem)) return record;
        Log.Error($"Reading a {typeof(T).Name} from JSON failed: {problem}");
        return null;
    }

    public static bool TryRead<T>(string json, out T? record, out string problem) where T : class
    {
        problem = "";
        record = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            problem = "the text is empty";
            return false;
        }
        try
        {
            record = JsonSerializer.Deserialize<T>(json, Options);
            if (record is null) problem = "the text is null";
            return record is not null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Fields and auto-properties are ordered by their field's place in the type's metadata, which is
    /// their declaration order (an auto-property by its backing field); other properties come after.
    /// Get-only properties are computed, not stored, and are left out.
    /// </summary>
    static void InDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var keyed = new List<(long key, int index, JsonPropertyInfo property)>(info.Properties.Count);
        for (int i = 0; i < info.Properties.Count; i++)
        {
            var p = info.Properties[i];
            if (p.AttributeProvider is PropertyInfo pi && (pi.SetMethod is null || !pi.SetMethod.IsPublic)
                && !pi.IsDefined(typeof(JsonIncludeAttribute))) continue;
            keyed.Add((OrderKey(p.AttributeProvider as MemberInfo), i, p));
        }
        keyed.Sort(static (a, b) => a.key != b.key ? a.key.CompareTo(b.key) : a.index.CompareTo(b.index));
        info.Properties.Clear();
        for (int i = 0; i < keyed.Count; i++)
        {
            keyed[i].property.Order = i;
            info.Properties.Add(keyed[i].property);
        }
    }

    static long OrderKey(MemberInfo? member)
    {
        if (member?.DeclaringType is not { } declaring) return long.MaxValue;
        long depth = 0;
        for (var t = declaring.BaseType; t is not null; t = t.BaseType) depth++;
        int token = member switch
        {
            FieldInfo f => f.MetadataToken & 0xFFFFFF,
            PropertyInfo p => declaring.GetField($"<{p.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic) is { } backing
                ? backing.MetadataToken & 0xFFFFFF
                : 0x1000000 + (p.MetadataToken & 0xFFFFFF),
            _ => 0x2000000,
        };
        return (depth << 32) | (uint)token;
    }
}
