using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace HeapHustle.Foundation;

/// <summary>
/// File access for folders someone else may have planted things in (the data folder, a shared cloud folder).
/// Reads take regular files only, never block on a FIFO or device and never read more than a cap; whole-file
/// writes go to a new, exclusively created temporary file of a unique name and are renamed over the target, so
/// a planted link is replaced, never followed; appends open without following a link.
/// </summary>
public static class SafeFile
{
    /// <summary>The cap for settings, consent, profile and other JSON files.</summary>
    public const long JsonCap = 1 << 20;

    /// <summary>
    /// All bytes of the regular file at <paramref name="path"/> (a link to a regular file is read), at most
    /// <paramref name="maxBytes"/>. A FIFO, device, socket or folder is refused at once with <see cref="IOException"/>;
    /// a longer file with <see cref="InvalidDataException"/>. A missing file raises <see cref="FileNotFoundException"/>.
    /// </summary>
    public static byte[] ReadCapped(string path, long maxBytes)
    {
        using var stream = OpenRegularForRead(path);
        long length = stream.Length;
        if (length > maxBytes)
            throw new InvalidDataException($"{Path.GetFileName(path)} is {length} bytes, more than the {maxBytes} it may hold.");
        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0) break;
            read += n;
        }
        // A file that grew while being read is still held to the cap; one that shrank is what it now is.
        if (read == bytes.Length && stream.ReadByte() >= 0)
            throw new InvalidDataException($"{Path.GetFileName(path)} grew while being read past the {maxBytes} bytes it may hold.");
        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>The text of a regular file of at most <paramref name="maxBytes"/> bytes, as UTF-8.</summary>
    public static string ReadTextCapped(string path, long maxBytes = JsonCap) =>
        System.Text.Encoding.UTF8.GetString(ReadCapped(path, maxBytes));

    /// <summary>True when files can be made in the folder (a read-only mount or missing rights say no), without making one.</summary>
    public static bool CanCreateIn(string folder)
    {
        if (!Directory.Exists(folder)) return false;
        if (Native.Supported) return Native.CanWrite(folder);
        try
        {
            var probe = Path.Combine(folder, "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)) + ".probe");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>A name beside <paramref name="path"/> no one else will pick: "&lt;name&gt;.&lt;random&gt;.tmp".</summary>
    public static string TempPathFor(string path) =>
        path + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)) + ".tmp";

    /// <summary>
    /// Removes temporary files of <see cref="TempPathFor"/> left beside <paramref name="path"/> by a crash mid-write
    /// (the name is unique each time, so none is ever reused). Only call it while no other writer can be at work.
    /// </summary>
    public static int RemoveStaleTemps(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (folder == null || !Directory.Exists(folder)) return 0;
        var prefix = Path.GetFileName(path) + ".";
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
            {
                var middle = Path.GetFileName(file)[prefix.Length..^".tmp".Length];
                if (middle.Length != 12 || !middle.All(char.IsAsciiHexDigitLower)) continue;
                try { File.Delete(file); removed++; } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>
    /// Creates <paramref name="path"/> new (it must not exist; a link there is not followed), writes the bytes
    /// and flushes them to the disk. A file left half written by a failure is removed.
    /// </summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        // CreateNew is O_CREAT|O_EXCL: it fails on anything already at the name, a dangling link included.
        var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        try
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
            stream.Dispose();
        }
        catch
        {
            stream.Dispose();
            TryDelete(path);
            throw;
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> whole: the bytes go to a new temporary file beside it, which is renamed
    /// over it. A crash or a full disk leaves the previous file as it was; a link at the name is replaced.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = TempPathFor(path);
        WriteNew(temp, bytes);
        try
        {
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Appends to <paramref name="path"/>, creating it; refuses a link or anything but a regular file there.</summary>
    public static void Append(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = OpenForAppend(path);
        stream.Write(bytes);
    }

    /// <summary>Opens <paramref name="path"/> for appending without following a link at it (creates it when missing).</summary>
    public static FileStream OpenForAppend(string path)
    {
        if (Native.Supported)
        {
            var handle = Native.Open(path, Native.O_WRONLY | Native.O_APPEND | Native.O_CREAT | Native.O_NOFOLLOW | Native.O_NONBLOCK, 0x1B6);
            RequireRegular(handle, path);
            return new FileStream(handle, FileAccess.Write);
        }
        if (new FileInfo(path).LinkTarget != null) throw new IOException($"{Path.GetFileName(path)} is a link; it is not followed.");
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    /// <summary>
    /// Takes an exclusive advisory lock on <paramref name="path"/> (created when missing, a link not followed).
    /// Returns the open file that holds it, or null when another process holds it. Other failures throw.
    /// </summary>
    public static FileStream? TryLock(string path)
    {
        if (Native.Supported)
        {
            SafeFileHandle handle;
            try { handle = Native.Open(path, Native.O_RDWR | Native.O_CREAT | Native.O_NOFOLLOW | Native.O_NONBLOCK, 0x1A4); }
            // A read-only folder where the lock file already exists: a read-only descriptor locks as well.
            catch (IOException) when (File.Exists(path)) { handle = Native.Open(path, Native.O_RDONLY | Native.O_NOFOLLOW | Native.O_NONBLOCK, 0); }
            RequireRegular(handle, path);
            if (!Native.TryFlock(handle))
            {
                handle.Dispose();
                return null;
            }
            return new FileStream(handle, FileAccess.Read);
        }
        try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException) when (File.Exists(path)) { return null; }
    }

    static FileStream OpenRegularForRead(string path)
    {
        if (Native.Supported)
        {
            // Non-blocking, so opening a FIFO without a writer returns at once instead of waiting for one.
            var handle = Native.Open(path, Native.O_RDONLY | Native.O_NONBLOCK, 0);
            RequireRegular(handle, path);
            return new FileStream(handle, FileAccess.Read, 1);
        }
        if (Directory.Exists(path)) throw new IOException($"{Path.GetFileName(path)} is a folder, not a file.");
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new IOException($"{Path.GetFileName(path)} is not a regular file; it is not read.");
        }
        return stream;
    }

    static void RequireRegular(SafeFileHandle handle, string path)
    {
        var type = Native.TypeOf(handle);
        if (type == Native.Regular) return;
        handle.Dispose();
        throw new IOException($"{Path.GetFileName(path)} is {Native.Describe(type)}, not a regular file; it is not used.");
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The few Linux calls the managed file API does not offer: open with flags, the file type, flock.</summary>
    static class Native
    {
        public static readonly bool Supported = OperatingSystem.IsLinux();
        static readonly bool arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;

        public const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2, O_CREAT = 0x40, O_EXCL = 0x80, O_APPEND = 0x400,
            O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        public static int O_NOFOLLOW => arm ? 0x8000 : 0x20000;
        public const int Regular = 0x8000;
        const int AT_EMPTY_PATH = 0x1000, STATX_TYPE = 1, LOCK_EX = 2, LOCK_NB = 4;
        const int ELOOP = 40, ENOENT = 2, EWOULDBLOCK = 11, EINTR = 4;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", EntryPoint = "access", SetLastError = true)]
        static extern int access([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

        /// <summary>Write and search rights on a folder; also false on a read-only mount, even for root.</summary>
        public static bool CanWrite(string folder) => access(folder, 2 | 1) == 0;

        [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
        static extern int flock(int fd, int operation);

        public static SafeFileHandle Open(string path, int flags, int mode)
        {
            int fd;
            do fd = open(path, flags | O_CLOEXEC, mode);
            while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);
            if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
            int errno = Marshal.GetLastPInvokeError();
            var name = Path.GetFileName(path);
            if (errno == ENOENT) throw new FileNotFoundException($"{name} does not exist.", path);
            if (errno == ELOOP) throw new IOException($"{name} is a link; it is not followed.");
            if (errno == 13 || errno == 1) throw new UnauthorizedAccessException($"{name}: {Marshal.GetPInvokeErrorMessage(errno)}");
            throw new IOException($"{name}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
        }

        public static int TypeOf(SafeFileHandle handle)
        {
            var buffer = new byte[256];
            if (statx((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, STATX_TYPE, buffer) != 0)
                throw new IOException($"The file's type cannot be read: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
            return BitConverter.ToUInt16(buffer, 28) & 0xF000;
        }

        public static bool TryFlock(SafeFileHandle handle)
        {
            while (true)
            {
                if (flock((int)handle.DangerousGetHandle(), LOCK_EX | LOCK_NB) == 0) return true;
                int errno = Marshal.GetLastPInvokeError();
                if (errno == EWOULDBLOCK) return false;
                if (errno != EINTR) throw new IOException($"The lock cannot be taken: {Marshal.GetPInvokeErrorMessage(errno)}");
            }
        }

        public static string Describe(int type) => type switch
        {
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0x4000 => "a folder",
            0xC000 => "a socket",
            0xA000 => "a link",
            _ => "not a regular file",
        };
    }
}
