using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// Whether a path names an ordinary file. Opening a FIFO for reading blocks until something writes to it, and a
/// device never ends, so the app's own files are read only when they are regular; anything else is unreadable.
/// </summary>
public static class RegularFile
{
    /// <summary>Null when <paramref name="path"/> is a regular file (or its kind cannot be told), else what it is.</summary>
    public static string? WhatElse(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var buffer = new byte[StatxSize];
            if (statx(AtCurrentDirectory, path, 0, StatxType, buffer) != 0) return null; // missing or unreachable: the open says why
            int type = BitConverter.ToUInt16(buffer, ModeOffset) & FileTypeMask;
            return type switch
            {
                RegularType => null,
                0x1000 => "a named pipe",
                0x2000 or 0x6000 => "a device",
                0xC000 => "a socket",
                _ => "not an ordinary file",
            };
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>The whole text of a regular file; an <see cref="IOException"/> for anything else.</summary>
    public static string ReadAllText(string path) { Check(path); return File.ReadAllText(path); }

    /// <summary>The bytes of a regular file; an <see cref="IOException"/> for anything else.</summary>
    public static byte[] ReadAllBytes(string path) { Check(path); return File.ReadAllBytes(path); }

    /// <summary>The lines of a regular file; an <see cref="IOException"/> for anything else.</summary>
    public static string[] ReadAllLines(string path) { Check(path); return File.ReadAllLines(path); }

    /// <summary>Appends to a regular file, making it when missing; an <see cref="IOException"/> for anything else.</summary>
    public static void AppendAllText(string path, string text) { Check(path); File.AppendAllText(path, text); }

    /// <summary>An <see cref="IOException"/> when the path names something that is not a regular file.</summary>
    public static void Check(string path)
    {
        if (WhatElse(path) is { } what) throw new IOException($"'{path}' is {what}, not a file that can be read");
    }

    // statx has one layout on every Linux architecture, unlike stat.
    const int AtCurrentDirectory = -100, StatxSize = 256, ModeOffset = 28, FileTypeMask = 0xF000, RegularType = 0x8000;
    const uint StatxType = 1;

    [DllImport("libc.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
