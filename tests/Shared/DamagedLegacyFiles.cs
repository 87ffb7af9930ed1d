using static Kavel.Testing.Nrbf;

namespace Kavel.Testing;

/// <summary>
/// Legacy slot files whose damage the decoder does not see: it only shows when a member is read.
/// </summary>
public static class DamagedLegacyFiles
{
    public const string Library = "Kavel, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    const string PowerList = $"System.Collections.Generic.List`1[[Power, {Library}]]";

    /// <summary>The wrapper's "slotFields" refers to record 3, which the file never holds.</summary>
    public static byte[] DanglingSlotReference()
    {
        var w = new NrbfWriter();
        w.Header(rootId: 1);
        w.Library(2, Library);
        w.ClassWithMembersAndTypes(1, "SavedDataSerialized", 2, ("slotFields", Member.Class("SlotFields", 2)));
        w.Reference(3);
        w.End();
        return w.ToArray();
    }

    /// <summary>A whole slot record whose list of powers says it holds -2 items.</summary>
    public static byte[] NegativePowerListSize()
    {
        var w = new NrbfWriter();
        w.Header(rootId: 1);
        w.Library(2, Library);
        w.ClassWithMembersAndTypes(1, "SavedDataSerialized", 2, ("slotFields", Member.Class("SlotFields", 2)));
        w.Reference(3);
        w.ClassWithMembersAndTypes(3, "SlotFields", 2, ("slot", Member.Int32), ("name", Member.String), ("powers", Member.SystemClass(PowerList)));
        w.Int32(1);
        w.String(4, "Broken");
        w.Reference(5);
        w.SystemClassWithMembersAndTypes(5, PowerList, ("_items", Member.Class("Power[]", 2)), ("_size", Member.Int32), ("_version", Member.Int32));
        w.Reference(6);
        w.Int32(-2);
        w.Int32(1);
        w.ClassArray(6, length: 1, "Power", 2);
        w.Null();
        w.End();
        return w.ToArray();
    }
}
