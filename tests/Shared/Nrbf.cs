/*
 * Builds a binary object stream by hand, one record per call, so tests can compose legacy files,
 * damaged ones included. Each record method writes a type byte and its fields to one shared
 * buffer, so call order is byte order. A caller writes the header, libraries and class records,
 * follows each class record with its member values in declared order, then calls End and ToArray.
 * Ids, counts and order go unchecked.
 */
using System.Text;

namespace Kavel.Testing;

/// <summary>Just enough of a writer of the old binary object format to hand-write legacy slot files.</summary>
public static class Nrbf
{
    public enum Binary : byte { Primitive = 0, String = 1, SystemClass = 3, Class = 4 }

    /// <summary>
    /// Only the fields that Kind needs are filled; the others stay 0 or null, and ClassInfo never
    /// writes them.
    /// </summary>
    public readonly record struct Member(Binary Kind, byte Primitive, string? ClassName, int LibraryId)
    {
        public static Member Int32 => new(Binary.Primitive, 8, null, 0);
        public static Member Int64 => new(Binary.Primitive, 9, null, 0);
        public static Member Single => new(Binary.Primitive, 11, null, 0);
        public static Member Boolean => new(Binary.Primitive, 1, null, 0);
        public static Member String => new(Binary.String, 0, null, 0);
        public static Member SystemClass(string name) => new(Binary.SystemClass, 0, name, 0);
        public static Member Class(string name, int library) => new(Binary.Class, 0, name, library);
    }

    /// <summary>Just enough of a writer of the format's records for the fixture.</summary>
    public sealed class NrbfWriter
    {
        readonly MemoryStream buffer = new();
        readonly BinaryWriter w;

        public NrbfWriter() => w = new BinaryWriter(buffer, Encoding.UTF8);

        public byte[] ToArray()
        {
            w.Flush();
            return buffer.ToArray();
        }

        /// <summary>
        /// Must come first; rootId names the record that the reader returns as the whole graph.
        /// </summary>
        public void Header(int rootId)
        {
            w.Write((byte)0);
            w.Write(rootId);
            w.Write(-1);
            w.Write(1);
            w.Write(0);
        }

        public void Library(int id, string name)
        {
            w.Write((byte)12);
            w.Write(id);
            w.Write(name);
        }

        public void ClassWithMembersAndTypes(int id, string name, int library, params (string name, Member type)[] members)
        {
            w.Write((byte)5);
            ClassInfo(id, name, members);
            w.Write(library);
        }

        public void SystemClassWithMembersAndTypes(int id, string name, params (string name, Member type)[] members)
        {
            w.Write((byte)4);
            ClassInfo(id, name, members);
        }

        /// <summary>
        /// Three passes, because the format groups all names, then all kind bytes, then the extra
        /// type details. A String member adds no detail: for an Int32 and a String the kinds are 0,
        /// 1 and the only detail is 8.
        /// </summary>
        void ClassInfo(int id, string name, (string name, Member type)[] members)
        {
            w.Write(id);
            w.Write(name);
            w.Write(members.Length);
            foreach (var m in members) w.Write(m.name);
            foreach (var m in members) w.Write((byte)m.type.Kind);
            foreach (var (_, t) in members)
            {
                switch (t.Kind)
                {
                    case Binary.Primitive: w.Write(t.Primitive); break;
                    case Binary.SystemClass: w.Write(t.ClassName!); break;
                    case Binary.Class: w.Write(t.ClassName!); w.Write(t.LibraryId); break;
                }
            }
        }

        /// <summary>
        /// Reuses the layout of the earlier class record whose id is metadataId, so only the member
        /// values follow, in that record's order.
        /// </summary>
        public void ClassWithId(int id, int metadataId)
        {
            w.Write((byte)1);
            w.Write(id);
            w.Write(metadataId);
        }

        /// <summary>
        /// Writes only the array's head; the caller must follow it with records that fill length
        /// elements.
        /// </summary>
        public void ClassArray(int id, int length, string elementClass, int library)
        {
            w.Write((byte)7);
            w.Write(id);
            w.Write((byte)0); // single-dimensional
            w.Write(1);
            w.Write(length);
            w.Write((byte)Binary.Class);
            w.Write(elementClass);
            w.Write(library);
        }

        public void String(int id, string value)
        {
            w.Write((byte)6);
            w.Write(id);
            w.Write(value);
        }

        /// <summary>
        /// The id may belong to a record written later, or to none at all.
        /// </summary>
        public void Reference(int id)
        {
            w.Write((byte)9);
            w.Write(id);
        }

        public void Null() => w.Write((byte)10);

        /// <summary>
        /// One record stands for count nulls in a row, at most 255.
        /// </summary>
        public void Nulls(byte count)
        {
            w.Write((byte)13);
            w.Write(count);
        }

        public void End() => w.Write((byte)11);

        /// <summary>
        /// Primitive values carry no type byte, since the class record already declared their type.
        /// </summary>
        public void Int32(int v) => w.Write(v);
        public void Int64(long v) => w.Write(v);
        public void Single(float v) => w.Write(v);
        public void Boolean(bool v) => w.Write(v);
    }
}
