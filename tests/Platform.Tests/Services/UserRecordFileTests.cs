/*
 * Pins down how a user record is stored in the MS-NRBF binary format, from both sides. Good
 * records go through Save and Load, and written bytes are also read by the platform's own
 * NrbfDecoder, so an error shared by the project's writer and reader would still show. Damaged or
 * mismatched files must give null and a telling reason instead of an exception. The last test uses
 * the generic writer, schema and reader beneath, without the user record.
 */
using System.Formats.Nrbf;
using Platform.Services;

namespace Platform.Tests.Services;

public class UserRecordFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "user-record-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A test that never touches the disk leaves no folder; the resulting
    /// DirectoryNotFoundException is an IOException, so it is swallowed here.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } GC.SuppressFinalize(this); }

    public static TheoryData<UserRecordData> Records => new()
    {
        new UserRecordData("anna@example.org", "0f3c9e2a4b5d4e6f8a9b0c1d2e3f4a5b", 1, false, true, false),
        new UserRecordData("", "", -1, true, false, true),              // the same string twice: written once, then referenced
        new UserRecordData(null, "æøå-ünï©ødé", 0, false, false, false), // a missing string and non-ASCII text
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Record_round_trips_through_the_file(UserRecordData user)
    {
        var path = Path.Combine(dir, "quillomarsuser.quillo");
        // Neither file nor folder exists yet. This checks the missing-file reason, and it means
        // the Save below has to create the folder itself.
        Assert.Null(UserRecordFile.Load(path, out var missing));
        Assert.Contains("does not exist", missing);

        Assert.True(UserRecordFile.Save(path, user, out _));
        Assert.Equal(user, UserRecordFile.Load(path, out var error));
        Assert.Null(error);
    }

    [Fact]
    public void Written_bytes_follow_the_binary_formatter_layout()
    {
        // Email and UUID are equal on purpose: the check further down expects a single string
        // record, with the second use stored as a reference to it.
        var bytes = UserRecordFile.Write(new UserRecordData("a@b.c", "a@b.c", 1, false, false, true));
        // header: record 0, root id 1, header id -1, version 1.0; then library 2
        Assert.Equal(new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 12, 2, 0, 0, 0 }, bytes[..22]);
        // The message end record closes the stream; the "no message end" case below cuts off
        // exactly this byte.
        Assert.Equal(11, bytes[^1]);

        using var ms = new MemoryStream(bytes);
        var root = (ClassRecord)NrbfDecoder.Decode(ms, out var records);
        Assert.Equal(new[] { "Email", "UUID", "eLoginType", "DidSkipLogin", "IsPendingAPICall", "IsDebugUser" }, root.MemberNames);
        Assert.Equal(UserRecordFile.LibraryName, root.TypeName.AssemblyName!.FullName);
        Assert.Single(records.Values, r => r.RecordType == SerializationRecordType.BinaryObjectString); // the repeat is a reference
        var loginType = root.GetClassRecord("eLoginType")!;
        Assert.Equal((UserRecordFile.LoginTypeClassName, 1), (loginType.TypeName.FullName, loginType.GetInt32("value__")));
    }

    /// <summary>
    /// Builds a well-formed file that can differ from a user record in its class name or in one
    /// member. The change function sees the members in turn and returns the ones it leaves alone.
    /// The library name is foreign throughout, yet the expected reasons name the class or member,
    /// never the library.
    /// </summary>
    static byte[] Other(string className, Func<NrbfMember, NrbfMember>? change = null)
    {
        var members = new List<NrbfMember>
        {
            NrbfMember.String("Email", "a@b.c"), NrbfMember.String("UUID", "u"),
            NrbfMember.Enum("eLoginType", UserRecordFile.LoginTypeClassName, 0),
            NrbfMember.Boolean("DidSkipLogin", false), NrbfMember.Boolean("IsPendingAPICall", false), NrbfMember.Boolean("IsDebugUser", false),
        };
        if (change != null) members = members.Select(change).ToList();
        return NrbfWriter.Write(new NrbfObject(className, "Other, Version=2.0.0.0", members));
    }

    /// <summary>
    /// Rows hold a case name, the file's bytes and a fragment of the expected reason. The cuts fall
    /// after the 17-byte header (one type byte and four 32-bit integers), halfway, and one byte
    /// before the end. "Uuid" for "UUID" shows that member names are matched by case.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles()
    {
        var good = UserRecordFile.Write(new UserRecordData("a@b.c", "u", 0, false, false, false));
        return new()
        {
            { "empty", [], "not MS-NRBF" },
            { "json", "{\"Email\":\"a@b.c\"}"u8.ToArray(), "not MS-NRBF" },
            { "header only", good[..17], "damaged or cut short" },
            { "cut in the members", good[..(good.Length / 2)], "damaged or cut short" },
            { "no message end", good[..^1], "damaged or cut short" },
            { "another class", Other("Morvantil.Core.Login.MorvantilGuest"), "holds a Morvantil.Core.Login.MorvantilGuest" },
            { "bool as int", Other(UserRecordFile.ClassName, m => m.Field.Name == "IsDebugUser" ? NrbfMember.Int32("IsDebugUser", 1) : m), "member IsDebugUser" },
            { "email as long", Other(UserRecordFile.ClassName, m => m.Field.Name == "Email" ? NrbfMember.Int64("Email", 5) : m), "member Email" },
            { "other enum", Other(UserRecordFile.ClassName, m => m.Field.Name == "eLoginType" ? NrbfMember.Enum("eLoginType", "Morvantil.Core.Other", 0) : m), "not a Morvantil.Core.Login.MorvantilLoginType" },
            { "renamed member", Other(UserRecordFile.ClassName, m => m.Field.Name == "UUID" ? NrbfMember.String("Uuid", "u") : m), "lacks UUID" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Anything_but_a_user_record_is_refused_with_a_reason(string what, byte[] data, string reason)
    {
        // The case name doubles as the file name, so new rows need names that are valid in a path.
        var path = Path.Combine(dir, what);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, data);
        Assert.Null(UserRecordFile.Load(path, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Generic_records_carry_longs_and_doubles_and_the_library_is_not_checked()
    {
        // The extremes matter: long.MinValue does not fit in 32 bits, and 0.1 has no exact binary
        // form, so the exact comparison below fails if any precision is lost.
        var obj = new NrbfObject("Ns.Settings", "Lib", [NrbfMember.Int64("Big", long.MinValue), NrbfMember.Double("Ratio", 0.1), NrbfMember.Int32("N", -7)]);
        // The schema is taken from the object's own fields, so names and kinds agree and only the
        // values are under test.
        var schema = new NrbfSchema("Ns.Settings", obj.Members.Select(m => m.Field).ToList());
        var read = NrbfReader.Read(NrbfWriter.Write(obj), schema);
        Assert.True(read.Ok, read.Error);
        // Unboxing needs the exact type, so these casts also prove that a long comes back as a
        // long and not as an int.
        Assert.Equal((long.MinValue, 0.1, -7), ((long)read.Object!["Big"]!, (double)read.Object["Ratio"]!, (int)read.Object["N"]!));
        // An int under a Boolean kind must be rejected with ArgumentException itself;
        // Assert.Throws does not accept a derived type.
        Assert.Throws<ArgumentException>(() => NrbfWriter.Write(new NrbfObject("Ns.X", "Lib", [new NrbfMember(new NrbfField("A", NrbfMemberKind.Boolean), 1)])));
    }
}
