namespace ZombieSiege.Platform;

/// <summary>
/// One copy of the game per data folder: an exclusive OS lock on a lock file in it, held for the whole
/// run and dropped by the system when the process ends however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    private const int SharingViolation = 32;
    private readonly FileStream _file;

    private DataFolderLock(FileStream file) { _file = file; }

    /// <summary>
    /// The lock, or null when another process holds it. A folder where no lock file can be made
    /// throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static DataFolderLock? TryTake(string dir)
    {
        // The runtime's own share lock can be switched off from outside: the lock taken here is the one that counts.
        FileStream fs;
        try { fs = new FileStream(Path.Combine(dir, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite); }
        catch (IOException e) when ((e.HResult & 0xFFFF) is SharingViolation or PosixFiles.EWOULDBLOCK) { return null; }
        try
        {
            if (PosixFiles.TryLock(fs.SafeFileHandle)) return new DataFolderLock(fs);
        }
        catch
        {
            fs.Dispose();
            throw;
        }
        fs.Dispose();
        return null;
    }

    public void Dispose() => _file.Dispose();
}
