using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace ZombieSiege.Platform;

/// <summary>
/// The few system calls the save needs and .NET does not give as they are: fsync(2) with its result,
/// a folder's sync, an advisory lock, and a look at a file's type before reading it. Linux only;
/// elsewhere the callers fall back to what .NET offers.
/// </summary>
internal static class PosixFiles
{
    public static bool Available => OperatingSystem.IsLinux();

    private const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_DIRECTORY = 0x10000, O_CLOEXEC = 0x80000;
    private const int LOCK_EX = 2, LOCK_NB = 4;
    private const int AT_EMPTY_PATH = 0x1000, STATX_TYPE = 1, STATX_SIZE = 0x200;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFBLK = 0x6000, S_IFSOCK = 0xC000;
    public const int EWOULDBLOCK = 11;

    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(IntPtr fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(IntPtr fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, string path, int flags, int mask, byte[] buffer);

    /// <summary>Flushes the file to the disk; a failure (EIO, ENOSPC) is an <see cref="IOException"/>.</summary>
    public static void Sync(SafeFileHandle file)
    {
        if (!Available) return;
        bool added = false;
        file.DangerousAddRef(ref added);
        try
        {
            if (fsync(file.DangerousGetHandle()) != 0) throw Error("fsync failed");
        }
        finally { if (added) file.DangerousRelease(); }
    }

    /// <summary>Syncs a folder, so a rename inside it survives a power cut.</summary>
    public static void SyncFolder(string dir)
    {
        if (!Available) return;
        int fd = open(dir, O_RDONLY | O_DIRECTORY | O_CLOEXEC);
        if (fd < 0) throw Error("cannot open the folder to sync it");
        using var h = new SafeFileHandle(fd, ownsHandle: true);
        Sync(h);
    }

    /// <summary>Takes an exclusive lock without waiting; false when another process holds it.</summary>
    public static bool TryLock(SafeFileHandle file)
    {
        if (!Available) return true;
        bool added = false;
        file.DangerousAddRef(ref added);
        try
        {
            if (flock(file.DangerousGetHandle(), LOCK_EX | LOCK_NB) == 0) return true;
            int errno = Marshal.GetLastPInvokeError();
            if (errno == EWOULDBLOCK) return false;
            throw new IOException($"cannot lock ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        finally { if (added) file.DangerousRelease(); }
    }

    /// <summary>
    /// Opens a file for reading without waiting on it (a pipe with no writer would hold the open) and
    /// refuses anything but a regular file, naming what it is.
    /// </summary>
    public static SafeFileHandle OpenRegular(string path, out long length)
    {
        int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 2) throw new FileNotFoundException("no such file", path);
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }
        var h = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var buf = new byte[256];
            if (statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buf) != 0) throw Error("cannot read the file's type");
            // struct statx: stx_mode (u16) at 28, stx_size (u64) at 40, the same on every architecture.
            int mode = BitConverter.ToUInt16(buf, 28);
            length = BitConverter.ToInt64(buf, 40);
            int type = mode & S_IFMT;
            if (type != S_IFREG) throw new InvalidDataException("not a regular file (" + TypeName(type) + ")");
            return h;
        }
        catch
        {
            h.Dispose();
            throw;
        }
    }

    private static string TypeName(int type) => type switch
    {
        S_IFDIR => "a folder",
        S_IFIFO => "a pipe",
        S_IFCHR => "a character device",
        S_IFBLK => "a block device",
        S_IFSOCK => "a socket",
        _ => "not a plain file",
    };

    private static IOException Error(string what) =>
        new($"{what} ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})");
}
