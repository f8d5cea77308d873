namespace Desktop;

/// <summary>
/// One process owns a data folder: each writes its whole store, so two on one folder would roll back each
/// other's progress. The lock is the operating system's on a file in the folder, held open for the run; the OS
/// lets go when the process ends, however it ends, so a crash never leaves a stale lock behind.
/// </summary>
sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    readonly FileStream? stream;

    DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>
    /// The lock on <paramref name="dir"/>, or null when another process holds it. A folder where no lock can be
    /// made (read-only, full, not makeable) gets a lock that holds nothing: nothing can be saved there anyway,
    /// and the app says so itself.
    /// </summary>
    public static DataFolderLock? TryTake(string dir)
    {
        FileStream fs;
        try
        {
            Directory.CreateDirectory(dir);
            // On Unix, FileShare.None takes an exclusive flock that another process cannot take.
            fs = new FileStream(Path.Combine(dir, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (IsHeld(ex)) { return null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new DataFolderLock(null);
        }
        try
        {
            // For a person looking at the folder: which process holds it.
            fs.SetLength(0);
            using var w = new StreamWriter(fs, leaveOpen: true);
            w.Write(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
        }
        catch (IOException) { }
        return new DataFolderLock(fs);
    }

    /// <summary>The file is locked by another process: EWOULDBLOCK from flock on Unix (the raw errno), a sharing violation on Windows.</summary>
    static bool IsHeld(IOException ex) => OperatingSystem.IsWindows() ? (ex.HResult & 0xFFFF) is 32 or 33 : ex.HResult is 11 or 35;

    public void Dispose() => stream?.Dispose();
}
