/*
 * Stores one flat class object as MS-NRBF bytes and reads it back without creating an instance of
 * the named class. NrbfWriter validates an NrbfObject first, then emits its records in the fixed
 * order the format demands. NrbfReader limits the size, decodes the data, compares class and
 * members with an NrbfSchema and returns an NrbfReadResult. UserRecordFile supplies the schema and
 * the values, and its member names and kinds must agree between the two for a written record to be
 * readable.
 */
using System.Formats.Nrbf;
using System.Text;

namespace Platform.Services;

/// <summary>Member types a single class record can carry.</summary>
public enum NrbfMemberKind { String, Boolean, Int32, Int64, Double, Enum }

/// <summary>A member's name and type; an enum member names its enum type (with namespace).</summary>
public sealed record NrbfField(string Name, NrbfMemberKind Kind, string? EnumTypeName = null);

/// <summary>What a record must look like to be accepted: its class name and its members.</summary>
public sealed record NrbfSchema(string ClassName, IReadOnlyList<NrbfField> Fields);

/// <summary>A member with its value: string (or null), bool, int, long, double, or int for an enum.</summary>
public sealed record NrbfMember(NrbfField Field, object? Value)
{
    /// <summary>
    /// These factories pair each kind with the matching .NET type, so their values pass the type
    /// test in Validate.
    /// </summary>
    public static NrbfMember String(string name, string? value) => new(new NrbfField(name, NrbfMemberKind.String), value);
    public static NrbfMember Boolean(string name, bool value) => new(new NrbfField(name, NrbfMemberKind.Boolean), value);
    public static NrbfMember Int32(string name, int value) => new(new NrbfField(name, NrbfMemberKind.Int32), value);
    public static NrbfMember Int64(string name, long value) => new(new NrbfField(name, NrbfMemberKind.Int64), value);
    public static NrbfMember Double(string name, double value) => new(new NrbfField(name, NrbfMemberKind.Double), value);
    /// <summary>
    /// The enum travels as its number; an empty enumTypeName is refused only later, by Validate.
    /// </summary>
    public static NrbfMember Enum(string name, string enumTypeName, int value) => new(new NrbfField(name, NrbfMemberKind.Enum, enumTypeName), value);
}

/// <summary>One object of a class: class name with namespace, the library that defines it, and its members in order.</summary>
public sealed record NrbfObject(string ClassName, string LibraryName, IReadOnlyList<NrbfMember> Members)
{
    /// <summary>
    /// Searches in order by exact name and throws InvalidOperationException when there is no such
    /// member. After a successful NrbfReader.Read every schema field is present.
    /// </summary>
    public object? this[string member] => Members.First(m => m.Field.Name == member).Value;
}

/// <summary>
/// Writes one class object in MS-NRBF, the layout the .NET binary formatter uses: header, library, the class
/// with its member names and types, the member values (strings as string records, repeated strings as
/// references, enums as nested records of their type with one Int32 "value__"), message end.
/// </summary>
public static class NrbfWriter
{
    /// <summary>
    /// Record type codes, one byte at the start of each record. They must stay bytes: BinaryWriter
    /// picks its overload by type, and an int would take four bytes and shift everything after it.
    /// </summary>
    const byte SerializedStreamHeader = 0, ClassWithMembersAndTypes = 5, BinaryObjectString = 6,
        MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12;
    /// <summary>
    /// How a member is declared in the class's type list; the more exact type follows in a separate
    /// list.
    /// </summary>
    const byte BinaryTypePrimitive = 0, BinaryTypeString = 1, BinaryTypeClass = 4;
    const byte PrimitiveBoolean = 1, PrimitiveDouble = 6, PrimitiveInt32 = 8, PrimitiveInt64 = 9;
    /// <summary>
    /// Ids are four-byte ints in the stream. Values are numbered from 3, clear of these two.
    /// </summary>
    const int RootId = 1, LibraryId = 2;

    public static byte[] Write(NrbfObject obj)
    {
        using var ms = new MemoryStream();
        Write(ms, obj);
        return ms.ToArray();
    }

    public static void Write(Stream output, NrbfObject obj)
    {
        // Runs before the first byte is written, so a refused object leaves the output untouched
        // and the casts further down cannot fail.
        Validate(obj);
        // BinaryWriter's little-endian numbers and length-prefixed UTF-8 strings are the encodings
        // MS-NRBF uses. The caller's stream stays open.
        using var w = new BinaryWriter(output, new UTF8Encoding(false), leaveOpen: true);
        // The header takes 17 bytes: the record type, then four ints for the root id, the header
        // id -1 and the format version 1.0.
        w.Write(SerializedStreamHeader); w.Write(RootId); w.Write(-1); w.Write(1); w.Write(0);
        // The library comes before the class records, which refer to it by id.
        w.Write(BinaryLibrary); w.Write(LibraryId); w.Write(obj.LibraryName);

        w.Write(ClassWithMembersAndTypes);
        w.Write(RootId); w.Write(obj.ClassName); w.Write(obj.Members.Count);
        // The format groups the class description by column, not by member: all names, then all
        // type codes, then all type details. The three loops must keep the same member order and
        // cannot be merged.
        foreach (var m in obj.Members) w.Write(m.Field.Name);
        foreach (var m in obj.Members)
            w.Write(m.Field.Kind switch { NrbfMemberKind.String => BinaryTypeString, NrbfMemberKind.Enum => BinaryTypeClass, _ => BinaryTypePrimitive });
        foreach (var m in obj.Members)
        {
            switch (m.Field.Kind)
            {
                // A string has no type detail, so nothing may be written for it.
                case NrbfMemberKind.String: break;
                case NrbfMemberKind.Enum: w.Write(m.Field.EnumTypeName!); w.Write(LibraryId); break;
                default: w.Write(PrimitiveOf(m.Field.Kind)); break;
            }
        }
        // Closes the class description. The values follow at once, without names, matched to the
        // members by order alone.
        w.Write(LibraryId);

        int nextId = LibraryId + 1;
        // Maps each text already written to its object id. With Email and UUID both "a", the first
        // is written in full as id 3, the second as a reference to 3, and the enum record then
        // gets id 4.
        var strings = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var m in obj.Members)
        {
            switch (m.Field.Kind)
            {
                // Must come before the general string case, because a null key would make the
                // dictionary lookup throw.
                case NrbfMemberKind.String when m.Value is null: w.Write(ObjectNull); break;
                case NrbfMemberKind.String:
                    var s = (string)m.Value;
                    if (strings.TryGetValue(s, out var id)) { w.Write(MemberReference); w.Write(id); break; }
                    strings[s] = nextId;
                    w.Write(BinaryObjectString); w.Write(nextId++); w.Write(s);
                    break;
                // Primitives are bare bytes with no record type in front; a reader knows their
                // length only from the type lists above.
                case NrbfMemberKind.Boolean: w.Write((bool)m.Value!); break;
                case NrbfMemberKind.Int32: w.Write((int)m.Value!); break;
                case NrbfMemberKind.Int64: w.Write((long)m.Value!); break;
                case NrbfMemberKind.Double: w.Write((double)m.Value!); break;
                case NrbfMemberKind.Enum:
                    // Each enum value is a complete class record with its own id and description,
                    // even when its type has occurred before.
                    w.Write(ClassWithMembersAndTypes);
                    w.Write(nextId++); w.Write(m.Field.EnumTypeName!); w.Write(1); w.Write("value__");
                    w.Write(BinaryTypePrimitive); w.Write(PrimitiveInt32); w.Write(LibraryId);
                    w.Write((int)m.Value!);
                    break;
            }
        }
        w.Write(MessageEnd);
    }

    /// <summary>
    /// Called for primitive kinds only; String and Enum are handled before it and would throw here.
    /// </summary>
    static byte PrimitiveOf(NrbfMemberKind k) => k switch
    {
        NrbfMemberKind.Boolean => PrimitiveBoolean,
        NrbfMemberKind.Int32 => PrimitiveInt32,
        NrbfMemberKind.Int64 => PrimitiveInt64,
        NrbfMemberKind.Double => PrimitiveDouble,
        _ => throw new ArgumentOutOfRangeException(nameof(k)),
    };

    static void Validate(NrbfObject obj)
    {
        if (string.IsNullOrEmpty(obj.ClassName) || string.IsNullOrEmpty(obj.LibraryName)) throw new ArgumentException("A class name and a library name are needed.", nameof(obj));
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in obj.Members)
        {
            if (string.IsNullOrEmpty(m.Field.Name) || !names.Add(m.Field.Name)) throw new ArgumentException($"Member name '{m.Field.Name}' is empty or repeated.", nameof(obj));
            // The boxed type must match exactly, since unboxing does not convert: an Int64 member
            // holding the int 5 is refused, while 5L passes.
            bool fits = m.Field.Kind switch
            {
                NrbfMemberKind.String => m.Value is null or string,
                NrbfMemberKind.Boolean => m.Value is bool,
                NrbfMemberKind.Int32 => m.Value is int,
                NrbfMemberKind.Int64 => m.Value is long,
                NrbfMemberKind.Double => m.Value is double,
                NrbfMemberKind.Enum => m.Value is int && !string.IsNullOrEmpty(m.Field.EnumTypeName),
                _ => false,
            };
            if (!fits) throw new ArgumentException($"Member '{m.Field.Name}' does not hold a {m.Field.Kind} value.", nameof(obj));
        }
    }
}

/// <summary>The outcome of reading a record: the object, or why the data is not one.</summary>
public sealed record NrbfReadResult(NrbfObject? Object, string? Error)
{
    /// <summary>
    /// The reader sets either Object or Error, so a false value here comes with a reason.
    /// </summary>
    public bool Ok => Object != null;
}

/// <summary>
/// Reads one class object from MS-NRBF data with System.Formats.Nrbf and accepts it only when it is exactly the
/// schema's class with the schema's members and types. Object ids may be any valid ones; the library name is
/// not checked. Every failure is a result with a reason, never an exception.
/// </summary>
public static class NrbfReader
{
    /// <summary>
    /// 1,048,576 bytes; data of exactly this size is still accepted. UserRecordFile.Load applies
    /// the same limit before it reads a file.
    /// </summary>
    public const int MaxBytes = 1 << 20;

    public static NrbfReadResult Read(byte[] data, NrbfSchema schema)
    {
        try
        {
            // The cheap tests come first, so oversized or foreign data never reaches the decoder.
            if (data.Length > MaxBytes) return Fail($"the data is larger than {MaxBytes} bytes");
            if (!NrbfDecoder.StartsWithPayloadHeader(data)) return Fail("the data is not MS-NRBF (no serialization header)");
            using var ms = new MemoryStream(data, writable: false);
            var root = NrbfDecoder.Decode(ms);
            // A valid payload can have another root, such as a lone string or an array.
            if (root is not ClassRecord cls) return Fail($"the data holds a {root.RecordType} record, not a {schema.ClassName}");
            var className = cls.TypeName.FullName;
            if (className != schema.ClassName) return Fail($"the data holds a {className}, not a {schema.ClassName}");
            var names = cls.MemberNames.ToHashSet(StringComparer.Ordinal);
            // Together with the test for extra members this demands equal sets of names. The order
            // of members in the data does not matter.
            var missing = schema.Fields.Select(f => f.Name).Where(n => !names.Contains(n)).ToList();
            if (missing.Count > 0) return Fail($"{schema.ClassName} lacks {string.Join(", ", missing)}");
            var extra = names.Except(schema.Fields.Select(f => f.Name)).ToList();
            if (extra.Count > 0) return Fail($"{schema.ClassName} has unknown members {string.Join(", ", extra)}");

            var members = new List<NrbfMember>();
            // Going by the schema gives the result the schema's order, whatever order the data
            // had.
            foreach (var f in schema.Fields)
            {
                // Primitives and strings come back as plain .NET values, nested objects as
                // records. A value whose type does not match its case below falls through to the
                // default and is refused.
                var raw = cls.GetRawValue(f.Name);
                object? value;
                switch (f.Kind)
                {
                    case NrbfMemberKind.String when raw is null or string: value = raw; break;
                    case NrbfMemberKind.Boolean when raw is bool: value = raw; break;
                    case NrbfMemberKind.Int32 when raw is int: value = raw; break;
                    case NrbfMemberKind.Int64 when raw is long: value = raw; break;
                    case NrbfMemberKind.Double when raw is double: value = raw; break;
                    case NrbfMemberKind.Enum when raw is ClassRecord e:
                        var enumName = e.TypeName.FullName;
                        if (enumName != f.EnumTypeName) return Fail($"member {f.Name} is a {enumName}, not a {f.EnumTypeName}");
                        // Only an enum based on Int32 passes; one based on byte holds a byte in
                        // "value__" and fails. The number itself is not compared with the enum's
                        // defined values.
                        if (!e.MemberNames.SequenceEqual(["value__"]) || e.GetRawValue("value__") is not int v)
                            return Fail($"member {f.Name} is not an enum value of Int32");
                        value = v;
                        break;
                    default:
                        return Fail($"member {f.Name} holds {Describe(raw)}, not {f.Kind}");
                }
                members.Add(new NrbfMember(f, value));
            }
            return new NrbfReadResult(new NrbfObject(className, cls.TypeName.AssemblyName?.FullName ?? "", members), null);
        }
        catch (Exception ex)
        {
            // The decoder reports malformed data by throwing various exception types, so all are
            // caught. A null data array ends here too.
            return Fail($"the data is damaged or cut short ({ex.GetType().Name}: {ex.Message})");
        }
    }

    /// <summary>
    /// Collects the rest of the stream from its current position, then leaves the checks to the
    /// byte array overload. The input is not closed.
    /// </summary>
    public static NrbfReadResult Read(Stream input, NrbfSchema schema)
    {
        try
        {
            using var ms = new MemoryStream();
            var buffer = new byte[8192];
            int n;
            while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
            {
                // Tested before the chunk is stored, so an endless stream is given up once it
                // passes the limit and never buffered beyond it.
                if (ms.Length + n > MaxBytes) return Fail($"the data is larger than {MaxBytes} bytes");
                ms.Write(buffer, 0, n);
            }
            return Read(ms.ToArray(), schema);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return Fail("the data could not be read: " + ex.Message);
        }
    }

    /// <summary>
    /// Names the found value for an error text: an int in a Boolean member gives "a Int32". Class
    /// records are matched before the general record case so that their type name is shown.
    /// </summary>
    static string Describe(object? raw) => raw switch
    {
        null => "null",
        ClassRecord c => "a " + c.TypeName.FullName,
        SerializationRecord r => "a " + r.RecordType + " record",
        _ => "a " + raw.GetType().Name,
    };

    static NrbfReadResult Fail(string error) => new(null, error);
}
