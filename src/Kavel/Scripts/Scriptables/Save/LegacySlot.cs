using System.Collections;
using System.Reflection;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Turns the slot record of a legacy file into a <see cref="SlotFields"/>: each public field of the
/// record kinds is taken by its name when the file has it, with the field's type; everything else in the
/// file is ignored, and a field the file lacks keeps its initial value. The member lists are built once
/// per record type.
/// </summary>
static class LegacySlot
{
    static readonly Dictionary<Type, FieldInfo[]> fieldsByType = new();

    public static SlotFields Read(LegacyRecord record)
    {
        var slot = (SlotFields)ReadRecord(typeof(SlotFields), record);
        slot.FillMissing();
        return slot;
    }

    static object ReadRecord(Type type, LegacyRecord record)
    {
        var target = Activator.CreateInstance(type)!;
        foreach (var field in Fields(type))
        {
            if (!record.Has(field.Name)) continue;
            var current = field.GetValue(target);
            object? value = field.FieldType switch
            {
                var t when t == typeof(int) => record.GetInt(field.Name, (int)current!),
                var t when t == typeof(long) => record.GetLong(field.Name, (long)current!),
                var t when t == typeof(float) => record.GetFloat(field.Name, (float)current!),
                var t when t == typeof(bool) => record.GetBool(field.Name, (bool)current!),
                var t when t == typeof(string) => record.GetString(field.Name, (string?)current ?? ""),
                var t when t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) => ReadList(t, record.GetRecordList(field.Name)),
                var t when t.IsClass && t.GetConstructor(Type.EmptyTypes) is not null =>
                    record.GetRecord(field.Name) is { } nested ? ReadRecord(t, nested) : current,
                _ => current,
            };
            field.SetValue(target, value);
        }
        return target;
    }

    static IList ReadList(Type listType, IReadOnlyList<LegacyRecord> items)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        var itemType = listType.GetGenericArguments()[0];
        foreach (var item in items) list.Add(ReadRecord(itemType, item));
        return list;
    }

    static FieldInfo[] Fields(Type type)
    {
        if (!fieldsByType.TryGetValue(type, out var fields))
        {
            fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
            fieldsByType[type] = fields;
        }
        return fields;
    }
}
