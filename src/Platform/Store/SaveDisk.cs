namespace ZombieSiege.Platform;

/// <summary>
/// The file-system calls the save goes through, one method a step, so a test can fail or cut the
/// power at any of them. <see cref="SystemSaveDisk"/> is the real one.
/// </summary>
public interface ISaveDisk
{
    bool Exists(string path);
    /// <summary>The whole file; refuses what is not a regular file or is larger than <paramref name="maxBytes"/>.</summary>
    byte[] ReadAll(string path, int maxBytes);
    /// <summary>A new file for writing (it must not exist yet).</summary>
    Stream Create(string path);
    void Write(Stream file, byte[] bytes);
    /// <summary>Puts the written bytes on the disk; a failure throws <see cref="IOException"/>.</summary>
    void Sync(Stream file);
    /// <summary>Replaces <paramref name="to"/> with <paramref name="from"/> in one step.</summary>
    void Rename(string from, string to);
    /// <summary>Puts the folder's names on the disk, so a rename survives a power cut.</summary>
    void SyncFolder(string dir);
    void Delete(string path);
}

public sealed class SystemSaveDisk : ISaveDisk
{
    public static readonly SystemSaveDisk Instance = new();

    public bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    public byte[] ReadAll(string path, int maxBytes) => OutsideFile.ReadAll(path, maxBytes);

    public Stream Create(string path) => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None);

    public void Write(Stream file, byte[] bytes) => file.Write(bytes);

    public void Sync(Stream file)
    {
        var fs = (FileStream)file;
        fs.Flush(flushToDisk: false);
        // Flush(true) returns normally when fsync fails; the call's own result is the truth.
        if (PosixFiles.Available) PosixFiles.Sync(fs.SafeFileHandle);
        else fs.Flush(flushToDisk: true);
    }

    public void Rename(string from, string to)
    {
        // A folder in the save's place is set aside like any unreadable save.
        if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to, overwrite: true);
    }

    public void SyncFolder(string dir) => PosixFiles.SyncFolder(dir);

    public void Delete(string path) => File.Delete(path);
}

/// <summary>Reads files that come from outside the game (the save, a script, a remote source): regular files only, size capped.</summary>
public static class OutsideFile
{
    /// <summary>
    /// The whole file. A folder, pipe, device or socket is an <see cref="InvalidDataException"/> naming
    /// what it is, as is a file larger than <paramref name="maxBytes"/>; nothing waits on a pipe.
    /// </summary>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        if (!PosixFiles.Available)
        {
            if (Directory.Exists(path)) throw new InvalidDataException("not a regular file (a folder)");
            var info = new FileInfo(path);
            if (info.Exists && info.Length > maxBytes) throw TooLarge(maxBytes);
            return File.ReadAllBytes(path);
        }
        using var h = PosixFiles.OpenRegular(path, out long length);
        if (length > maxBytes) throw TooLarge(maxBytes);
        // The size can change under us: read at most one byte past the cap to see it.
        var buf = new byte[Math.Min(maxBytes + 1L, Math.Max(length, 0) + 4096)];
        int total = 0;
        while (true)
        {
            if (total == buf.Length)
            {
                if (buf.Length > maxBytes) throw TooLarge(maxBytes);
                Array.Resize(ref buf, (int)Math.Min(maxBytes + 1L, buf.Length * 2L));
            }
            int n = RandomAccess.Read(h, buf.AsSpan(total), total);
            if (n <= 0) break;
            total += n;
        }
        if (total > maxBytes) throw TooLarge(maxBytes);
        Array.Resize(ref buf, total);
        return buf;
    }

    /// <summary>The text of a file's bytes, a UTF-8 byte-order mark at its start skipped.</summary>
    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes[3..] : bytes;

    private static InvalidDataException TooLarge(int maxBytes) => new($"larger than {maxBytes} bytes");
}
