using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace MilkBrawl.Engine.Storage;

/// <summary>
/// Opening the game's own files in its data folder so that nothing planted there can hang the game, make it
/// read without end or write elsewhere: a file is read only when it is a regular file, and at most one byte
/// past its limit; temporary files are created new (never through a link that was left there); the lock and
/// the log are opened without following links. Where the system offers no such calls, the plain ones are used.
/// </summary>
internal static class DataFiles
{
    /// <summary>
    /// Reads a file of at most <paramref name="limit"/> bytes, opened once. A pipe, a device or a folder is
    /// refused unread (<paramref name="why"/> says what it is); a longer file is refused after limit + 1 bytes.
    /// </summary>
    public static ReadOutcome ReadBounded(string path, int limit, out byte[] bytes, out string why)
    {
        bytes = [];
        var opened = OpenRegular(path, out var handle, out why);
        if (opened != ReadOutcome.Read) return opened;
        using (handle)
        {
            try
            {
                var data = ReadUpTo(handle!, limit + 1);
                if (data.Length > limit)
                {
                    why = $"more than {limit} bytes";
                    return ReadOutcome.TooLarge;
                }
                bytes = data;
                return ReadOutcome.Read;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                why = e.Message;
                return ReadOutcome.Failed;
            }
        }
    }

    /// <summary>
    /// Reads the first <paramref name="count"/> bytes (fewer when the file is shorter) of a regular file, opened as
    /// <see cref="ReadBounded"/> opens it, and the file's length: what a list needs of a file without reading it whole.
    /// </summary>
    public static ReadOutcome ReadStart(string path, int count, out byte[] bytes, out long length, out string why)
    {
        bytes = [];
        length = 0;
        var opened = OpenRegular(path, out var handle, out why);
        if (opened != ReadOutcome.Read) return opened;
        using (handle)
        {
            try
            {
                length = RandomAccess.GetLength(handle!);
                bytes = ReadUpTo(handle!, count);
                return ReadOutcome.Read;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                why = e.Message;
                return ReadOutcome.Failed;
            }
        }
    }

    /// <summary>Opens a file for reading when it is a regular one: a pipe, a device or a folder is refused unopened or unread.</summary>
    private static ReadOutcome OpenRegular(string path, out SafeFileHandle? handle, out string why)
    {
        handle = null;
        why = "";
        if (Native.Supported)
        {
            // Non-blocking, so that a pipe with no writer does not hold the open; it is refused just after.
            int fd = Native.Open(path, Native.O_RDONLY | Native.O_NONBLOCK | Native.O_CLOEXEC, 0);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == Native.ENOENT) return ReadOutcome.Missing;
                if (errno == Native.ENXIO) { why = "is not a regular file (a socket)"; return ReadOutcome.NotRegular; }
                why = Marshal.GetPInvokeErrorMessage(errno);
                return ReadOutcome.Failed;
            }
            var h = new SafeFileHandle(fd, ownsHandle: true);
            var kind = Native.KindOf(h);
            if (kind != FileKind.Regular)
            {
                h.Dispose();
                why = kind == FileKind.Folder ? "is a folder, not a file" : $"is not a regular file ({Describe(kind)})";
                return ReadOutcome.NotRegular;
            }
            handle = h;
            return ReadOutcome.Read;
        }
        if (Directory.Exists(path)) { why = "is a folder, not a file"; return ReadOutcome.NotRegular; }
        try { handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return ReadOutcome.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = e.Message; return ReadOutcome.Failed; }
        return ReadOutcome.Read;
    }

    /// <summary>Reads until the end or <paramref name="count"/> bytes; never trusts the reported length (a device reports 0 and gives bytes without end).</summary>
    private static byte[] ReadUpTo(SafeFileHandle handle, int count)
    {
        var buffer = new byte[Math.Max(1, Math.Min(count, 64 * 1024))];
        using var data = new MemoryStream();
        long offset = 0;
        while (data.Length < count)
        {
            int want = (int)Math.Min(buffer.Length, count - data.Length);
            int n = RandomAccess.Read(handle, buffer.AsSpan(0, want), offset);
            if (n <= 0) break;
            data.Write(buffer, 0, n);
            offset += n;
        }
        return data.ToArray();
    }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Pipe => "a pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "not a file",
    };

    /// <summary>
    /// Creates a file that did not exist, for writing: whatever was left at the path (a stale temporary file,
    /// a link planted there) is removed first, and the creation fails rather than open anything that is there.
    /// </summary>
    public static FileStream CreateNew(string path)
    {
        if (File.Exists(path) || new FileInfo(path).LinkTarget != null) File.Delete(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    /// <summary>Flushes a folder's entries to the disk, so a rename just made survives a power cut. Best effort.</summary>
    public static void FlushFolder(string folder)
    {
        if (!Native.Supported) return;
        int fd = Native.Open(folder, Native.O_RDONLY | Native.O_DIRECTORY | Native.O_CLOEXEC, 0);
        if (fd < 0) return;
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        Native.FSync(handle);
    }

    /// <summary>
    /// Opens one of the game's own small files (the lock, the log) for writing without following a link: a
    /// link or anything else that is no regular file at the path is removed and a new file made in its place.
    /// Null when the system offers no such call (the caller opens it plainly); throws IOException when it cannot be opened.
    /// </summary>
    public static SafeFileHandle? OpenOwn(string path, bool append)
    {
        if (!Native.Supported) return null;
        int flags = Native.O_RDWR | Native.O_CREAT | Native.O_NOFOLLOW | Native.O_NONBLOCK | Native.O_CLOEXEC | (append ? Native.O_APPEND : 0);
        for (int attempt = 0; ; attempt++)
        {
            int fd = Native.Open(path, flags, Convert.ToInt32("644", 8));
            if (fd >= 0)
            {
                var handle = new SafeFileHandle(fd, ownsHandle: true);
                if (Native.KindOf(handle) == FileKind.Regular) return handle;
                handle.Dispose();
            }
            else
            {
                int errno = Marshal.GetLastPInvokeError();
                bool planted = errno == Native.ELOOP || errno == Native.ENXIO || errno == Native.EMLINK;
                if (!planted || attempt > 0) throw new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
            }
            if (attempt > 0) throw new IOException($"{path} is not a regular file and could not be replaced");
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) throw new IOException($"{path} is a folder");
            File.Delete(path);
        }
    }

    /// <summary>Opens a file that must already exist, read-only, without following a link (a lock in a read-only folder).</summary>
    public static SafeFileHandle? OpenOwnReadOnly(string path)
    {
        if (!Native.Supported) return null;
        int fd = Native.Open(path, Native.O_RDONLY | Native.O_NOFOLLOW | Native.O_NONBLOCK | Native.O_CLOEXEC, 0);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Native.KindOf(handle) == FileKind.Regular) return handle;
        handle.Dispose();
        throw new IOException($"{path} is not a regular file");
    }

    /// <summary>Opens a folder itself, to hold a lock on it; null where that is not offered or the folder cannot be opened.</summary>
    public static SafeFileHandle? OpenFolder(string folder)
    {
        if (!Native.Supported) return null;
        int fd = Native.Open(folder, Native.O_RDONLY | Native.O_DIRECTORY | Native.O_CLOEXEC, 0);
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Takes the exclusive lock of an open file or folder without waiting: false when another process holds it.</summary>
    public static bool TryLock(SafeFileHandle handle, out int errno) => Native.TryLock(handle, out errno);

    /// <summary>True for the error a held lock gives.</summary>
    public static bool IsHeldElsewhere(int errno) => errno == Native.EWOULDBLOCK;

    /// <summary>Whether the calls above are the system's own (no-follow, non-blocking, typed) ones here.</summary>
    public static bool Guarded => Native.Supported;

    internal enum FileKind { Regular, Folder, Pipe, Device, Socket, Link, Other }

    /// <summary>The few system calls the plain file classes do not offer: open with flags, the type of an open file, locks.</summary>
    private static class Native
    {
        private static readonly bool s_linux = OperatingSystem.IsLinux();
        private static readonly bool s_arm64 = RuntimeInformation.ProcessArchitecture == Architecture.Arm64;

        public static readonly bool Supported =
            (s_linux && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64)
            || (OperatingSystem.IsMacOS() && s_arm64);

        public const int O_RDONLY = 0;
        public static readonly int O_RDWR = 2;
        public static readonly int O_CREAT = s_linux ? 0x40 : 0x200;
        public static readonly int O_APPEND = s_linux ? 0x400 : 0x8;
        public static readonly int O_NONBLOCK = s_linux ? 0x800 : 0x4;
        public static readonly int O_CLOEXEC = s_linux ? 0x80000 : 0x1000000;
        public static readonly int O_NOFOLLOW = s_linux ? (s_arm64 ? 0x8000 : 0x20000) : 0x100;
        public static readonly int O_DIRECTORY = s_linux ? (s_arm64 ? 0x4000 : 0x10000) : 0x100000;

        public const int ENOENT = 2;
        public const int ENXIO = 6;
        public static readonly int ELOOP = s_linux ? 40 : 62;
        /// <summary>What FreeBSD answers a no-follow open of a link with; harmless elsewhere.</summary>
        public const int EMLINK = 31;
        public static readonly int EWOULDBLOCK = s_linux ? 11 : 35;

        private const int LOCK_EX = 2, LOCK_NB = 4;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int open(byte[] path, int flags, int mode);

        [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
        private static extern int fstat(SafeFileHandle fd, byte[] buf);

        [DllImport("libc", EntryPoint = "__fxstat", SetLastError = true)]
        private static extern int fxstat(int version, SafeFileHandle fd, byte[] buf);

        [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
        private static extern int flock(SafeFileHandle fd, int operation);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        private static extern int fsync(SafeFileHandle fd);

        public static int Open(string path, int flags, int mode)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
            Encoding.UTF8.GetBytes(path, bytes);
            return open(bytes, flags, mode);
        }

        public static void FSync(SafeFileHandle fd) => fsync(fd);

        public static bool TryLock(SafeFileHandle fd, out int errno)
        {
            errno = 0;
            if (flock(fd, LOCK_EX | LOCK_NB) == 0) return true;
            errno = Marshal.GetLastPInvokeError();
            return false;
        }

        public static FileKind KindOf(SafeFileHandle fd)
        {
            var buf = new byte[512];
            int r;
            try { r = fstat(fd, buf); }
            catch (EntryPointNotFoundException) { r = fxstat(s_arm64 ? 0 : 1, fd, buf); }   // a C library older than fstat's own symbol
            if (r != 0) return FileKind.Other;
            // Where st_mode sits in the system's stat record.
            int mode = !s_linux ? BitConverter.ToUInt16(buf, 4) : BitConverter.ToInt32(buf, s_arm64 ? 16 : 24);
            return (mode & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Folder,
                0x1000 => FileKind.Pipe,
                0x2000 or 0x6000 => FileKind.Device,
                0xC000 => FileKind.Socket,
                0xA000 => FileKind.Link,
                _ => FileKind.Other,
            };
        }
    }
}
