namespace Platform.Services;

/// <summary>What reading the user file found.</summary>
public enum UserRecordStatus
{
    /// <summary>A whole, valid record.</summary>
    Read,
    Missing,
    /// <summary>The file could not be read this time (held open, an I/O error, no permission): keep it.</summary>
    Unreadable,
    /// <summary>The file was read whole and is not a user record.</summary>
    Damaged,
}

/// <summary>The user record's values; <see cref="LoginType"/> is the login type's 32-bit enum value.</summary>
public sealed record UserRecordData(string? Email, string? UUID, int LoginType, bool DidSkipLogin, bool IsPendingAPICall, bool IsDebugUser);

/// <summary>
/// The user record file: one "Morvantil.Core.Login.MorvantilUser" object in MS-NRBF with the members Email,
/// UUID (strings), eLoginType (enum "Morvantil.Core.Login.MorvantilLoginType"), DidSkipLogin,
/// IsPendingAPICall and IsDebugUser (bools), in that order. Anything else is refused with a reason.
/// </summary>
public static class UserRecordFile
{
    public const string ClassName = "Morvantil.Core.Login.MorvantilUser";
    public const string LoginTypeClassName = "Morvantil.Core.Login.MorvantilLoginType";
    /// <summary>The library named in written files (readers ignore it).</summary>
    public const string LibraryName = "Mars, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static readonly NrbfSchema Schema = new(ClassName,
    [
        new NrbfField("Email", NrbfMemberKind.String),
        new NrbfField("UUID", NrbfMemberKind.String),
        new NrbfField("eLoginType", NrbfMemberKind.Enum, LoginTypeClassName),
        new NrbfField("DidSkipLogin", NrbfMemberKind.Boolean),
        new NrbfField("IsPendingAPICall", NrbfMemberKind.Boolean),
        new NrbfField("IsDebugUser", NrbfMemberKind.Boolean),
    ]);

    public static byte[] Write(UserRecordData user) => NrbfWriter.Write(new NrbfObject(ClassName, LibraryName,
    [
        NrbfMember.String("Email", user.Email),
        NrbfMember.String("UUID", user.UUID),
        NrbfMember.Enum("eLoginType", LoginTypeClassName, user.LoginType),
        NrbfMember.Boolean("DidSkipLogin", user.DidSkipLogin),
        NrbfMember.Boolean("IsPendingAPICall", user.IsPendingAPICall),
        NrbfMember.Boolean("IsDebugUser", user.IsDebugUser),
    ]));

    /// <summary>The record, or null with the reason the data is not one.</summary>
    public static UserRecordData? Read(byte[] data, out string? error)
    {
        var r = NrbfReader.Read(data, Schema);
        error = r.Error;
        if (r.Object is not { } o) return null;
        return new UserRecordData((string?)o["Email"], (string?)o["UUID"], (int)o["eLoginType"]!,
            (bool)o["DidSkipLogin"]!, (bool)o["IsPendingAPICall"]!, (bool)o["IsDebugUser"]!);
    }

    /// <summary>Creates or replaces the file (written beside it first, so a crash never leaves half a record).</summary>
    public static bool Save(string path, UserRecordData user, out string? error)
    {
        error = null;
        var temp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllBytes(temp, Write(user));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"the user file '{path}' could not be written: {ex.Message}";
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>The record in the file, or null with the reason (a missing file included).</summary>
    public static UserRecordData? Load(string path, out string? error) => Load(path, out error, out _);

    /// <summary>The record in the file, or null with the reason and whether the file is missing, unreadable for now or damaged.</summary>
    public static UserRecordData? Load(string path, out string? error, out UserRecordStatus status)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = $"the user file '{path}' does not exist"; status = UserRecordStatus.Missing; return null; }
            // Something that is not a file (a pipe, a device) never becomes a record: it is damage, not a passing fault.
            if (RegularFile.WhatElse(path) is { } what) { error = $"the user file '{path}' is {what}"; status = UserRecordStatus.Damaged; return null; }
            if (info.Length > NrbfReader.MaxBytes) { error = $"the user file '{path}' is too large"; status = UserRecordStatus.Damaged; return null; }
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"the user file '{path}' could not be read: {ex.Message}";
            status = UserRecordStatus.Unreadable;
            return null;
        }
        var user = Read(data, out error);
        if (error != null) error = $"the user file '{path}' is not a user record: {error}";
        status = user != null ? UserRecordStatus.Read : UserRecordStatus.Damaged;
        return user;
    }

    /// <summary>Moves a damaged file aside (beside it, named by the time), so nothing in it is lost; the new name, or null.</summary>
    public static string? MoveAside(string path, out string? error)
    {
        error = null;
        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        try { File.Move(path, aside, overwrite: false); return aside; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return null;
        }
    }
}
