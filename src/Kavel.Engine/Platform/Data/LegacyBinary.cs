using System.Formats.Nrbf;
using System.Runtime.Serialization;

namespace Kavel.Engine;

/// <summary>
/// Reads files written by an earlier version of the game with the old .NET binary object serialisation
/// (a class record holding fields by name). The reader is the strict one of System.Formats.Nrbf: it
/// builds no objects and resolves no types, so the game takes the fields it knows by name and nothing
/// in the file can run code. A file that is not such a record is logged and gives null.
/// </summary>
public static class LegacyBinary
{
    public static LegacyRecord? ReadFile(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Read(stream, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Reading legacy file {path} failed: {e.Message}");
            return null;
        }
    }

    public static LegacyRecord? Read(Stream stream, string source = "legacy data")
    {
        try
        {
            if (NrbfDecoder.Decode(stream, options: null, leaveOpen: true) is ClassRecord root) return new LegacyRecord(root);
            Log.Error($"Reading {source} failed: it holds no class record");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Anything the decoder can throw on a damaged or foreign payload ends here, never in the game.
            Log.Error($"Reading {source} failed: {e.GetType().Name}: {e.Message}");
        }
        return null;
    }
}

/// <summary>
/// One class record of a legacy file: its members by name, with typed reads that give the fallback
/// (and log a warning) when a member is missing or holds another kind of value. Members of
/// auto-properties ("&lt;name&gt;k__BackingField") are found by the plain name too. Damage that only
/// shows when a member is read (a reference to a record the file lacks, a list of negative size) throws
/// <see cref="InvalidDataException"/>; the caller rejects the whole file then.
/// </summary>
public sealed class LegacyRecord
{
    readonly ClassRecord record;

    internal LegacyRecord(ClassRecord record) => this.record = record;

    /// <summary>The record's type name as written ("SlotFields", "System.Collections.Generic.List`1[[...]]").</summary>
    public string TypeName => record.TypeName.FullName;

    public IEnumerable<string> MemberNames => record.MemberNames;

    public bool Has(string name) => MemberName(name) is not null;

    /// <summary>A primitive member's value (int, long, float, string, bool, ...); null when missing, null or not primitive.</summary>
    public object? GetValue(string name)
    {
        var value = Raw(name);
        return value is SerializationRecord ? null : value;
    }

    public int GetInt(string name, int fallback = 0) => Raw(name) switch
    {
        int i => i,
        (short or ushort or byte or sbyte) and var small => Convert.ToInt32(small),
        long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
        var other => Mismatch(name, other, "an integer", fallback),
    };

    public long GetLong(string name, long fallback = 0) => Raw(name) switch
    {
        long l => l,
        (int or uint or short or ushort or byte or sbyte) and var small => Convert.ToInt64(small),
        var other => Mismatch(name, other, "an integer", fallback),
    };

    public float GetFloat(string name, float fallback = 0f) => Raw(name) switch
    {
        float f => f,
        double d => (float)d,
        var other => Mismatch(name, other, "a number", fallback),
    };

    public double GetDouble(string name, double fallback = 0) => Raw(name) switch
    {
        double d => d,
        float f => f,
        var other => Mismatch(name, other, "a number", fallback),
    };

    public bool GetBool(string name, bool fallback = false) => Raw(name) switch
    {
        bool b => b,
        var other => Mismatch(name, other, "a truth value", fallback),
    };

    /// <summary>A text member; a null text reads as the fallback without a warning.</summary>
    public string GetString(string name, string fallback = "")
    {
        if (MemberName(name) is null) return Mismatch(name, null, "a text", fallback);
        return Raw(name) switch
        {
            string s => s,
            null => fallback,
            var other => Mismatch(name, other, "a text", fallback),
        };
    }

    /// <summary>A nested record; null when the member is missing, null or not a record.</summary>
    public LegacyRecord? GetRecord(string name) => Raw(name) switch
    {
        ClassRecord c => new LegacyRecord(c),
        null => null,
        var other => Mismatch<LegacyRecord?>(name, other, "a record", null),
    };

    /// <summary>
    /// The records of a list or array member in order (a list's unused capacity and null entries left out);
    /// empty when the member is missing or holds something else.
    /// </summary>
    public IReadOnlyList<LegacyRecord> GetRecordList(string name)
    {
        var raw = Raw(name);
        int size = int.MaxValue;
        if (raw is ClassRecord list && list.HasMember("_items"))
        {
            // A generic list: its backing array and how much of it is in use.
            size = list.HasMember("_size") && RawOf(list, "_size") is int s ? s : 0;
            if (size < 0) throw new InvalidDataException($"Legacy record {TypeName}: the list \"{name}\" has the size {size}");
            raw = RawOf(list, "_items");
        }
        if (raw is null) return [];
        if (raw is not SZArrayRecord<SerializationRecord> array) return Mismatch<IReadOnlyList<LegacyRecord>>(name, raw, "a list of records", []);
        SerializationRecord?[] items;
        try { items = array.GetArray(allowNulls: true); }
        catch (SerializationException e)
        {
            throw new InvalidDataException($"Legacy record {TypeName}: the list \"{name}\" cannot be read: {e.Message}", e);
        }
        var result = new List<LegacyRecord>(Math.Min(items.Length, size));
        for (int i = 0; i < items.Length && i < size; i++)
            if (items[i] is ClassRecord c) result.Add(new LegacyRecord(c));
        return result;
    }

    string? MemberName(string name)
    {
        if (record.HasMember(name)) return name;
        var backing = $"<{name}>k__BackingField";
        return record.HasMember(backing) ? backing : null;
    }

    object? Raw(string name) => MemberName(name) is { } member ? RawOf(record, member) : null;

    /// <summary>
    /// A member's value. The decoder resolves references only when a member is read, so a reference to a
    /// record the file lacks fails here; it is a damaged file, said as such.
    /// </summary>
    static object? RawOf(ClassRecord owner, string member)
    {
        try { return owner.GetRawValue(member); }
        catch (SerializationException e)
        {
            throw new InvalidDataException($"Legacy record {owner.TypeName.FullName}: \"{member}\" cannot be read: {e.Message}", e);
        }
    }

    T Mismatch<T>(string name, object? found, string wanted, T fallback)
    {
        if (MemberName(name) is null) Log.Info($"Legacy record {TypeName}: no member \"{name}\"");
        else if (found is not null) Log.Warning($"Legacy record {TypeName}: \"{name}\" is not {wanted} ({found.GetType().Name})");
        return fallback;
    }
}
