using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Rudu.Engine.Storage;

/// <summary>
/// Reads stored files safely: only regular files are opened (a FIFO, a device, a socket or a directory in place of
/// a file is reported, never waited on or read), and the size cap is enforced while reading, not taken from the
/// reported length (which is 0 for a pipe or /dev/zero). On Linux the file is opened without blocking and its kind
/// is checked on the open handle, so it cannot be swapped between the check and the read.
/// </summary>
public static class RegularFile
{
    /// <summary>What is found at a path (links followed).</summary>
    public enum Kind { Missing, Regular, Directory, Other }

    /// <summary>The kind of file at <paramref name="path"/>, following links; Missing when nothing is there or it cannot be asked.</summary>
    public static Kind KindOf(string path)
    {
        try
        {
            if (OperatingSystem.IsLinux() && Native.Available)
            {
                int mode = Native.ModeOf(path);
                return mode < 0 ? Kind.Missing : KindOfMode(mode);
            }
            if (Directory.Exists(path)) return Kind.Directory;
            return File.Exists(path) ? Kind.Regular : Kind.Missing;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            return Kind.Missing;
        }
    }

    /// <summary>
    /// Reads the whole of a regular file of at most <paramref name="maxBytes"/> bytes. False with a short
    /// description of the problem (missing, not a regular file, too large, unreadable); never throws for a file fault.
    /// </summary>
    public static bool TryReadAllBytes(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        try
        {
            using var stream = OpenRead(path, out problem);
            if (stream == null) return false;
            var read = ReadCapped(stream, maxBytes);
            if (read == null)
            {
                problem = $"too large (over {maxBytes} bytes)";
                return false;
            }
            bytes = read;
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"unreadable ({e.Message})";
            return false;
        }
    }

    /// <summary>The async form of <see cref="TryReadAllBytes"/>: the bytes, or null with the problem.</summary>
    public static async Task<(byte[]? bytes, string problem)> ReadAllBytesAsync(string path, long maxBytes, CancellationToken cancel = default)
    {
        try
        {
            await using var stream = OpenRead(path, out var problem);
            if (stream == null) return (null, problem);
            if (await ReadAtSizeAsync(stream, maxBytes, cancel).ConfigureAwait(false) is { } whole) return (whole, "");
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            long total = 0;
            while (true)
            {
                int n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false);
                if (n == 0) break;
                total += n;
                if (total > maxBytes) return (null, $"too large (over {maxBytes} bytes)");
                buffer.Write(chunk, 0, n);
            }
            return (buffer.ToArray(), "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, $"unreadable ({e.Message})");
        }
    }

    /// <summary>Opens a regular file for reading; null with the problem when there is none or it is something else.</summary>
    static FileStream? OpenRead(string path, out string problem)
    {
        if (OperatingSystem.IsLinux() && Native.Available)
        {
            var handle = Native.OpenNonBlocking(path, out int errno);
            if (handle == null)
            {
                problem = errno == Native.ENOENT ? "missing" : $"unreadable (error {errno})";
                return null;
            }
            int mode = Native.ModeOf(handle);
            var kind = mode < 0 ? Kind.Missing : KindOfMode(mode);
            if (kind != Kind.Regular)
            {
                handle.Dispose();
                problem = kind == Kind.Directory ? "a directory, not a file" : $"not a regular file ({Describe(mode)})";
                return null;
            }
            problem = "";
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }

        var found = KindOf(path);
        if (found != Kind.Regular)
        {
            problem = found == Kind.Missing ? "missing" : found == Kind.Directory ? "a directory, not a file" : "not a regular file";
            return null;
        }
        problem = "";
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
    }

    /// <summary>
    /// The file read into one array of the size it says it has (no growing buffer, no copy), when that size is within
    /// <paramref name="maxBytes"/> and the file is that long to its end. Null otherwise, with the stream back at its
    /// start, for the capped read that counts as it goes (a file that changes while it is read, or one too large).
    /// </summary>
    static byte[]? ReadAtSize(Stream stream, long maxBytes)
    {
        if (!stream.CanSeek || stream.Length > maxBytes || stream.Length > Array.MaxLength) return null;
        var bytes = new byte[stream.Length];
        int got = 0, n;
        while (got < bytes.Length && (n = stream.Read(bytes, got, bytes.Length - got)) > 0) got += n;
        if (got == bytes.Length && stream.ReadByte() < 0) return bytes;
        stream.Position = 0;
        return null;
    }

    static async Task<byte[]?> ReadAtSizeAsync(Stream stream, long maxBytes, CancellationToken cancel)
    {
        if (!stream.CanSeek || stream.Length > maxBytes || stream.Length > Array.MaxLength) return null;
        var bytes = new byte[stream.Length];
        int got = 0, n;
        while (got < bytes.Length && (n = await stream.ReadAsync(bytes.AsMemory(got), cancel).ConfigureAwait(false)) > 0) got += n;
        if (got == bytes.Length && await stream.ReadAsync(new byte[1], cancel).ConfigureAwait(false) == 0) return bytes;
        stream.Position = 0;
        return null;
    }

    static byte[]? ReadCapped(Stream stream, long maxBytes)
    {
        if (ReadAtSize(stream, maxBytes) is { } whole) return whole;
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        long total = 0;
        while (true)
        {
            int n = stream.Read(chunk, 0, chunk.Length);
            if (n == 0) break;
            total += n;
            if (total > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFIFO = 0x1000, S_IFCHR = 0x2000,
        S_IFBLK = 0x6000, S_IFSOCK = 0xC000, S_IFLNK = 0xA000;

    static Kind KindOfMode(int mode) => (mode & S_IFMT) switch
    {
        S_IFREG => Kind.Regular,
        S_IFDIR => Kind.Directory,
        _ => Kind.Other,
    };

    static string Describe(int mode) => (mode & S_IFMT) switch
    {
        S_IFIFO => "a pipe",
        S_IFCHR => "a character device",
        S_IFBLK => "a block device",
        S_IFSOCK => "a socket",
        S_IFLNK => "a link",
        _ => "an unknown kind of file",
    };

    /// <summary>The few libc calls needed on Linux. statx has one layout on every architecture.</summary>
    static class Native
    {
        public const int ENOENT = 2;
        const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        const int AT_FDCWD = -100, AT_EMPTY_PATH = 0x1000;
        const uint STATX_TYPE = 1;
        const int ModeOffset = 28;

        [DllImport("libc", SetLastError = true)]
        static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        static readonly Lazy<bool> Probe = new(() =>
        {
            try
            {
                statx(AT_FDCWD, "/", 0, STATX_TYPE, new byte[256]);
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                Log.Warn($"file kinds cannot be checked on this system ({e.Message}); only the size caps apply");
                return false;
            }
        });

        public static bool Available => Probe.Value;

        public static SafeFileHandle? OpenNonBlocking(string path, out int errno)
        {
            int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
            errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
            return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
        }

        /// <summary>The st_mode of a path (links followed); -1 when it cannot be had.</summary>
        public static int ModeOf(string path)
        {
            var buffer = new byte[256];
            return statx(AT_FDCWD, path, 0, STATX_TYPE, buffer) == 0 ? BitConverter.ToUInt16(buffer, ModeOffset) : -1;
        }

        /// <summary>The st_mode of an open file; -1 when it cannot be had.</summary>
        public static int ModeOf(SafeFileHandle handle)
        {
            var buffer = new byte[256];
            bool added = false;
            try
            {
                handle.DangerousAddRef(ref added);
                int fd = (int)handle.DangerousGetHandle();
                return statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, buffer) == 0 ? BitConverter.ToUInt16(buffer, ModeOffset) : -1;
            }
            finally
            {
                if (added) handle.DangerousRelease();
            }
        }
    }
}
